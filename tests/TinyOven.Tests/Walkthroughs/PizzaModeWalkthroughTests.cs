/*
 * Plays one script through the whole pizza mode, once inside the test process through App.Run and
 * once in the window, and judges both the same way. Args builds the command line for both, and
 * AssertTheModeWasPlayed looks for the step lines in order and then for the saved flags. The
 * headless run takes its lines from the game log, the window run from standard output. The
 * settings path lies in a new folder for each test, so no earlier unlock can help.
 */
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The whole pizza mode from a fresh settings file (content/scripts/pizza_b_mode.txt): the way in, the
/// mode unlocked by a watched rewarded ad, every step from the dough to the last bite, a locked topping
/// unlocked on the way, back to the mode selection with both badges showing.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class PizzaModeWalkthroughTests : IDisposable
{
    /// <summary>
    /// Whole lines in the order they must appear, with anything allowed between them. "value=1"
    /// does not match "value=15".
    /// </summary>
    private static readonly string[] StepLines =
    [
        "Mixing Terminate Here", "Next btn here", "in List0", "Scene9", "list 5", "in List2", "value=1", "value=15",
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("tinyoven-pizza-mode-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, "settings.json");

    private static string[] Args(string settings) =>
        ["--script", Path.Combine(RepoPaths.Content, "scripts", "pizza_b_mode.txt"), "--seconds", "400", "--content", RepoPaths.Content, "--settings", settings];

    private void AssertTheModeWasPlayed(IReadOnlyList<string> lines, string output)
    {
        int last = -1;
        foreach (var line in StepLines)
        {
            // IReadOnlyList has no IndexOf, hence the inner loop. It starts one past the previous
            // match, so a line found only earlier counts as missing: at stays -1, which is never
            // above last.
            int at = -1;
            for (int i = last + 1; i < lines.Count; i++)
            {
                if (lines[i] == line)
                {
                    at = i;
                    break;
                }
            }
            Assert.True(at > last, $"\"{line}\" missing or out of order in:\n{output}");
            last = at;
        }
        // Read from disk after the run, so the flags must really have been saved. The match is on
        // raw text and depends on the single space after each colon.
        string saved = File.ReadAllText(SettingsPath);
        foreach (var flag in new[] { "\"UnlockMode2\": 5", "\"topping_pineapple\": 5", "\"Scene06\": 1", "\"Scene08\": 1" })
        {
            Assert.Contains(flag, saved);
        }
    }

    [Fact]
    public void TheWholeMode_PlaysHeadless_FromAFreshSettingsFile()
    {
        var game = new Log();
        var engineLog = new Log();
        var stderr = new StringWriter();
        // Standard output goes to a writer that is not read; the log given in the options supplies
        // the lines.
        int code = App.Run(
            ["--headless", .. Args(SettingsPath)],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = SettingsPath, GameLog = game, EngineLog = engineLog });

        string output = string.Join("\n", game.Memory.Lines) + "\n" + stderr;
        Assert.True(code == 0, output + string.Join("\n", engineLog.Memory.Lines));
        AssertTheModeWasPlayed(game.Memory.Lines, output);
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault:", StringComparison.Ordinal) || l.Contains("not found", StringComparison.Ordinal));
    }

    [WindowWalkthrough]
    public void TheWholeMode_PlaysInTheWindow_FromAFreshSettingsFile()
    {
        var r = WindowRun.App(Args(SettingsPath), timeoutSeconds: 400);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdOut}\n{r.StdErr}");
        AssertTheModeWasPlayed(r.StdOut.Split('\n', StringSplitOptions.TrimEntries), r.StdOut);
        Assert.DoesNotContain("fault:", r.StdErr);
    }
}
