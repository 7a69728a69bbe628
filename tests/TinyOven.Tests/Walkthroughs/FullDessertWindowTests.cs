/*
 * Loads the chain shared with the headless walkthrough, writes its joined text to a script file
 * and hands that to one run of the app, then checks the exit code, the output and the pictures.
 * Settings and pictures go into a new temp folder, so the run starts with nothing saved and the
 * picture search finds only what it made itself.
 */
using TinyOven.Platform.Scripting;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>The whole dessert mode in a real window, played by the same chain as the headless walkthrough.</summary>
public class FullDessertWindowTests
{
    [WindowWalkthrough]
    public void FromTheSplash_TheDessertModePlaysToTheLastBite_InTheWindow()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-dessert-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        var chain = ScriptChain.Load(FullDessertWalkthroughTests.Chain, out var errors);
        Assert.True(chain != null, string.Join("\n", errors));
        string script = Path.Combine(temp, "dessert.txt");
        File.WriteAllText(script, chain.Text);

        var r = WindowRun.App(
        [
            "--script", script,
            "--seconds", "400",
            "--content", RepoPaths.Content,
            "--settings", Path.Combine(temp, "settings.json"),
            "--pictures", Path.Combine(temp, "pictures"),
        ], timeoutSeconds: 480);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var lines = r.StdOut.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("Sprite Change", lines);
        // Compares the whole filtered sequence, so a count that is skipped, repeated or out of
        // order fails, not just a missing last one.
        Assert.Equal(Enumerable.Range(1, 36).Select(n => "Count=" + n), lines.Where(l => l.StartsWith("Count=", StringComparison.Ordinal)));
        Assert.Single(Directory.GetFiles(Path.Combine(temp, "pictures"), "cake *.png"));
        Assert.DoesNotContain("fault:", r.StdErr);
        Directory.Delete(temp, recursive: true);
    }
}
