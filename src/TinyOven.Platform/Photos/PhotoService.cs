using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Photos;

/// <summary>
/// Takes photos of the game's frame. A component asks for one; the window, right after it has drawn the
/// next frame, hands that frame to <see cref="Develop"/>, which saves it as a new PNG in <see cref="Folder"/>;
/// the requester hears the outcome at the start of the following frame (the saved path, or null). A photo
/// that cannot be saved is one engine-log line and nothing else: the game goes on. Without a grabber (a
/// headless run) a request is answered with null at the start of the next frame.
/// </summary>
public sealed class PhotoService(string folder) : IFrameSystem
{
    private Component? requester;
    private string name = "";
    private Action<string?>? done;
    private bool developed;
    private string? result;

    public string Folder { get; } = folder;

    /// <summary>Where the gallery keeps the small pictures of photos between runs; null keeps none.</summary>
    public string? ThumbnailFolder { get; init; }

    /// <summary>Set by the window when it opens.</summary>
    public IFrameGrabber? Grabber { get; set; }

    /// <summary>The wall clock the file name is stamped with (tests give a fixed one).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>A photo was asked for and the frame for it has not been grabbed yet.</summary>
    public bool Waiting => requester != null && !developed;

    /// <summary>
    /// Asks for a photo of the next drawn frame, named after <paramref name="photoName"/>; false (and nothing
    /// asked) while an earlier photo is still being taken.
    /// </summary>
    public bool Request(Component by, string photoName, Action<string?> onDone)
    {
        if (requester != null)
        {
            return false;
        }
        requester = by;
        name = string.IsNullOrWhiteSpace(photoName) ? "photo" : string.Join("_", photoName.Split(Path.GetInvalidFileNameChars()));
        done = onDone;
        developed = false;
        result = null;
        return true;
    }

    /// <summary>Called by the window after drawing a frame: grabs it and saves the photo asked for.</summary>
    public void Develop(Engine engine)
    {
        if (!Waiting)
        {
            return;
        }
        developed = true;
        try
        {
            var frame = Need(Grabber).Grab();
            result = PhotoFolder.SaveNew(Folder, name, Now(), PngEncoder.Encode(frame));
            engine.EngineLog.Write($"photo: saved {result} ({frame.Width}x{frame.Height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.EngineLog.Write($"photo: could not save in {Folder}: {e.Message}");
        }
    }

    public void BeforeUpdate(Engine engine)
    {
        if (requester is null)
        {
            return;
        }
        if (!developed)
        {
            if (Grabber != null)
            {
                return;
            }
            engine.EngineLog.Write("photo: no window to take it from in this run");
            developed = true;
        }
        var by = requester;
        var callback = done!;
        string? path = result;
        requester = null;
        done = null;
        if (!by.IsDestroyed)
        {
            Deliver(engine, by, callback, path);
        }
    }

    // Apart from BeforeUpdate so that the closure is made only when a photo is handed over: captured in
    // BeforeUpdate itself, it was allocated on every frame, even the ones that return at once.
    private static void Deliver(Engine engine, Component by, Action<string?> callback, string? path) =>
        engine.Faults.Run(by, "photo taken", () => callback(path));

    public void ComponentDestroyed(Component component)
    {
        if (ReferenceEquals(component, requester))
        {
            requester = null;
            done = null;
        }
    }

    private static IFrameGrabber Need(IFrameGrabber? grabber) =>
        grabber ?? throw new NotSupportedException("no window to take the photo from");
}
