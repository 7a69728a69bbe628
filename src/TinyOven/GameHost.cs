using TinyOven.Platform.Ads;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Settings;
using TinyOven.Platform.Time;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;
using TinyOven.Platform.Web;

namespace TinyOven;

/// <summary>Where the engine's logs and settings go, and which clock drives it.</summary>
public sealed class HostOptions
{
    public string? SettingsPath { get; init; }

    /// <summary>Where photos are saved; null for the user's pictures folder (<see cref="PhotoFolder.Default"/>).</summary>
    public string? PicturesFolder { get; init; }

    /// <summary>Scan mode's step in seconds (the focus moves on by itself; one switch chooses); null for none.</summary>
    public float? ScanSeconds { get; init; }

    /// <summary>The play-time reminder's length in seconds instead of the stored choice; null for the stored one.</summary>
    public double? BreakAfterSeconds { get; init; }

    public bool Headless { get; init; }

    public Log? GameLog { get; init; }

    public Log? EngineLog { get; init; }
}

/// <summary>
/// Builds an engine for the game from a content folder: project settings, settings store, every frame
/// system in the order the frame needs, the libraries of animations, particles and sounds, and the scenes.
/// The same host serves the window, the headless runner and the walkthrough tests.
/// </summary>
public sealed class GameHost
{
    private GameHost(Engine engine, string contentRoot, ContentData data, ContentSceneSource scenes, bool keepArt)
    {
        Engine = engine;
        ContentRoot = contentRoot;
        Data = data;
        Scenes = scenes;
        this.keepArt = keepArt;
    }

    // A windowed game keeps the drawings' texts the content read, for the window to draw them from.
    private readonly bool keepArt;

    /// <summary>Reads the content folder as the start read it (a live reload's read).</summary>
    public ContentData ReadContent() => ContentData.Load(ContentRoot, keepArt: keepArt);

    public Engine Engine { get; }

    public string ContentRoot { get; }

    /// <summary>The content as last read without faults (at start, whatever it held).</summary>
    public ContentData Data { get; private set; }

    public AssetCatalog Catalog => Data.Catalog;

    private ContentSceneSource Scenes { get; }

    /// <summary>Where the objects of the scene loaded last take their places from (the scene editor writes them back there).</summary>
    public SceneSources? Sources => Scenes.Loader.LastSources;

    /// <summary>Sprites by id from the current catalogue, so a reload reaches every system that draws.</summary>
    public Sprite? Sprite(string id) => Data.Catalog.Sprite(id);

    /// <summary>
    /// Puts content read again (a live reload) in place: the libraries of animations, particles and
    /// sounds, the catalogue and the scene loader. The scenes loaded from now on use it.
    /// </summary>
    public void Apply(ContentData data, SceneLoader loader)
    {
        Data = data;
        Scenes.Loader = loader;
        if (Engine.GetSystem<AnimationSystem>() is { } animation)
        {
            animation.Library = data.Animations;
        }
        if (Engine.GetSystem<ParticleSystem>() is { } particles)
        {
            particles.Presets = data.Particles;
        }
        if (Engine.GetSystem<AudioSystem>() is { } audio)
        {
            audio.Sounds = data.Sounds;
        }
    }

    /// <summary>The component types the scene files may name: the engine's and the game's.</summary>
    public static ComponentRegistry Registry() => ComponentRegistry.Of(typeof(Drag).Assembly);

    public static GameHost Create(string contentRoot, HostOptions? options = null)
    {
        options ??= new HostOptions();
        // A new game starts from the start values of everything shared class-wide, even in a process that
        // has run a game before (the walkthrough tests, a benchmark's repeated runs).
        ClassWideState.Reset();
        var engineLog = options.EngineLog ?? Log.StandardError();
        var data = ContentData.Load(contentRoot, keepArt: !options.Headless);
        Report(engineLog, data.Faults);
        var project = data.Project;
        // A file the player named may be anything of theirs: it is refused, never set aside.
        var settings = options.SettingsPath is { } named
            ? SettingsStore.OpenNamed(named, engineLog)
            : SettingsStore.Open(SettingsStore.DefaultPath(), engineLog);
        var engine = new Engine(new EngineOptions
        {
            Clock = options.Headless ? new GameClock() : GameClock.Wall(),
            GameLog = options.GameLog ?? Log.Standard(),
            EngineLog = engineLog,
            Settings = settings,
            Project = project,
        });

        GameHost? host = null;
        Sprite? Sprites(string id) => host!.Sprite(id);
        EngineSetup.Build(engine, new EngineParts
        {
            Animations = data.Animations,
            Particles = data.Particles,
            Sounds = data.Sounds,
            Feel = data.Feel,
            Sprites = Sprites,
            Ads = data.Ads,
            Links = data.Links,
            // The window gives it the frames to photograph; a headless run answers every request with no photo.
            Photos = new PhotoService(options.PicturesFolder ?? PhotoFolder.Default())
            {
                ThumbnailFolder = ThumbnailFolder(TinyOven.Desktop.Art.ArtCache.DefaultFolder()),
            },
            // Only a windowed run may start a browser; headless runs and tests log the link instead.
            Browser = options.Headless ? null : new SystemBrowser(),
        });
        if (data.Ads is null && data.AdsNote is { } note)
        {
            engineLog.Write(note);
        }
        engine.AddSystem(new BreakReminder(engine) { FixedSeconds = options.BreakAfterSeconds });
        var focus = engine.System<FocusSystem>();
        focus.DropPlaces = new DropPlaces().Of;
        focus.FixedScanSeconds = options.ScanSeconds;
        GrownUpSettings.Apply(engine);

        var scenes = new ContentSceneSource(ContentSceneSource.LoaderFor(data, Registry()));
        engine.Scenes.AddSource(scenes);
        host = new GameHost(engine, contentRoot, data, scenes, keepArt: !options.Headless);
        return host;
    }

    /// <summary>
    /// Loads the named scene (or the project's first scene) at once; false when it cannot be loaded. A dessert
    /// step gets the choices of the steps before it for <paramref name="cake"/>.
    /// </summary>
    public bool Start(string? scene, int cake = DessertDefaults.Cake)
    {
        var name = string.IsNullOrEmpty(scene) ? Engine.Project.FirstScene : scene;
        if (string.IsNullOrEmpty(name))
        {
            Engine.EngineLog.Write("no scene to start: give --scene NAME or set firstScene in content/project.yaml");
            return false;
        }
        // A dessert step started on its own gets the choices of the steps before it from defaults.
        DessertDefaults.Seed(name, cake, Catalog.Sprite, out var missing);
        foreach (var id in missing)
        {
            Engine.EngineLog.Write($"dessert defaults: no sprite '{id}'");
        }
        return Engine.Scenes.LoadNow(name);
    }

    private static void Report(Log log, IEnumerable<string> faults)
    {
        foreach (var f in faults)
        {
            log.Write(f);
        }
    }

    /// <summary>Beside the art cache: TinyOven/thumbs next to TinyOven/art, or "NAME-thumbs" next to a cache folder given by name.</summary>
    internal static string ThumbnailFolder(string artCache)
    {
        string full = Path.GetFullPath(artCache).TrimEnd(Path.DirectorySeparatorChar);
        string parent = Path.GetDirectoryName(full) ?? full;
        return Path.GetFileName(full) == "art" ? Path.Combine(parent, "thumbs") : full + "-thumbs";
    }
}
