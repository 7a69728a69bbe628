using TinyOven.Desktop.Art;
using TinyOven.Desktop.Text;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Desktop.Window;

/// <summary>
/// What the window's first frame needs that is made without the window, so it is made while the window
/// opens, on the thread that read the content: the reading of the start given back, the atlas's list of
/// drawings, the sprites of the first scene, the font chosen and its glyph atlas read from the cache, and
/// the sound device opened with the game's sounds. The window then only puts the art and the glyphs on
/// the GPU.
/// </summary>
internal sealed class WindowStart : IDisposable
{
    private WindowStart(SpriteAtlas atlas, IReadOnlySet<string> sceneArt, GameFont.Chosen font, Audio.RaylibAudioBackend? audio)
    {
        Atlas = atlas;
        SceneArt = sceneArt;
        Font = font;
        Audio = audio;
    }

    /// <summary>The sound device, or null when it is not wanted or there is none.</summary>
    public Audio.RaylibAudioBackend? Audio { get; }

    public SpriteAtlas Atlas { get; }

    /// <summary>The sprites of the scene loaded when the window opens.</summary>
    public IReadOnlySet<string> SceneArt { get; }

    public GameFont.Chosen Font { get; }

    public static WindowStart Prepare(Engine engine, DesktopOptions options)
    {
        var cache = new ArtCache(options.ArtCacheFolder ?? ArtCache.DefaultFolder());
        var atlas = new SpriteAtlas(Path.Combine(options.ContentRoot, "art"), cache, engine.EngineLog, options.Art) { Pictures = engine.Shared<PictureBoard>() };
        var ids = Art.SceneArt.Collect(engine);
        DesktopWindow.GiveBackReading();
        var font = GameFont.Choose(options.FontFile is null ? null : (options.FontFile, Path.GetFileNameWithoutExtension(options.FontFile)),
            Path.Combine(cache.Folder, "font-choice.txt"));
        // The sound device is no part of the window: it opens here too, while the window opens, the start's
        // own lines being written by then (opening it quiets standard error a moment).
        var audio = options.Audio ? Desktop.Audio.RaylibAudioBackend.TryOpen(engine, options.ContentRoot, engine.EngineLog) : null;
        return new WindowStart(atlas, ids, font, audio);
    }

    /// <summary>For a window that did not open: what was read and never went up, and the sound device.</summary>
    public void Dispose()
    {
        Font.Dispose();
        Audio?.Dispose();
    }
}
