using TinyOven.Platform.Ads;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Runtime;
using TinyOven.Platform.Settings;
using TinyOven.Platform.Time;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven;

/// <summary>Where the engine's logs and settings go, and which clock drives it.</summary>
public sealed class HostOptions
{
    public string? SettingsPath { get; init; }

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
    private GameHost(Engine engine, string contentRoot, AssetCatalog catalog)
    {
        Engine = engine;
        ContentRoot = contentRoot;
        Catalog = catalog;
    }

    public Engine Engine { get; }

    public string ContentRoot { get; }

    public AssetCatalog Catalog { get; }

    /// <summary>The component types the scene files may name: the engine's and the game's.</summary>
    public static ComponentRegistry Registry() => ComponentRegistry.FromLoadedAssemblies([typeof(Drag).Assembly]);

    public static GameHost Create(string contentRoot, HostOptions? options = null)
    {
        options ??= new HostOptions();
        var engineLog = options.EngineLog ?? Log.StandardError();
        var projectFaults = new ContentFaults();
        var project = ProjectFile.Load(contentRoot, projectFaults);
        foreach (var fault in projectFaults.Lines)
        {
            engineLog.Write(fault);
        }
        var settings = SettingsStore.Open(options.SettingsPath ?? SettingsStore.DefaultPath(), engineLog);
        var engine = new Engine(new EngineOptions
        {
            Clock = options.Headless ? new GameClock() : GameClock.Wall(),
            GameLog = options.GameLog ?? Log.Standard(),
            EngineLog = engineLog,
            Settings = settings,
            Project = project,
        });
        var catalog = AssetCatalog.Load(contentRoot);
        Report(engineLog, catalog.Faults);

        // BeforeUpdate runs in list order: the pointer routes presses, the ads deliver their events.
        engine.AddSystem(new ScreenSystem(new Screen(project.ReferenceWidth, project.ReferenceHeight)));
        var pointer = engine.AddSystem(new PointerSystem());
        var ui = engine.AddSystem(new UISystem(engine));
        var feelFaults = new List<string>();
        var feel = engine.AddSystem(new PlayFeelSystem(PlayFeelSettings.Load(Path.Combine(contentRoot, "feel.yaml"), "feel.yaml", feelFaults)));
        Report(engineLog, feelFaults);

        // AfterUpdate: motion first, then what reacts to where things are.
        engine.AddSystem(new TweenSystem());
        var (animations, animationFaults) = AnimationLibrary.Load(contentRoot);
        Report(engineLog, animationFaults);
        engine.AddSystem(new AnimationSystem(animations, catalog.Sprite));
        var particleFaults = new List<string>();
        var presets = ParticleLoader.LoadFolder(Path.Combine(contentRoot, "particles"), particleFaults);
        Report(engineLog, particleFaults);
        engine.AddSystem(new ParticleSystem(presets) { SpriteResolver = catalog.Sprite });
        var soundFaults = new List<string>();
        var sounds = SoundLoader.LoadFolder(Path.Combine(contentRoot, "sounds"), soundFaults);
        Report(engineLog, soundFaults);
        engine.AddSystem(new AudioSystem(sounds));
        engine.AddSystem(new ContactSystem());

        // FrameEnd: the draw list, then the ad cards on top of it.
        engine.AddSystem(new RenderSystem());
        var adsPath = Path.Combine(contentRoot, "ads.yaml");
        if (File.Exists(adsPath))
        {
            try
            {
                var ads = engine.AddSystem(new AdService(engine, AdSettings.Load(adsPath)));
                ads.SpriteLookup = catalog.Sprite;
                pointer.Ui = ads.InFrontOf(ui);
            }
            catch (AdSettingsException e)
            {
                Report(engineLog, e.Faults);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                engineLog.Write($"{adsPath}: cannot be read ({e.Message}); the game runs without ads");
            }
        }
        else
        {
            engineLog.Write($"{adsPath}: not found; the game runs without ads");
        }

        if (!options.Headless)
        {
            // Only a windowed run may start a browser; headless runs and tests log the link instead.
            engine.AddSystem(new LinkService(new SystemBrowser()));
        }

        feel.SpriteLookup = catalog.Sprite;
        engine.Scenes.AddSource(new ContentSceneSource(contentRoot, Registry(), catalog, project));
        return new GameHost(engine, contentRoot, catalog);
    }

    /// <summary>Loads the named scene (or the project's first scene) at once; false when it cannot be loaded.</summary>
    public bool Start(string? scene)
    {
        var name = string.IsNullOrEmpty(scene) ? Engine.Project.FirstScene : scene;
        if (string.IsNullOrEmpty(name))
        {
            Engine.EngineLog.Write("no scene to start: give --scene NAME or set firstScene in content/project.yaml");
            return false;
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
}
