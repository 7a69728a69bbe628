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
}
