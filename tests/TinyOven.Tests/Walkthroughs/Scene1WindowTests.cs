/*
 * Plays the Scene1 walkthrough script in a real window through WindowRun.App. The game runs in a
 * process of its own, so the test can judge it only by the exit code, the output streams and the
 * saved screenshot.
 */
namespace TinyOven.Tests.Walkthroughs;

public class Scene1WindowTests
{
    [WindowWalkthrough]
    public void Walkthrough_PlaysToTheEnd_InTheWindow()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string shot = Path.Combine(temp, "end.png");
        var r = WindowRun.App(
        [
            "--scene", "Scene1",
            "--script", Path.Combine(RepoPaths.Content, "scripts", "scene1_walkthrough.txt"),
            "--seconds", "90",
            "--content", RepoPaths.Content,
            "--settings", Path.Combine(temp, "settings.json"),
            "--screenshot", shot,
        ]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var lines = r.StdOut.Split('\n', StringSplitOptions.TrimEntries);
        int last = -1;
        for (int n = 1; n <= 7; n++)
        {
            // IndexOf gives -1 for a missing line and last starts at -1, so even a missing first
            // count fails: -1 > -1 is false.
            int at = Array.IndexOf(lines, $"count= {n}");
            Assert.True(at > last, $"\"count= {n}\" missing or out of order in:\n{r.StdOut}");
            last = at;
        }
        Assert.DoesNotContain("not found", r.StdErr);
        Assert.True(new FileInfo(shot).Length > 10_000, "the last frame was not saved");
    }
}
