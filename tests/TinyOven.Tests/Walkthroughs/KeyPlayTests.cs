using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Time;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// Play with keys only, through the app's own host and the shipped scenes: what the focus offers, how it
/// moves, and that a drop, a stir or a tap made with keys runs the same recipes and writes the same lines
/// as a finger's.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class KeyPlayTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tinyoven-keys-").FullName;
    private readonly Log gameLog = new();
    private readonly Log engineLog = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    private GameHost Host(string? settings = """{"panelobj": 1, "privacy": 1, "UnlockMode2": 5}""", float? scan = null)
    {
        string path = Path.Combine(root, "settings.json");
        if (settings != null)
        {
            File.WriteAllText(path, settings);
        }
        return GameHost.Create(RepoPaths.Content, new HostOptions
        {
            Headless = true,
            SettingsPath = path,
            PicturesFolder = Path.Combine(root, "pictures"),
            ScanSeconds = scan,
            GameLog = gameLog,
            EngineLog = engineLog,
        });
    }

    private void Play(Engine engine, string script, int seconds = 90)
    {
        var player = ScriptPlayer.FromText(script, "keys", out var errors);
        Assert.True(player != null, string.Join("\n", errors));
        player.AttachTo(engine);
        for (int i = 0; i < 60 * seconds && !player.Done; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
        var focus = engine.System<FocusSystem>();
        Assert.True(player.Finished, (player.Failure ?? "not finished") + "\nfocus on: " + focus.Current?.Owner.Path
            + "\ntargets: " + string.Join(", ", focus.Targets.Select(t => t.Owner.Path + (t.Spot > 0 ? "#" + t.Spot : "")))
            + "\n" + string.Join("\n", engineLog.Memory.Lines.TakeLast(15)));
    }

    private static string Script(string name) => File.ReadAllText(Path.Combine(RepoPaths.Content, "scripts", name));

    private static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
    }

    private static List<string> Steps(Log log) => log.Memory.Lines.Where(l => l.StartsWith("count=", StringComparison.Ordinal) || l.StartsWith("Trigger Value", StringComparison.Ordinal)).ToList();

    /// <summary>What a whole mode's steps write: the recipes' counts, the triggers, the bites, the decorations' sprite changes.</summary>
    private static readonly string[] StepMarks = ["count=", "Trigger Value", "Count=", "Sprite Change", "value="];

    private static List<string> ModeSteps(Log log) => log.Memory.Lines.Where(l => StepMarks.Any(m => l.StartsWith(m, StringComparison.Ordinal))).ToList();

    /// <summary>Plays a script or a chain from the splash with a fresh settings file, and hands back the host.</summary>
    private GameHost PlayMode(string name, int seconds, float? scan = null)
    {
        string path = Path.Combine(RepoPaths.Content, "scripts", name);
        string text = Script(name);
        if (name.EndsWith(".chain", StringComparison.Ordinal))
        {
            var chain = ScriptChain.Load(path, out var chainErrors);
            Assert.True(chain != null, string.Join("\n", chainErrors));
            text = chain.Text;
        }
        File.Delete(Path.Combine(root, "settings.json"));
        var host = Host(settings: null, scan: scan);
        Assert.True(host.Start(null));
        Play(host.Engine, text, seconds);
        return host;
    }

    private static string[] Targets(Engine engine) => engine.System<FocusSystem>().Targets.Select(t => t.Owner.Path).Distinct().ToArray();

    /// <summary>Each step played once with a finger's script and once with keys only: the same recipes, the same lines.</summary>
    [Theory]
    [InlineData("Scene1", "scene1_walkthrough.txt", "keys_scene1.txt")]
    [InlineData("Scene2", "dessert_scene2_walkthrough.txt", "keys_scene2.txt")]
    public void AStepPlayedWithKeys_RunsTheRecipesAFingerRuns_InTheSameOrder(string scene, string finger, string keys)
    {
        var host = Host();
        Assert.True(host.Start(scene));
        Play(host.Engine, Script(finger));
        var byFinger = Steps(gameLog);
        gameLog.Memory.Clear();

        var again = Host();
        Assert.True(again.Start(scene));
        Play(again.Engine, Script(keys));

        Assert.NotEmpty(byFinger);
        Assert.Equal(byFinger, Steps(gameLog));
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    /// <summary>
    /// A whole mode from a fresh install with keys only (the consent panel, the menus, a rewarded unlock
    /// whose card the back key closes, every step to the last bite) writes the step lines a finger's
    /// play-through of the mode writes, in the same order, and keeps what was unlocked.
    /// </summary>
    [Theory]
    [InlineData("dessert_b_full.chain", "keys_dessert_full.chain", "deco5")]
    [InlineData("pizza_b_mode.txt", "keys_pizza_mode.txt", "UnlockMode2")]
    public void AWholeModePlayedWithKeys_WritesTheStepsAFingerWrites(string finger, string keys, string unlocked)
    {
        PlayMode(finger, 600);
        var byFinger = ModeSteps(gameLog);
        gameLog.Memory.Clear();

        var host = PlayMode(keys, 600);

        Assert.Contains(byFinger, l => l.StartsWith("Count=", StringComparison.Ordinal) || l.StartsWith("value=", StringComparison.Ordinal));
        Assert.Equal(byFinger, ModeSteps(gameLog));
        Assert.Equal("MainSelection", host.Engine.Scenes.Active.Name);
        Assert.NotEqual(0, host.Engine.Settings.GetInt(unlocked));
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault", StringComparison.Ordinal));
    }

    /// <summary>
    /// A whole mode with one switch: the ring steps on by itself and the script only waits for it and
    /// presses Space (or holds it down for the whisk and the dough's spoon), the ad cards closed through
    /// their own close button that the ring comes to. The steps are the finger's.
    /// </summary>
    [Theory]
    [InlineData("dessert_b_full.chain", "scan_dessert_full.txt", "deco5", 5)]
    [InlineData("pizza_b_mode.txt", "scan_pizza_mode.txt", "UnlockMode2", 5)]
    public void AWholeMode_InScanMode_IsPlayedWithOnlyTheSwitch(string finger, string scan, string unlocked, int unlockedValue)
    {
        var switchOnly = Script(scan).Split('\n').Select(l => l.Trim())
            .Where(l => l.StartsWith("key ", StringComparison.Ordinal) || l.StartsWith("tap ", StringComparison.Ordinal) || l.StartsWith("drag ", StringComparison.Ordinal)
                || l.StartsWith("press ", StringComparison.Ordinal) || l.StartsWith("move ", StringComparison.Ordinal) || l.StartsWith("release", StringComparison.Ordinal));
        Assert.All(switchOnly, l => Assert.Matches(@"^key (space|enter for [0-9.]+)$", l));
        PlayMode(finger, 600);
        var byFinger = ModeSteps(gameLog);
        gameLog.Memory.Clear();

        var host = PlayMode(scan, 900, scan: 1.5f);

        Assert.Equal(byFinger, ModeSteps(gameLog));
        Assert.Equal("MainSelection", host.Engine.Scenes.Active.Name);
        Assert.Equal(unlockedValue, host.Engine.Settings.GetInt(unlocked));
    }

    /// <summary>
    /// A full-screen ad card takes every press: the ring offers only its close button, once it shows, and is
    /// drawn over the card, so a child playing with a switch sees where the press goes.
    /// </summary>
    [Fact]
    public void OverAnAdCard_TheRingIsOnlyOnItsClose_DrawnOverTheCard()
    {
        var host = Host(settings: """{"panelobj": 1, "privacy": 1}""");
        var engine = host.Engine;
        Assert.True(host.Start(null));
        Play(engine, """
            expect active PlayButton within 10
            key tab to PlayButton
            key enter
            expect scene MainMenu within 2
            wait 0.5
            key tab to Play
            key enter
            expect scene MainSelection within 3
            wait 0.5
            key tab to PizzaLock
            key enter
            expect focus AdClose within 15
            wait 0.1
            """);

        var ads = engine.System<TinyOven.Platform.Ads.AdService>();
        Assert.True(ads.Covers);
        Assert.Equal(["AdClose"], Targets(engine));
        var close = ads.CloseButtonRect;
        // The ring is the last sixteen bars drawn (four bands of four sides): together they frame the close button.
        var ui = engine.System<TinyOven.Platform.Drawing.RenderSystem>().DrawList.Ui;
        Assert.True(ui.Length >= 16);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var item in ui[^16..])
        {
            left = MathF.Min(left, item.Rect.X);
            top = MathF.Min(top, item.Rect.Y);
            right = MathF.Max(right, item.Rect.X + item.Rect.Z);
            bottom = MathF.Max(bottom, item.Rect.Y + item.Rect.W);
        }
        Assert.True(left < close.X && top < close.Y && right > close.X + close.Z && bottom > close.Y + close.W
            && right - left < close.Z * 1.6f && bottom - top < close.W * 1.6f,
            $"the last things drawn span ({left}, {top}) to ({right}, {bottom}), not a ring round the close button at {close}");
    }

    [Fact]
    public void TheWayIn_FromAFreshInstall_AndTheEatingStep_ArePlayedWithKeysOnly()
    {
        var host = Host(settings: null);
        Assert.True(host.Start(null));
        Play(host.Engine, Script("keys_way_in.txt"));
        Assert.Equal(1, host.Engine.Settings.GetInt("panelobj"));

        var eat = Host();
        Assert.True(eat.Start("Scene7"));
        Play(eat.Engine, Script("keys_scene7.txt"));
        Assert.Contains("Count=36", gameLog.Memory.Lines);
    }

    [Fact]
    public void OnlyWhatATapAtItsCentreWouldReach_IsOffered_AndEscapeOpensThePanelThatThenTakesTheFocus()
    {
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("MainMenu"));
        Play(engine, "wait 0.5\nkey tab\nwait 0.05");
        Assert.Contains("Play", Targets(engine));
        Assert.Contains("Sound/On", Targets(engine));
        Assert.DoesNotContain("Sound/Off", Targets(engine));

        // Escape with nothing held is the back key: the menu's exit panel.
        Play(engine, "key escape\nexpect active ExitPanel within 0.5\nwait 0.1");

        Assert.Equal(["ExitPanel/Yes", "ExitPanel/No"], Targets(engine));
        Assert.StartsWith("ExitPanel/", engine.System<FocusSystem>().Current?.Owner.Path);
    }

    [Fact]
    public void TheFirstKeyShowsTheRing_TheArrowsGoToTheNearestThingThatWay_AndTabGoesInReadingOrder()
    {
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("MainMenu"));
        var focus = engine.System<FocusSystem>();
        Play(engine, "wait 0.5\nkey tab to Sound/On");
        Play(engine, "key right\nwait 0.05");
        Assert.Equal("GalleryButton", focus.Current?.Owner.Path);
        Play(engine, "key tab to Play\nkey right\nwait 0.05");
        Assert.Equal("Bonus", focus.Current?.Owner.Path);
        Play(engine, "key left\nwait 0.05");
        Assert.Equal("Play", focus.Current?.Owner.Path);
        Play(engine, "key down\nwait 0.05");
        Assert.Equal("Links/Parents", focus.Current?.Owner.Path);
        var order = focus.Targets.Select(t => t.Centre).ToList();
        Assert.Equal(order.OrderBy(c => (int)MathF.Floor(c.Y / 120f)).ThenBy(c => c.X), order);
    }

    [Fact]
    public void EscapeWithSomethingHeld_PutsItBackWithoutItsRecipe()
    {
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("Scene1"));
        var butter = engine.Scenes.FindByPath("Butter")!;
        var home = butter.Transform.Position;
        var focus = engine.System<FocusSystem>();

        Play(engine, "expect active Butter\nwait 0.5\nkey tab to Butter\nkey enter\nwait 0.2");
        Assert.Same(butter, focus.Held);
        Assert.NotEqual(home, butter.Transform.Position);
        Play(engine, "key escape\nwait 1.5");

        Assert.Null(focus.Held);
        Assert.True(Vector3.Distance(home, butter.Transform.Position) < 0.01f, $"{butter.Transform.Position} is not home {home}");
        Assert.Empty(Steps(gameLog));
    }

    [Fact]
    public void InScanMode_TheFocusStepsOnByItself_OneSwitchChooses_AndASecondSwitchStopsTheStepping()
    {
        var host = Host(scan: 0.5f);
        var engine = host.Engine;
        Assert.True(host.Start("MainMenu"));
        var focus = engine.System<FocusSystem>();
        Frames(engine, 30);
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 3; i++)
        {
            engine.Step(GameClock.FixedStep);
            seen.Add(focus.Current?.Owner.Path ?? "");
        }
        Assert.True(seen.Count >= 5, string.Join(", ", seen));

        Play(engine, "key tab\nwait 0.05");
        var held = focus.Current;
        Frames(engine, 60 * 2);
        Assert.Equal(held?.Owner, focus.Current?.Owner);

        Play(engine, "key tab to Play\nkey space\nexpect scene MainSelection within 3");
    }

    [Fact]
    public void WithTheRingShown_AStillMenuAllocatesNothingAFrame()
    {
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("MainMenu"));
        Play(engine, "wait 0.5\nkey tab to Play");
        Frames(engine, 60 * 8);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(engine, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(engine.System<FocusSystem>().Shown);
        Assert.True(allocated == 0, $"{allocated / 300.0:F1} bytes a frame");
    }
}
