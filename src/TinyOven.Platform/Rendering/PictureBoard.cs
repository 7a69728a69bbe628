namespace TinyOven.Platform.Rendering;

/// <summary>Pixels made while the game runs: 8-bit red, green, blue, alpha (premultiplied), rows from the top.</summary>
public sealed record PicturePixels(int Width, int Height, byte[] Rgba);

/// <summary>
/// Pictures that are not drawings in the content folder (the gallery's photos): a component pins the
/// pixels here under a sprite of its own, and the window puts them on the GPU when that sprite is first
/// drawn. A picture taken off the board is let go by the window at the next frame. One board a game,
/// reached through the engine's shared objects.
/// </summary>
public sealed class PictureBoard
{
    public const char IdMark = '\u0002';

    private readonly Dictionary<string, PicturePixels> pictures = new(StringComparer.Ordinal);
    private int next;

    /// <summary>Moves on whenever a picture comes or goes.</summary>
    public int Version { get; private set; }

    public int Count => pictures.Count;

    /// <summary>Pins <paramref name="pixels"/> and returns the sprite that draws them at <paramref name="pixelWidth"/> x <paramref name="pixelHeight"/> reference pixels.</summary>
    public Sprite Pin(PicturePixels pixels, int pixelWidth, int pixelHeight, string label)
    {
        string id = $"{IdMark}picture {++next} {label}";
        pictures[id] = pixels;
        Version++;
        return new Sprite(id, pixelWidth, pixelHeight, new System.Numerics.Vector2(0.5f, 0.5f));
    }

    public bool TryGet(string id, out PicturePixels pixels) => pictures.TryGetValue(id, out pixels!);

    public bool Has(string id) => pictures.ContainsKey(id);

    public void Unpin(Sprite? sprite)
    {
        if (sprite != null && pictures.Remove(sprite.Id))
        {
            Version++;
        }
    }

    public void Clear()
    {
        if (pictures.Count > 0)
        {
            pictures.Clear();
            Version++;
        }
    }
}
