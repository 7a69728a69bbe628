/*
 * Plays a script that cannot finish in its one second of game time, once inside the test process
 * through App.Run and once in a virtual X window through WindowRun.App. Both tests build their
 * input with Scratch and Args and expect the same exit code and message, which holds the two ways
 * of running to one rule.
 */
namespace TinyOven.Tests.Walkthroughs;

/// <summary>A run whose time runs out while its script still waits is a failed run, headless and in the window.</summary>
public class UnfinishedScriptTests
{
    /// <summary>
    /// The second line may wait 30 s but the run gets 1, so time is up first; it is the 2 in the
    /// expected "{script}:2:".
    /// </summary>
    private const string Script = "expect scene Demo\nexpect scene Nowhere within 30\n";

    private const string Waiting = "1 s of game time ran out while the script waited on \"expect scene Nowhere within 30\"";

    private static string[] Args(string temp, string script) =>
        ["--scene", "Demo", "--seconds", "1", "--script", script, "--content", RepoPaths.Content, "--settings", Path.Combine(temp, "s.json")];

    private static (string Temp, string Script) Scratch()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-unfinished-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string script = Path.Combine(temp, "stall.txt");
        File.WriteAllText(script, Script);
        return (temp, script);
    }

    [Fact]
    public void Headless_TimeUpWhileTheScriptWaits_ExitsFive_NamingTheLine()
    {
        var (temp, script) = Scratch();
        var stderr = new StringWriter();
        int code = App.Run(["--headless", .. Args(temp, script)], new StringWriter(), stderr,
            new HostOptions { Headless = true, SettingsPath = Path.Combine(temp, "s.json"), EngineLog = new(), GameLog = new() });
        Assert.Equal(Platform.Hosting.HeadlessRunner.ExitScriptUnfinished, code);
        // Here the message must be all of standard error; the window test accepts other lines
        // around it.
        Assert.Equal($"{script}:2: {Waiting}", stderr.ToString().Trim());
        // Reached when the assertions pass, so a failed run leaves its folder behind.
        Directory.Delete(temp, recursive: true);
    }

    [WindowWalkthrough]
    public void Window_TimeUpWhileTheScriptWaits_ExitsFive_NamingTheLine()
    {
        var (temp, script) = Scratch();
        var r = WindowRun.App(Args(temp, script), timeoutSeconds: 120);
        Assert.True(r.ExitCode == Platform.Hosting.HeadlessRunner.ExitScriptUnfinished, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains($"{script}:2: {Waiting}", r.StdErr.Split('\n', StringSplitOptions.TrimEntries));
        Directory.Delete(temp, recursive: true);
    }
}
