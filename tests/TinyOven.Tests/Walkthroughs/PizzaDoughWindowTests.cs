/*
 * Joins the dough and base scripts into one file and plays it in a single run of the app, then
 * checks that the lines of both steps came out in order and that a last screenshot was saved. It
 * has to be one run, because the pizza counter goes on from 13 to 14 across the scene change.
 */
namespace TinyOven.Tests.Walkthroughs;

public class PizzaDoughWindowTests
{
    [WindowWalkthrough]
    public void DoughThenBase_PlayToTheEnd_InTheWindow_OneStepIntoTheNext()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        // One run of the app from the dough to the base's next button: the two steps' scripts back to back.
        string script = Path.Combine(temp, "pizza_dough_and_base.txt");
        string scripts = Path.Combine(RepoPaths.Content, "scripts");
        // The newline keeps the first script's last line from running into the second's first.
        File.WriteAllText(script, File.ReadAllText(Path.Combine(scripts, "pizza_scene01_walkthrough.txt")) + "\n"
            + File.ReadAllText(Path.Combine(scripts, "pizza_scene02_walkthrough.txt")));
        string shot = Path.Combine(temp, "end.png");
        var r = WindowRun.App(
        [
            "--scene", "Scene01",
            "--script", script,
            "--seconds", "150",
            "--content", RepoPaths.Content,
            "--settings", Path.Combine(temp, "settings.json"),
            "--screenshot", shot,
        ]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var lines = r.StdOut.Split('\n', StringSplitOptions.TrimEntries);
        int last = -1;
        foreach (var line in Enumerable.Range(1, 13).Select(n => $"count= {n}").Append("Mixing Terminate Here")
            .Concat(Enumerable.Range(14, 7).Select(n => $"count= {n}")).Append("Next btn here"))
        {
            // Each search starts after the last match, so other output may lie between. A miss
            // gives -1, which is never above last.
            int at = Array.IndexOf(lines, line, last + 1);
            Assert.True(at > last, $"\"{line}\" missing or out of order in:\n{r.StdOut}");
            last = at;
        }
        Assert.DoesNotContain("not found", r.StdErr);
        Assert.True(new FileInfo(shot).Length > 10_000, "the last frame was not saved");
        Directory.Delete(temp, recursive: true);
    }
}
