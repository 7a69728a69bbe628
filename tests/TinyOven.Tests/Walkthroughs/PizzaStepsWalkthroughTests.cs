/*
 * Plays pizza scenes by script and judges them by the lines the game writes, the engine's faults
 * and the exit code. The theory goes through App.Run headless and the window test through
 * WindowRun.App, both reading the same Steps table and checking it with AssertInOrder. The tests
 * that need the live engine afterwards use Play, which builds a GameHost, runs a script given as
 * text and hands the engine back. Static fields of the game's scene classes outlive a test, so the
 * constructor resets them first.
 */
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The pizza steps from the cutting board to the eating, each played by its own script through the app,
/// headless and in the window; each starts on its own, without the steps before it (Scene09 with nothing
/// carried in and no cut chosen).
/// </summary>
[Collection(KitScenes.Name)]
public sealed class PizzaStepsWalkthroughTests : IDisposable
{
    /// <summary>
    /// Holds the settings, the scripts a test writes and the pictures folder of Play, so that
    /// Dispose clears them together.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tinyoven-pizza-steps-").FullName;

    public PizzaStepsWalkthroughTests()
    {
        // A fresh process starts these where the game does; earlier tests in this one may have moved them.
        pizza.TriggerScript.val = 0;
        pizza.Scene6.sp_inc = 11;
        pizza.Scene6.value = 0;
        Scene8.value = 0;
        Scene9.sp_inc = 11;
        Scene9.value = 0;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Each step, its script, and the game lines it must write in this order.</summary>
    public static TheoryData<string, string[]> Steps => new()
    {
        { "Scene03", ["count= 1", "count= 10", "count= 17"] },
        { "Scene04", ["count= 1", "count= 2", "Trigger Value=0"] },
        { "Scene05", ["count= 1", "count= 2", "count= 3", "count= 4"] },
        { "Scene07", ["Trigger Value=0"] },
        { "Scene06", ["in List0"] },
        { "Scene08", ["in List0", "Scene9", "list 5", "in List2"] },
        { "Scene09", ["Scene9", "value=1", "value=15"] },
    };

    // Reaching the toppings means the mode is open, and its first four toppings with it.
    private string Settings()
    {
        string path = Path.Combine(folder, "settings.json");
        // Written afresh on each call, so in the window loop a step does not start from what the
        // step before it may have saved in the same file.
        File.WriteAllText(path, """{"UnlockMode2": 5}""");
        return path;
    }

    /// <summary>
    /// The scene name is lowered to match the file name: Scene03 gives scripts/pizza_b_scene03.txt.
    /// </summary>
    private static string Script(string scene) => Path.Combine(RepoPaths.Content, "scripts", $"pizza_b_{scene.ToLowerInvariant()}.txt");

    /// <summary>
    /// Searches for each expected line after the place where the previous one was found. Other
    /// lines may stand between them, but a match must be the whole line: "count= 10" does not pass
    /// for "count= 1". A line expected twice would need two occurrences.
    /// </summary>
    private static void AssertInOrder(string[] expected, IReadOnlyList<string> lines, string output)
    {
        int last = -1;
        foreach (var line in expected)
        {
            int at = -1;
            for (int i = last + 1; i < lines.Count; i++)
            {
                if (lines[i] == line)
                {
                    at = i;
                    break;
                }
            }
            // The search begins beyond last, so this fails just when at is still -1: the line is
            // absent, or stands only before the previous match.
            Assert.True(at > last, $"\"{line}\" missing or out of order in:\n{output}");
            last = at;
        }
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void Step_PlaysThroughHeadless(string scene, string[] expected)
    {
        // Two logs are kept because the order is checked among the game's own lines, while faults
        // are looked for in the engine's.
        var game = new Log();
        var engineLog = new Log();
        var stderr = new StringWriter();
        int code = App.Run(
            ["--headless", "--scene", scene, "--script", Script(scene), "--seconds", "60", "--content", RepoPaths.Content],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = Settings(), GameLog = game, EngineLog = engineLog });

        string output = string.Join("\n", game.Memory.Lines) + "\n" + stderr + string.Join("\n", engineLog.Memory.Lines);
        Assert.True(code == 0, output);
        AssertInOrder(expected, game.Memory.Lines, output);
        // Checked apart from the exit code: a fault or an "unknown" in the engine log fails the
        // step even when the run ended with 0.
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault:", StringComparison.Ordinal) || l.Contains("unknown", StringComparison.Ordinal));
    }

    /// <summary>
    /// Bites are taken where the pizza is: taps on the plate beyond the crust, in two corners of the
    /// pizza's square (centre (1.3, -0.8), half side 3.0, the crust's radius 3.0), take none.
    /// </summary>
    [Fact]
    public void Eating_TakesNoBiteBeyondTheCrust()
    {
        string script = Path.Combine(folder, "corners.txt");
        // Both corner taps lie 2.7 from the centre on each axis: 4.0 - 1.3 and 1.9 + 0.8 for the
        // first. That is inside the half side of 3.0, but about 3.8 away in a straight line,
        // beyond the crust's radius. The third tap hits the centre and shows that biting works at
        // all.
        File.WriteAllText(script, """
            expect scene Scene09
            wait 0.5
            tap world 4.0,1.9
            wait 0.3
            tap world -1.4,-3.5
            wait 0.3
            tap world 1.3,-0.8
            expect log "value=1"
            wait 0.3
            """);
        var game = new Log();
        var stderr = new StringWriter();
        int code = App.Run(
            ["--headless", "--scene", "Scene09", "--script", script, "--seconds", "10", "--content", RepoPaths.Content],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = Settings(), GameLog = game, EngineLog = new Log() });

        Assert.True(code == 0, stderr + string.Join("\n", game.Memory.Lines));
        // Comparing the whole list, not just looking for the line, is what proves the corners took
        // nothing: a bite there would add a value line.
        Assert.Equal(["value=1"], game.Memory.Lines.Where(l => l.StartsWith("value=", StringComparison.Ordinal)));
    }

    [WindowWalkthrough]
    public void EveryStep_PlaysThroughInTheWindow()
    {
        foreach (var row in Steps)
        {
            string scene = (string)row[0];
            var r = WindowRun.App(
            [
                "--scene", scene,
                "--script", Script(scene),
                "--seconds", "60",
                "--content", RepoPaths.Content,
                "--settings", Settings(),
            ]);
            Assert.True(r.ExitCode == 0, $"{scene}: exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
            // The game's lines are read from standard output here. Trimming removes a carriage
            // return at a line's end, which would break the whole-line comparison.
            AssertInOrder((string[])row[1], r.StdOut.Split('\n', StringSplitOptions.TrimEntries), r.StdOut);
            Assert.DoesNotContain("fault:", r.StdErr);
        }
    }

    /// <summary>Placed toppings ride along into the cut choice and the eating at their places, and the way home clears them.</summary>
    [Fact]
    public void Toppings_AreCarriedThroughTheCutChoiceAndTheEating_ThenCleared()
    {
        // The two world taps put down two toppings, and their orders 11,12 fit the 11 to which the
        // constructor resets Scene6.sp_inc. The orders are checked again after each scene change.
        // Note the pairing at the end: tapping Cut2Button in Scene08 must show Pizza/Cut1 in
        // Scene09, not Pizza/Cut2, so the numbers in these names do not match across the scenes.
        const string script = """
            wait 0.3
            tap Topping3
            tap world 0.5,-0.5
            tap world 2.5,0.5
            expect orders fruiteObj 11,12
            tap NextButton
            expect scene Scene08 within 1.5
            expect orders fruiteObj 11,12
            wait 0.3
            tap Cut2Button
            wait 1
            tap NextButton
            expect scene Scene09 within 1.5
            expect orders fruiteObj 11,12
            expect active Pizza/Cut1 within 0.2
            expect inactive Pizza/Cut2
            """;
        var (engine, errors) = Play("Scene06", script);

        Assert.Empty(errors);
        // Single also fails on a second live fruiteObj, so a copy made on the way through the
        // scenes would be noticed.
        var carried = engine.Scenes.Survivors.Single(o => o.Name == "fruiteObj" && !o.IsDestroyed);
        var placed = carried.Transform.Children.Select(t => t.Owner.Transform.Position).ToList();
        Assert.Equal(2, placed.Count);
        // The children are expected in the order of the taps, so index 1 is the topping put at
        // (2.5, 0.5). The tolerance allows for rounding in the way from world to screen and back.
        Assert.True(Math.Abs(placed[1].X - 2.5f) < 1e-3f && Math.Abs(placed[1].Y - 0.5f) < 1e-3f, $"the second topping is at {placed[1]}");
        Assert.Equal("pepper_ring", carried.Transform.GetChild(0).Owner.GetComponent<SpriteRenderer>()!.sprite!.Id);

        // Carries on in the same engine, which the first script left in Scene09. Fifteen taps on
        // the pizza's centre match the "value=15" that the Scene09 step ends with, after which
        // Done/HomeButton is tapped.
        var home = ScriptPlayer.FromText(string.Concat(Enumerable.Repeat("tap world 1.3,-0.8\n", 15)) + "wait 0.5\ntap Done/HomeButton\nexpect scene MainSelection within 2\n", "home", out _)!;
        var err = new StringWriter();
        Assert.True(HeadlessRunner.Run(engine, 30, home, err) == 0, err.ToString());
        Assert.DoesNotContain(engine.Scenes.Survivors, o => o.Name == "fruiteObj" && !o.IsDestroyed);
        // The object found earlier is asked directly, since being absent from the survivors would
        // not prove that it was destroyed.
        Assert.True(carried.IsDestroyed);
    }

    [Fact]
    public void ThePhotoButton_TakesTheFinishedPizza_UntilACutIsChosen()
    {
        // The camera button and the hint must still be there once the flash has gone, so taking a
        // photo does not count as choosing. The tap on Cut1Button is what has to remove the
        // camera.
        const string script = """
            wait 0.3
            tap Camera
            expect active Flash within 0.2
            expect inactive Flash within 1
            expect active Camera
            expect active ChooseHint
            tap Cut1Button
            expect inactive Camera within 0.2
            """;
        var (_, errors) = Play("Scene08", script);

        Assert.Empty(errors);
    }

    /// <summary>
    /// Runs a script from the given scene and fails at once if it does not parse, the scene does
    /// not start or the exit code is not 0. The returned engine stays in the scene where the script
    /// ended, and the errors are the engine log's "fault:" lines, left for the caller to check.
    /// </summary>
    private (Engine engine, List<string> errors) Play(string scene, string script)
    {
        var engineLog = new Log();
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = Settings(), GameLog = new Log(), EngineLog = engineLog, PicturesFolder = folder });
        var player = ScriptPlayer.FromText(script, scene + " script", out var parse);
        Assert.True(player != null, string.Join("\n", parse));
        // Attached before the start, so the player is in place when the first scene begins.
        player.AttachTo(host.Engine);
        Assert.True(host.Start(scene), string.Join("\n", engineLog.Memory.Lines));
        var err = new StringWriter();
        int code = HeadlessRunner.Run(host.Engine, 60, player, err);
        Assert.True(code == 0, err + string.Join("\n", engineLog.Memory.Lines));
        return (host.Engine, engineLog.Memory.Lines.Where(l => l.StartsWith("fault:", StringComparison.Ordinal)).ToList());
    }
}
