namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// A child starting the game sees a window, not a terminal full of notes: a plain window run prints
/// nothing, its lines go to the log file, and --log brings them back on the terminal.
/// </summary>
public class QuietWindowTests
{
    [WindowWalkthrough]
    public void APlainWindowStart_PrintsNothing_AndLogsToTheStateFolder()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-quiet-" + Guid.NewGuid().ToString("N"));
        try
        {
            var env = new Dictionary<string, string> { ["XDG_STATE_HOME"] = Path.Combine(temp, "state") };
            string log = Path.Combine(temp, "state", "TinyOven", "tinyoven.log");
            string[] args = ["--seconds", "3", "--content", RepoPaths.Content, "--settings", Path.Combine(temp, "settings.json")];

            var quiet = WindowRun.App(args, timeoutSeconds: 90, environment: env);
            Assert.True(quiet.ExitCode == 0, $"exit {quiet.ExitCode}\n{quiet.StdErr}");
            Assert.Equal("", quiet.StdOut);
            Assert.Equal("", quiet.StdErr);
            var logged = File.ReadAllLines(log);
            // The loading screen's own line, and the art cache's count of the engine's.
            Assert.Contains("i m in rotation0", logged);
            Assert.Contains(logged, l => l.StartsWith("art: ", StringComparison.Ordinal));

            var told = WindowRun.App([.. args, "--log"], timeoutSeconds: 90, environment: env);
            Assert.True(told.ExitCode == 0, $"exit {told.ExitCode}\n{told.StdErr}");
            Assert.Contains("i m in rotation0", told.StdOut, StringComparison.Ordinal);
            Assert.Contains("art: ", told.StdErr, StringComparison.Ordinal);
            Assert.Equal(2, File.ReadAllLines(log).Count(l => l == "i m in rotation0"));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
