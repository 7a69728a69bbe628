namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// Quick taps with a real X pointer (xdotool on a virtual screen), as a touch screen or a quick hand gives
/// them: each tap jumps the pointer and presses in one call, 25 taps a second. Every one must count, also
/// when a release and the next press fall between the same two frames.
/// </summary>
public class QuickTapWindowTests
{
    // 1280 x 720 window. Scene09: the pizza around the window's centre, a bite wherever it is tapped.
    // Scene7: twenty of the 36 bite spots (content/scenes/Scene7.scene.yaml through its camera).
    private const string PizzaBites = "640,360 560,300 720,420 600,460 700,280 520,380 760,340 640,250 640,470 560,420 "
        + "720,300 500,320 780,400 620,330 660,400 600,380 680,340 580,340 700,380 640,300";

    private const string CakeBites = "497,527 554,527 611,527 669,527 726,527 783,527 497,480 554,480 611,480 669,480 "
        + "726,480 783,480 497,433 554,433 611,433 669,433 726,433 783,433 497,387 554,387";

    public static TheoryData<string, string, string, string, string> Bursts => new()
    {
        // scene, the first-frame line, the line each tap writes, where, how each tap is given
        { "Scene09", "Scene9", "value=", PizzaBites, "click" },
        { "Scene09", "Scene9", "value=", PizzaBites, "held" },
        { "Scene7", "i m in rotation0", "Count=", CakeBites, "click" },
        { "Scene7", "i m in rotation0", "Count=", CakeBites, "held" },
    };

    /// <summary>
    /// "click": moved, pressed and released in one call, then 40 ms up. "held": moved and pressed in one
    /// call, held 40 ms, released, and the next press comes at once, so a release and the next press
    /// always share a gap between two frames.
    /// </summary>
    [RealMouseTests.RealMouseTheory]
    [MemberData(nameof(Bursts))]
    public void TwentyTapsAt25ASecond_EveryOneCounts(string scene, string ready, string counted, string points, string how)
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-quick-taps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string output = Path.Combine(temp, "out.txt");
        string tap = how == "click"
            ? "xdotool mousemove $x $y click 1; sleep 0.04"
            : "xdotool mousemove $x $y mousedown 1 sleep 0.04 mouseup 1";
        string drive = $$"""
            "$1" "$2" --log --scene {{scene}} --seconds 30 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            for i in $(seq 1 300); do grep -q -x -F "{{ready}}" "$5" && break; sleep 0.1; done
            sleep 1
            for p in {{points}}; do x=${p%,*}; y=${p#*,}; {{tap}}; done
            sleep 2
            kill $game 2>/dev/null
            wait $game
            exit 0
            """;
        var p = WindowRun.Drive(drive, RepoPaths.Content, temp, output, 120);

        var lines = p.Log.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(lines.Contains(ready), $"the scene never started:\n{p.Log}\n{p.StdErr}");
        Assert.Equal(Enumerable.Range(1, 20).Select(n => counted + n), lines.Where(l => l.StartsWith(counted, StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
        Directory.Delete(temp, recursive: true);
    }
}
