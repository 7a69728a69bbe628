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
            Assert.Contains("Ad SDK initialised, start loading ads", logged);
            Assert.Contains(logged, l => l.StartsWith("ads: initialising with SDK key ", StringComparison.Ordinal));

            var told = WindowRun.App([.. args, "--log"], timeoutSeconds: 90, environment: env);
            Assert.True(told.ExitCode == 0, $"exit {told.ExitCode}\n{told.StdErr}");
            Assert.Contains("Ad SDK initialised, start loading ads", told.StdOut, StringComparison.Ordinal);
            Assert.Contains("ads: initialising with SDK key ", told.StdErr, StringComparison.Ordinal);
            Assert.Equal(2, File.ReadAllLines(log).Count(l => l == "Ad SDK initialised, start loading ads"));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
