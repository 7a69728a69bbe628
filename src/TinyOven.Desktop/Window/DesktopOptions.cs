namespace TinyOven.Desktop.Window;

/// <summary>How the window opens; the defaults are the game's.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Tiny Oven";

    /// <summary>Frames per second to aim for; 0 runs as fast as the machine allows (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>The content folder (holding art/ and sounds/).</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>Where rasterised art is cached; null for <see cref="Art.ArtCache.DefaultFolder"/>.</summary>
    public string? ArtCacheFolder { get; init; }

    /// <summary>True when a script drives the pointer: the real mouse is then not fed in.</summary>
    public bool ScriptedInput { get; init; }

    /// <summary>Open the sound device (false keeps the game silent, as in tests).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// How many times the content has been read again while the game runs (live reload); when it moves
    /// on, the window reads the art folder again. Null when the content is read once.
    /// </summary>
    public Func<int>? ContentReloads { get; init; }

    /// <summary>
    /// The art folder as the content last read it (<see cref="Platform.Content.AssetCatalog.Art"/>), which the
    /// atlas takes instead of opening the drawings again; null, or a null answer, reads the folder.
    /// </summary>
    public Func<Platform.Content.ArtFolder?>? Art { get; init; }

    /// <summary>A specific font file, skipping the system search (tests).</summary>
    public string? FontFile { get; init; }
}
