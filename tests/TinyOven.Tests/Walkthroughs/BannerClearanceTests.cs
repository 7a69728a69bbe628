using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Time;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The banner has its strip to itself: in every shipped scene, as it opens and for ten seconds left alone
/// (hints, tweens and the splash's move on to the loading screen included), nothing a child can touch lies
/// under the banner's rectangle; and at any window shape what is clear of it on the canvas is clear of it on screen. A press there would go to the ad instead.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class BannerClearanceTests : IDisposable
{
    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-banner-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Log engineLog = new();

    public void Dispose() => File.Delete(settings);

    public static TheoryData<string> Scenes() => AppSteadyStateTests.Scenes();

    private GameHost Host(string scene)
    {
        // A returning child: consent given (so the banner is up) and the pizza mode open.
        File.WriteAllText(settings, """{"UnlockMode2": 5, "panelobj": 1, "privacy": 1}""");
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = engineLog });
        Assert.True(host.Start(scene), string.Join("\n", engineLog.Memory.Lines));
        return host;
    }

    /// <summary>The banner's place, from the ad manager that the first scene ships.</summary>
    private BannerPosition ShippedPosition()
    {
        var host = Host("Splash");
        return host.Engine.Find("AdManager")!.GetComponent<AdManager>()!.BannerPosition;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void NothingUsable_LiesUnderTheBanner(string scene)
    {
        var position = ShippedPosition();
        var host = Host(scene);
        var watch = host.Engine.AddSystem(new BannerWatch(host.Engine.System<AdService>().BannerRect(position)));
        for (int frame = 0; frame <= 600; frame++)
        {
            host.Engine.Step(GameClock.FixedStep);
        }
        Assert.True(watch.Faults.Count == 0, "under the banner:\n" + string.Join("\n", watch.Faults));
    }

    /// <summary>
    /// What comes up only as a child plays (next buttons, panels, camera moves, the ad's own cards) is met by
    /// the walkthroughs of the way in and of both modes, from a fresh settings file with the consent ticked.
    /// </summary>
    [Theory]
    [InlineData("shell_walkthrough.txt", 80)]
    [InlineData("dessert_b_full.chain", 600)]
    [InlineData("pizza_b_mode.txt", 400)]
    public void NothingUsable_ComesUnderTheBanner_WhileTheWalkthroughsPlay(string script, double seconds)
    {
        var position = ShippedPosition();
        string path = Path.Combine(RepoPaths.Content, "scripts", script);
        var chain = path.EndsWith(".chain", StringComparison.Ordinal) ? ScriptChain.Load(path, out var errors) : null;
        var player = chain != null ? chain.Player(path, out errors) : ScriptPlayer.Load(path, out errors);
        Assert.True(player != null, string.Join("\n", errors));
        File.Delete(settings);
        var host = GameHost.Create(RepoPaths.Content, new HostOptions
        {
            Headless = true,
            SettingsPath = settings,
            PicturesFolder = Path.Combine(Path.GetTempPath(), "tinyoven-banner-pictures"),
            GameLog = new Log(),
            EngineLog = engineLog,
        });
        player.AttachTo(host.Engine);
        var watch = host.Engine.AddSystem(new BannerWatch(host.Engine.System<AdService>().BannerRect(position)));
        Assert.True(host.Start(null));

        var err = new StringWriter();
        int code = HeadlessRunner.Run(host.Engine, seconds, player, err);
        Assert.True(code == 0, $"{script}:{player.CurrentLine}: {err}");
        Assert.True(watch.Faults.Count == 0, "under the banner:\n" + string.Join("\n", watch.Faults));
        Assert.True(watch.MediumRectangleFrames > 0, "the walkthrough never met the medium rectangle");
        Assert.True(watch.Frames > 60 * 30, $"{watch.Frames} frames watched");
    }

    /// <summary>
    /// The canvas check above holds in the window too: at every shape the banner's window rectangle is the
    /// same part of the frame for the ads (which read presses in canvas pixels) and for the world (whose
    /// presses go through the camera), so a thing clear of it on the canvas is clear of it on screen.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(1024, 600)]
    public void AtEveryWindowShape_TheBannerCoversTheSamePartOfTheCanvasAndOfTheWorld(int width, int height)
    {
        var host = Host("Scene03");
        var engine = host.Engine;
        var banner = engine.System<AdService>().BannerRect(ShippedPosition());
        var screen = engine.System<ScreenSystem>().Screen;
        var camera = Camera.Main(engine)!;
        var corners = new[] { new Vector2(banner.X, banner.Y), new Vector2(banner.X + banner.Z, banner.Y + banner.W) };
        var worldCorners = corners.Select(c => camera.ReferenceToWorld(c)).ToArray();

        screen.Resize(width, height);
        var pointer = engine.System<PointerSystem>();
        for (int i = 0; i < 2; i++)
        {
            var window = camera.WorldToScreenPoint(worldCorners[i]);
            pointer.Position = new Vector2(window.X, window.Y);
            Assert.Equal(corners[i].X, pointer.ReferencePoint(engine).X, 2);
            Assert.Equal(corners[i].Y, pointer.ReferencePoint(engine).Y, 2);
            var back = pointer.WorldPoint(engine)!.Value;
            Assert.Equal(worldCorners[i].X, back.X, 3);
            Assert.Equal(worldCorners[i].Y, back.Y, 3);
        }
        // The frame is letterboxed, not stretched: the banner keeps its shape on screen.
        var a = screen.ReferenceToWindow(corners[0]);
        var b = screen.ReferenceToWindow(corners[1]);
        Assert.Equal(banner.Z / banner.W, (b.X - a.X) / (b.Y - a.Y), 3);
    }

    [Fact]
    public void EveryAdManagerShipped_PutsTheBannerInTheSamePlace()
    {
        var position = ShippedPosition();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Content, "scenes"), "*.scene.yaml"))
        {
            var text = File.ReadAllText(file);
            if (text.Contains("type: AdManager", StringComparison.Ordinal))
            {
                Assert.Contains($"BannerPosition: {position}", text);
            }
        }
    }

    /// <summary>
    /// Looks at what is usable at the end of every frame, as the next press would find it: under the banner's
    /// strip always, and under the medium rectangle while it is on screen (the loading screen shows it).
    /// </summary>
    private sealed class BannerWatch(Vector4 banner) : IFrameSystem
    {
        private readonly List<TouchTarget> targets = [];

        public SortedSet<string> Faults { get; } = new(StringComparer.Ordinal);

        public int Frames { get; private set; }

        public int MediumRectangleFrames { get; private set; }

        public void FrameEnd(Engine engine)
        {
            Frames++;
            targets.Clear();
            TouchTargets.Collect(engine, targets);
            var ads = engine.System<AdService>();
            string mrec = ads.Settings.MediumRectangleUnitId;
            bool mrecUp = ads.IsMediumRectangleOnScreen(mrec);
            var mrecRect = ads.MediumRectangleRect(mrec);
            MediumRectangleFrames += mrecUp ? 1 : 0;
            foreach (var t in targets)
            {
                if (TouchTargets.Overlap(t.Rect, banner))
                {
                    Faults.Add(Describe(engine.Scenes.Active.Name, t, banner));
                }
                if (mrecUp && TouchTargets.Overlap(t.Rect, mrecRect))
                {
                    Faults.Add(Describe(engine.Scenes.Active.Name, t, mrecRect) + " (under the medium rectangle)");
                }
            }
        }
    }

    private static string Describe(string scene, TouchTarget t, Vector4 banner)
    {
        float covered = Math.Clamp(banner.Y + banner.W - t.Rect.Y, 0, t.Rect.W) / Math.Max(1f, t.Rect.W);
        return string.Create(CultureInfo.InvariantCulture,
            $"{scene}: {t.Kind} '{t.Object.Path}' at ({t.Rect.X:0}, {t.Rect.Y:0}) {t.Rect.Z:0}x{t.Rect.W:0}, top {covered:P0} covered");
    }
}
