using TinyOven.Platform.Diagnostics;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// Escape is the system back key: on every shipped step that shows a back button it goes where a tap on
/// that button goes, and on a step without one it leaves the child where they are.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class BackKeyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tinyoven-back-key-").FullName;

    public BackKeyTests()
    {
        pizza.TriggerScript.val = 0;
        TriggerScript.val = 0;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A step, its back button, and where that button leads.</summary>
    public static TheoryData<string, string, string> Steps => new()
    {
        { "MainSelection", "Back", "MainMenu" },
        { "CakeSelection", "Back", "MainSelection" },
        { "Scene1", "HomeButton", "MainSelection" },
        { "Scene2", "HomeButton", "MainSelection" },
        { "Scene3", "HomeButton", "MainSelection" },
        { "Scene4", "HomeButton", "MainSelection" },
        { "Scene5", "HomeButton", "MainSelection" },
        { "Scene6", "HomeButton", "MainSelection" },
        { "Scene7", "HomeButton", "MainSelection" },
        { "Scene01", "Back", "MainSelection" },
        { "Scene02", "Back", "MainSelection" },
        { "Scene03", "BackButton", "Scene02" },
        { "Scene04", "BackButton", "Scene03" },
        { "Scene05", "BackButton", "Scene04" },
        { "Scene07", "BackButton", "Scene05" },
        { "Scene06", "BackButton", "Scene07" },
        { "Scene08", "BackButton", "Scene06" },
        { "Scene09", "BackButton", "Scene08" },
    };

    private (int Code, string Output) Play(string scene, string script)
    {
        string settings = Path.Combine(folder, scene + ".json");
        // The pizza steps are reached with the mode open.
        File.WriteAllText(settings, """{"UnlockMode2": 5, "panelobj": 1, "privacy": 1}""");
        string file = Path.Combine(folder, scene + ".txt");
        File.WriteAllText(file, script);
        var stderr = new StringWriter();
        var engineLog = new Log();
        int code = App.Run(
            ["--headless", "--scene", scene, "--script", file, "--seconds", "20", "--content", RepoPaths.Content],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = engineLog });
        return (code, stderr + string.Join("\n", engineLog.Memory.Lines));
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Escape_GoesWhereTheBackButtonGoes(string scene, string button, string target)
    {
        var tapped = Play(scene, $"wait 1.5\nexpect active {button}\ntap {button}\nexpect scene {target} within 3\n");
        Assert.True(tapped.Code == 0, "the tap: " + tapped.Output);

        var escaped = Play(scene, $"wait 1.5\nkey back\nexpect scene {target} within 3\n");
        Assert.True(escaped.Code == 0, "Escape: " + escaped.Output);
    }

    /// <summary>
    /// A rewarded card over the mode selection (reached from the splash, where the ad manager lives) takes
    /// the back key: it closes, as its close button would (without the reward), and the step behind it
    /// stays; only the next press of the key reaches the step's back button.
    /// </summary>
    private const string OverTheCard = """
            expect scene Loading within 3
            expect active PlayButton within 6
            tap PlayButton
            expect scene MainMenu within 1
            wait 0.5
            tap Play
            expect scene MainSelection within 3
            wait 1
            tap PizzaLock
            wait 1
            key back
            wait 1
            expect scene MainSelection
            expect active PizzaLock
            key back
            expect scene MainMenu within 3
            """;

    [Fact]
    public void Escape_OverARewardedCard_IsTheCards_NotTheStepBehindIt()
    {
        const string script = OverTheCard;
        string settings = Path.Combine(folder, "locked.json");
        File.WriteAllText(settings, """{"panelobj": 1, "privacy": 1}""");
        string file = Path.Combine(folder, "card.txt");
        File.WriteAllText(file, script);
        var engineLog = new Log();
        var stderr = new StringWriter();
        int code = App.Run(
            ["--headless", "--scene", "Splash", "--script", file, "--seconds", "40", "--content", RepoPaths.Content],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = engineLog });
        Assert.True(code == 0, stderr + string.Join("\n", engineLog.Memory.Lines));
        Assert.DoesNotContain("UnlockMode2", File.ReadAllText(settings), StringComparison.Ordinal);
    }

    [WindowWalkthrough]
    public void Escape_OverARewardedCard_IsTheCards_InTheWindowToo()
    {
        string settings = Path.Combine(folder, "window.json");
        File.WriteAllText(settings, """{"panelobj": 1, "privacy": 1}""");
        string file = Path.Combine(folder, "card.txt");
        File.WriteAllText(file, OverTheCard);
        var r = WindowRun.App(["--scene", "Splash", "--script", file, "--seconds", "40", "--content", RepoPaths.Content, "--settings", settings]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("UnlockMode2", File.ReadAllText(settings), StringComparison.Ordinal);
    }
}
