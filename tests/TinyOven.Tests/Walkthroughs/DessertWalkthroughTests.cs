/*
 * Plays the dessert steps headless through the app's own entry point and then checks what the run
 * left behind. The choices are read from static fields on the scene classes, the counts from the
 * game log, trouble from the engine log and unlocks from the settings file. Because those statics
 * are shared by the whole process, the headless class sits in a test collection, whose tests xUnit
 * does not run in parallel with each other. The window class repeats the step scripts through
 * WindowRun and judges them by exit code and error output.
 */
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The dessert steps after the batter as the shipped content plays them: each step started on its own
/// (with the default choices the app seeds), and the whole road from the carousel with cake 3.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class DessertWalkthroughTests : IDisposable
{
    /// <summary>Each step and its walkthrough; every script ends with the step's own ending (or the next scene).</summary>
    public static TheoryData<string> Steps => ["Scene2", "Scene3", "Scene4", "Scene5"];

    /// <summary>A child who reaches a step has accepted the consent panel on the way in, so the step's ads come.</summary>
    public const string Consented = "\"panelobj\": 1, \"privacy\": 1";

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the random name gives
    /// every run its own settings, and unlocks saved by one cannot reach the next.
    /// </summary>
    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-dessert-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Log game = new();
    private readonly Log engineLog = new();

    /// <summary>
    /// Must be written before the app starts; a test that needs other settings overwrites the whole
    /// file and has to repeat the consent entries.
    /// </summary>
    public DessertWalkthroughTests() => File.WriteAllText(settings, "{" + Consented + "}");

    public void Dispose() => File.Delete(settings);

    private static string Script(string name) => Path.Combine(RepoPaths.Content, "scripts", name);

    /// <summary>
    /// Asserts exit code 0 itself, with the error output and engine log as the message, so callers
    /// may ignore the returned value. The logs are passed in through the options, which is how the
    /// tests can read them once the app has ended.
    /// </summary>
    private int Run(string scene, string script, double seconds)
    {
        var stderr = new StringWriter();
        int code = App.Run(
            ["--headless", "--scene", scene, "--script", Script(script), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", RepoPaths.Content],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engineLog });
        Assert.True(code == 0, stderr + string.Join("\n", engineLog.Memory.Lines));
        return code;
    }

    /// <summary>
    /// Wider than its name: every engine log line that is not an ad line counts, whether or not it
    /// starts with "fault:". The query is lazy and reads the log at the moment it is used, so use
    /// it after the run.
    /// </summary>
    private IEnumerable<string> Faults => engineLog.Memory.Lines.Where(l => !l.StartsWith("ads: ", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Steps))]
    public void Step_StartedOnItsOwn_PlaysToItsEnd_WithTheDefaultCake_AndNothingOnTheEngineLog(string step)
    {
        // Script names are lower case, so "Scene2" becomes dessert_scene2_walkthrough.txt; the
        // case matters on file systems that distinguish it.
        Run(step, $"dessert_{step.ToLowerInvariant()}_walkthrough.txt", 60);

        Assert.Empty(Faults);
        Assert.Equal(0, SelectionScene.value);
        Assert.Equal(DessertDefaults.PerCake[0].Cake, Scene4.cakesprite?.Id);
    }

    [Fact]
    public void GoldSpoon_OpenedByARewardedAd_ServesTheScoop_AndNothingOnTheEngineLog()
    {
        Run("Scene5", "dessert_scene5_gold_spoon.txt", 40);

        Assert.Empty(Faults);
    }

    [Fact]
    public void Defaults_AreWhatTheColourAndIceCreamStepsListFirst_ForEveryCake()
    {
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engineLog });
        Assert.True(host.Start("Scene4"), string.Join("\n", engineLog.Memory.Lines));
        var colour = host.Engine.Find("Logic")!.GetComponent<Scene4>()!;
        // Position in this array is the cake number, as in the one for the ice cream step below,
        // so a new cake needs a new entry in both.
        var creams = new[] { colour.listofcream0, colour.listofcream1, colour.listofcream2, colour.listofcream3, colour.listofcream4 };
        Assert.True(host.Start("Scene5"));
        var ice = host.Engine.Find("Logic")!.GetComponent<Scene5>()!;
        var tops = new[] { ice.listofcakecream0, ice.listofcakecream1, ice.listofcakecream2, ice.listofcakecream3, ice.listofcakecream4 };

        // The loop runs over the defaults only, so without this check a cake added to the step but
        // not to the defaults would go unnoticed.
        Assert.Equal(colour.listofcake.Count, DessertDefaults.PerCake.Count);
        for (int c = 0; c < DessertDefaults.PerCake.Count; c++)
        {
            Assert.Equal((colour.listofcake[c].Id, creams[c][0].Id, tops[c][0].Id), DessertDefaults.PerCake[c]);
        }
    }

    [Fact]
    public void IceCream_StartedWithTheBoxCake_ShowsItWithTheCreamMadeForItsShape()
    {
        var stderr = new StringWriter();
        // Calls the app directly because the Run helper always passes a script, while this start
        // needs a cake number and no script.
        int code = App.Run(
            ["--headless", "--scene", "Scene5", "--cake", "4", "--seconds", "1", "--content", RepoPaths.Content],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engineLog });

        Assert.True(code == 0, stderr.ToString());
        Assert.Equal(4, SelectionScene.value);
        Assert.Equal("sponge_blueberry", Scene4.cakesprite?.Id);
        Assert.Equal("cake_cream_square_vanilla", Scene4.colorsprite?.Id);
    }

    [Fact]
    public void Mixing_CountsEachSideOfTheBowl_AndHandsOverToTheOven()
    {
        Run("Scene2", "dessert_scene2_walkthrough.txt", 60);

        // Compares the whole sequence, so a skipped, repeated or seventh count fails as well as a
        // missing one.
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"count= {n}"), game.Memory.Lines.Where(l => l.StartsWith("count= ", StringComparison.Ordinal)));
        Assert.Equal(6, game.Memory.Lines.Count(l => l == "i m in egg"));
    }

    [Fact]
    public void Mixing_OnlyAStrokeToTheSideWhoseTurnItIs_Counts_NotTheWhiskGoingHome()
    {
        Run("Scene2", "dessert_scene2_one_side.txt", 30);

        // A one-element list: a second count from the returning whisk would fail here.
        Assert.Equal(["count= 1"], game.Memory.Lines.Where(l => l.StartsWith("count= ", StringComparison.Ordinal)));
    }

    [Fact]
    public void IceCream_StartedOnItsOwn_KeepsTheDefaultCake_RecordsTheRewardedScoop_AndKeepsTheUnlock()
    {
        Run("Scene5", "dessert_scene5_walkthrough.txt", 60);

        Assert.Equal(DessertDefaults.PerCake[0].Colour, Scene4.colorsprite?.Id);
        Assert.Equal("cake_scoop_round_lemon", Scene5.creamsprite?.Id);
        // Read from disk after the run. The file began with only the consent entries, so this one
        // was saved during play.
        Assert.Contains("\"iceCream5\": 5", File.ReadAllText(settings));
    }

    [Fact]
    public void Chain_FromTheCarousel_WithCake3_CarriesCakeColourAndIceCreamIntoDecorating()
    {
        // Cake 3 is padlocked in the carousel; this player opened it on an earlier day.
        File.WriteAllText(settings, "{\"cake4\": 5, " + Consented + "}");

        // The settings key is one higher than the cake number: "cake4" opens the cake that is
        // stored as 3.
        Run("CakeSelection", "dessert_chain.txt", 200);

        Assert.Equal(3, SelectionScene.value);
        Assert.Equal("sponge_lemon", Scene4.cakesprite?.Id);
        Assert.Equal("cake_cream_round_lemon", Scene4.colorsprite?.Id);
        Assert.Equal("cake_scoop_round_grape", Scene5.creamsprite?.Id);
        Assert.Contains("\"iceCream6\": 5", File.ReadAllText(settings));
        // Looser than the single-step tests, which want no lines at all: here other engine
        // messages are let through.
        Assert.DoesNotContain(Faults, l => l.StartsWith("fault:", StringComparison.Ordinal) || l.Contains("not found", StringComparison.Ordinal));
    }
}

/// <summary>The same step walkthroughs in a real window, one app run each.</summary>
public class DessertWindowTests
{
    [WindowWalkthrough]
    public void EveryStep_PlaysToItsEnd_InTheWindow()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-dessert-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            foreach (var step in new[] { "Scene2", "Scene3", "Scene4", "Scene5" })
            {
                // One settings file per step, so what a step unlocks does not change how the next
                // one starts.
                File.WriteAllText(Path.Combine(temp, step + "-settings.json"), "{" + DessertWalkthroughTests.Consented + "}");
                var r = WindowRun.App(
                [
                    "--scene", step,
                    "--script", Path.Combine(RepoPaths.Content, "scripts", $"dessert_{step.ToLowerInvariant()}_walkthrough.txt"),
                    "--seconds", "60",
                    "--content", RepoPaths.Content,
                    "--settings", Path.Combine(temp, step + "-settings.json"),
                ]);
                Assert.True(r.ExitCode == 0, $"{step}: exit {r.ExitCode}\n{r.StdErr}");
                Assert.DoesNotContain("fault:", r.StdErr);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folder stays behind.
            Directory.Delete(temp, recursive: true);
        }
    }
}
