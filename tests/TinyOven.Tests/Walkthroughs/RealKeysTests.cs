namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// Keyboard play end to end: real X key events (xdotool on a virtual screen) reach the window's own key
/// reading, the focus and the pointer's queue, and the batter step counts two ingredients dropped with
/// Enter alone, while a script that presses nothing itself watches for the counts.
/// </summary>
public class RealKeysTests
{
    [RealMouseTests.RealMouseFact]
    public void TheBatterStep_WithRealKeys_CountsWhatEnterDrops()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string output = Path.Combine(temp, "out.txt");
        File.WriteAllText(Path.Combine(temp, "watch.txt"), """
            expect scene Scene1
            expect log "count= 1" within 20
            expect log "count= 2" within 10
            """);
        // Tab shows the ring (on the waiting butter), Enter lifts it, Enter drops it into the bowl; the flour
        // wakes when the butter's pour is over, and the same two keys drop it too.
        string drive = """
            "$1" "$2" --scene Scene1 --seconds 30 --content "$3" --settings "$4/settings.json" --script "$4/watch.txt" > "$5" 2>&1 &
            game=$!
            for i in $(seq 1 300); do grep -q "i m in rotation0" "$5" && break; sleep 0.1; done
            sleep 1
            xdotool key Tab; sleep 0.3; xdotool key Return; sleep 0.5; xdotool key Return
            sleep 4
            xdotool key Return; sleep 0.5; xdotool key space
            wait $game
            """;
        var p = WindowRun.Drive(drive, RepoPaths.Content, temp, output, 120);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{p.Log}\n{p.StdErr}");
        var lines = p.Log.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("count= 1", lines);
        Assert.Contains("count= 2", lines);
    }

    /// <summary>What a whole mode's steps write: the recipes' counts, the triggers, the bites, the decorations' sprite changes.</summary>
    private static readonly string[] StepMarks = ["count=", "Trigger Value", "Count=", "Sprite Change"];

    private static List<string> Steps(IEnumerable<string> lines) => lines.Where(l => StepMarks.Any(m => l.StartsWith(m, StringComparison.Ordinal))).ToList();

    /// <summary>
    /// The whole dessert mode in the window from a fresh install, every key line of its key walkthrough sent
    /// as a real X key press that the window reads back (--real-keys), each waited for until the focus has
    /// taken it: the steps are those the same walkthrough writes headless.
    /// </summary>
    [RealMouseTests.RealMouseFact]
    public void TheWholeDessertMode_WithRealKeys_WritesTheStepsItWritesHeadless()
    {
        string temp = Directory.CreateTempSubdirectory("tinyoven-realkeys-").FullName;
        string chain = Path.Combine(RepoPaths.Content, "scripts", "keys_dessert_full.chain");
        try
        {
            // Headless in a process of its own: the game's steps keep state in statics that the tests in this
            // process share.
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            var psi = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(App).Assembly.Location, "--headless", "--script", chain, "--seconds", "600", "--content", RepoPaths.Content, "--settings", Path.Combine(temp, "headless.json"), "--pictures", Path.Combine(temp, "pictures") })
            {
                psi.ArgumentList.Add(a);
            }
            using var headless = System.Diagnostics.Process.Start(psi)!;
            var headlessErr = headless.StandardError.ReadToEndAsync();
            string headlessOut = headless.StandardOutput.ReadToEnd();
            Assert.True(headless.WaitForExit(120_000) && headless.ExitCode == 0, headlessErr.Result);

            var r = WindowRun.App(
                ["--script", chain, "--real-keys", "--seconds", "600", "--content", RepoPaths.Content, "--settings", Path.Combine(temp, "window.json"), "--pictures", Path.Combine(temp, "pictures")],
                timeoutSeconds: 900);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}\n{string.Join("\n", r.StdOut.Split('\n').TakeLast(30))}");
            var byWindow = Steps(r.StdOut.Split('\n', StringSplitOptions.TrimEntries));
            Assert.Contains("Count=36", byWindow);
            Assert.Equal(Steps(headlessOut.Split('\n', StringSplitOptions.TrimEntries)), byWindow);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
