using System.Numerics;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// The wall of the child's photos, newest first, in frames that scroll up and down with a drag. Only the
/// rows on the wall's window (and one either side) have frames and small pictures, so a thousand photos
/// open as fast as ten; the pictures come from a worker thread and appear as they are ready. A tap on a
/// frame shows that photo large with a soft sound; a tap on it again, or the back key, puts it back. With
/// no photos the empty frame shows instead, and the wall is hidden. Deleting is for grown-ups: the bin
/// beside the large photo asks the gate, which calls <see cref="deleteShown"/>.
/// </summary>
public class GalleryWall : Component
{
    /// <summary>The scroll view the frames hang in; its content is where they are placed.</summary>
    public ScrollView? wall;

    /// <summary>A frame, kept inactive: an Image and a Button on it, and a child "Photo" with an Image.</summary>
    public SceneObject? frame;

    /// <summary>Shown when there is no photo (the empty frame with the camera).</summary>
    public SceneObject? empty;

    /// <summary>The large view: shown over the wall with the chosen photo.</summary>
    public SceneObject? large;

    /// <summary>The image of the large view that shows the chosen photo.</summary>
    public Image? largePhoto;

    /// <summary>Played when a photo is opened large.</summary>
    public AudioSource? showSound;

    /// <summary>Frames in one row of the wall.</summary>
    public int columns = 3;

    /// <summary>From one frame's centre to the next, in reference pixels.</summary>
    public Vector2 spacing = new(600, 390);

    /// <summary>Room above the first row and below the last.</summary>
    public float margin = 40;

    /// <summary>The small pictures' size in pixels (the photo's shape is kept inside it).</summary>
    public Vector2 thumbnailSize = new(448, 252);

    /// <summary>The large photo's size in pixels.</summary>
    public Vector2 largeSize = new(1280, 720);

    private sealed class Cell
    {
        public required SceneObject Root;
        public required Image Photo;
        public Sprite? Pinned;
        public bool Asked;
    }

    private readonly Dictionary<int, Cell> cells = [];
    private readonly List<int> goneRows = [];
    private List<PhotoEntry> photos = [];
    private string? folder;
    private Vector2 contentRest;
    private bool restKnown;
    private float contentHeight;
    private int shown = -1;
    private Sprite? largePinned;
    private int rowsMade;

    /// <summary>The photos on the wall, newest first.</summary>
    public IReadOnlyList<PhotoEntry> Photos => photos;

    /// <summary>The photo shown large, or null.</summary>
    public PhotoEntry? Shown => shown >= 0 && shown < photos.Count ? photos[shown] : null;

    /// <summary>How many frames hang now (only rows near the window have them).</summary>
    public int FramesHung => cells.Count;

    protected override void Start()
    {
        frame?.SetActive(false);
        large?.SetActive(false);
        Refresh();
    }

    /// <summary>Reads the photo folder again and hangs the wall from its top.</summary>
    public void Refresh()
    {
        ClearCells();
        folder = Engine.GetSystem<PhotoService>()?.Folder;
        photos = [];
        if (folder != null)
        {
            photos = PhotoShelf.List(folder, out string? problem);
            if (problem != null)
            {
                Engine.EngineLog.Write($"gallery: {folder}: {problem}");
            }
        }
        bool any = photos.Count > 0;
        empty?.SetActive(!any);
        wall?.Owner.SetActive(any);
        if (!any || wall?.content is not { } content)
        {
            return;
        }
        int rows = (photos.Count + columns - 1) / Math.Max(1, columns);
        contentHeight = margin * 2 + rows * spacing.Y;
        content.size = new Vector2(content.size.X, contentHeight);
        var view = wall.CanvasRect;
        float anchorAt = content.anchor.Y * Engine.Project.ReferenceHeight;
        // Read before the first scroll: where the content rests, which the frames are placed against.
        if (!restKnown)
        {
            contentRest = content.position;
            restKnown = true;
        }
        // The top of the content at the top of the window.
        wall.ScrollTo(new Vector2(content.position.X, view.Y + contentHeight * 0.5f - anchorAt));
        HangVisible();
    }

    protected override void Update() => HangVisible();

    private void HangVisible()
    {
        if (photos.Count == 0 || wall?.content is not { } content || !wall.Owner.ActiveInHierarchy)
        {
            return;
        }
        var view = wall.CanvasRect;
        var rect = content.CanvasRect;
        float top = rect.Y + margin;
        int rows = (photos.Count + columns - 1) / columns;
        int first = Math.Max(0, (int)MathF.Floor((view.Y - top) / spacing.Y) - 1);
        int last = Math.Min(rows - 1, (int)MathF.Floor((view.Y + view.W - top) / spacing.Y) + 1);
        goneRows.Clear();
        foreach (var key in cells.Keys)
        {
            int row = key / columns;
            if (row < first - 1 || row > last + 1)
            {
                goneRows.Add(key);
            }
        }
        foreach (var key in goneRows)
        {
            Unhang(key);
        }
        for (int row = first; row <= last; row++)
        {
            for (int c = 0; c < columns; c++)
            {
                int index = row * columns + c;
                if (index < photos.Count && !cells.ContainsKey(index))
                {
                    Hang(index, content);
                }
            }
        }
    }

    private void Hang(int index, UIElement content)
    {
        if (frame is null)
        {
            return;
        }
        int row = index / columns, col = index % columns;
        var root = Engine.Clone(frame, Vector3.Zero, Vector3.Zero, content.Transform);
        root.Name = $"Photo{index}";
        // Placed against the content at rest: the scroll view shifts everything below its content.
        float restTop = content.anchor.Y * Engine.Project.ReferenceHeight + contentRest.Y - contentHeight * 0.5f;
        float y = restTop + margin + (row + 0.5f) * spacing.Y - Engine.Project.ReferenceHeight * 0.5f;
        float x = (col - (columns - 1) * 0.5f) * spacing.X;
        var elements = new List<UIElement>();
        root.GetComponents(elements);
        foreach (var e in elements)
        {
            e.anchor = new Vector2(0.5f, 0.5f);
            e.position = new Vector2(x, y);
        }
        var photoObj = root.Transform.Children.Count > 0 ? root.Transform.Children[0].Owner : null;
        var photo = photoObj?.GetComponent<Image>();
        if (photo is null)
        {
            Engine.EngineLog.Write("gallery: the frame has no child with an Image for the photo");
            Engine.Destroy(root);
            return;
        }
        photo.anchor = new Vector2(0.5f, 0.5f);
        photo.position = new Vector2(x, y);
        photo.sprite = null;
        photo.color = photo.color with { A = 0f };
        root.SetActive(true);
        var cell = new Cell { Root = root, Photo = photo };
        cells[index] = cell;
        rowsMade++;
        if (root.GetComponent<Button>() is { } button)
        {
            button.Clicked += () => show(index);
        }
        Ask(index, cell);
    }

    private void Ask(int index, Cell cell)
    {
        if (cell.Asked || Thumbnails() is not { } thumbs)
        {
            return;
        }
        cell.Asked = true;
        var entry = photos[index];
        thumbs.Request(entry, (int)thumbnailSize.X, (int)thumbnailSize.Y, this, pixels =>
        {
            if (pixels is null || !cells.TryGetValue(index, out var now) || now != cell || !ReferenceEquals(photos.ElementAtOrDefault(index), entry))
            {
                return;
            }
            var board = Engine.Shared<PictureBoard>();
            board.Unpin(cell.Pinned);
            var size = Fit(pixels, cell.Photo.size);
            cell.Pinned = board.Pin(pixels, (int)size.X, (int)size.Y, entry.Name);
            cell.Photo.sprite = cell.Pinned;
            cell.Photo.size = size;
            cell.Photo.color = cell.Photo.color with { A = 1f };
        });
    }

    /// <summary>The photo's own shape inside the room the frame gives it.</summary>
    private static Vector2 Fit(PicturePixels pixels, Vector2 room)
    {
        var (w, h) = PngReader.FitInside(pixels.Width, pixels.Height, (int)room.X, (int)room.Y);
        float k = MathF.Min(room.X / pixels.Width, room.Y / pixels.Height);
        return k > 1f ? new Vector2(pixels.Width * k, pixels.Height * k) : new Vector2(w, h);
    }

    private PhotoThumbnails? Thumbnails()
    {
        var photosService = Engine.GetSystem<PhotoService>();
        if (photosService is null)
        {
            return null;
        }
        return Engine.GetSystem<PhotoThumbnails>() ?? Engine.AddSystem(new PhotoThumbnails(photosService.ThumbnailFolder));
    }

    private void Unhang(int index)
    {
        if (cells.Remove(index, out var cell))
        {
            Engine.Shared<PictureBoard>().Unpin(cell.Pinned);
            Engine.Destroy(cell.Root);
        }
    }

    private void ClearCells()
    {
        foreach (var key in cells.Keys.ToList())
        {
            Unhang(key);
        }
        Thumbnails()?.Drop(this);
    }

    /// <summary>Shows photo <paramref name="index"/> large (its small picture until the large one is read).</summary>
    public void show(int index)
    {
        if (index < 0 || index >= photos.Count || large is null || largePhoto is null || shown >= 0)
        {
            return;
        }
        shown = index;
        large.SetActive(true);
        showSound?.Play();
        var entry = photos[index];
        if (cells.TryGetValue(index, out var cell) && cell.Pinned != null)
        {
            largePhoto.sprite = cell.Pinned;
        }
        largePhoto.size = largeSize;
        Thumbnails()?.Request(entry, (int)largeSize.X, (int)largeSize.Y, this, pixels =>
        {
            if (pixels is null || shown != index || !ReferenceEquals(photos.ElementAtOrDefault(index), entry))
            {
                return;
            }
            var board = Engine.Shared<PictureBoard>();
            board.Unpin(largePinned);
            var size = Fit(pixels, largeSize);
            largePinned = board.Pin(pixels, (int)size.X, (int)size.Y, entry.Name + " large");
            largePhoto.sprite = largePinned;
            largePhoto.size = size;
        });
    }

    /// <summary>Puts the large photo back on the wall.</summary>
    public void closeLarge()
    {
        if (shown < 0)
        {
            return;
        }
        shown = -1;
        large?.SetActive(false);
        Engine.Shared<PictureBoard>().Unpin(largePinned);
        largePinned = null;
        if (largePhoto != null)
        {
            largePhoto.sprite = null;
        }
    }

    /// <summary>Deletes the photo shown large (reached only through the grown-ups' gate) and hangs the wall again.</summary>
    public void deleteShown()
    {
        if (Shown is not { } entry || folder is null)
        {
            return;
        }
        closeLarge();
        string? problem = PhotoShelf.Delete(folder, entry);
        Engine.EngineLog.Write(problem is null
            ? $"gallery: deleted {Path.GetFileName(entry.Path)}"
            : $"gallery: could not delete {Path.GetFileName(entry.Path)}: {problem}");
        Refresh();
    }

    protected override void OnDisable() => closeLarge();

    /// <summary>Frames hung since the wall opened (rows come and go as it scrolls).</summary>
    public int FramesMade => rowsMade;
}
