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

    /// <summary>
    /// Bash helpers for the drives below: w LINE N waits until LINE is in the output N times; up waits for
    /// the window's art line (the first scene is drawn from then on); tap X Y jumps there and clicks in one call.
    /// </summary>
    private const string Helpers = """
        out="$5"
        w() { for i in $(seq 1 300); do [ "$(grep -c -x -F -- "$1" "$out")" -ge "$2" ] && return 0; sleep 0.1; done; return 1; }
        up() { for i in $(seq 1 300); do grep -q "^art: " "$out" && break; sleep 0.1; done; sleep 1; }
        tap() { xdotool mousemove "$1" "$2" click 1; }
        """;

    private static WindowRun.Driven DriveInTemp(string name, string drive, string? settings = null)
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        if (settings != null)
        {
            File.WriteAllText(Path.Combine(temp, "settings.json"), settings);
        }
        var p = WindowRun.Drive(Helpers + "\n" + drive, RepoPaths.Content, temp, Path.Combine(temp, "out.txt"), 180);
        Directory.Delete(temp, recursive: true);
        return p;
    }

    /// <summary>
    /// From a fresh settings file to the batter step, each control answered by one jump-and-click: the
    /// consent tick, the play button, the menu's play, the dessert plate, both carousel arrows and the cake.
    /// The watch script (content/scripts/way_in_mouse_watch.txt) checks each scene and ends the run.
    /// </summary>
    [RealMouseTests.RealMouseFact]
    public void WayIn_OneJumpAndClickOnEachControl_ReachesTheBatterStep()
    {
        // In the 1280 x 720 window: the tick (747, 467), play under the bar (640, 385), the menu's play
        // (640, 460), the dessert plate (360, 373), the carousel's arrows (1147, 387) and (133, 387), the
        // cake (640, 460). Loading's first line, the menu's and the pickers' lines say which scene is up.
        var p = DriveInTemp("way-in", """
            "$1" "$2" --log --seconds 150 --script "$3/scripts/way_in_mouse_watch.txt" --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            w "(6.30, -2.10, 0.00)" 1; sleep 1
            tap 747 467
            sleep 8
            tap 640 385
            w "(5.60, -1.90, 0.00)" 1; sleep 1
            tap 640 460
            w "(0.00, 0.00, 0.00)" 1; sleep 1
            tap 360 373
            w "(0.00, 0.00, 0.00)" 6; sleep 1
            tap 1147 387
            w "Sel Count=1" 1; sleep 0.8
            tap 133 387
            w "Sel Count3 =1" 1; sleep 0.8
            tap 640 460
            wait $game
            """);

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{p.Log}\n{p.StdErr}");
        Assert.DoesNotContain("fault:", p.Log);
    }

    /// <summary>
    /// The batter step with presses that move on in the same call: the butter is pressed and already
    /// moving when the frame reads it, and the flour is taken at once while the butter still pours.
    /// </summary>
    [RealMouseTests.RealMouseFact]
    public void BatterStep_PressAndMoveInOneCall_TakesTheButter_AndAtOnceTheFlour()
    {
        // The butter at (365, 540), the flour at (903, 490), the bowl's mouth at (645, 420).
        var p = DriveInTemp("batter", """
            "$1" "$2" --log --scene Scene1 --seconds 30 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            w "i m in rotation0" 1; sleep 1
            xdotool mousemove 365 540 mousedown 1 mousemove 380 530
            for i in $(seq 1 14); do xdotool mousemove $((380 + i * 19)) $((530 - i * 8)); sleep 0.03; done
            xdotool mouseup 1
            w "count= 1" 1
            xdotool mousemove 903 490 mousedown 1 mousemove 890 485
            for i in $(seq 1 14); do xdotool mousemove $((890 - i * 18)) $((485 - i * 5)); sleep 0.03; done
            xdotool mouseup 1
            w "count= 2" 1
            sleep 0.5
            kill $game 2>/dev/null
            wait $game
            exit 0
            """);

        var lines = p.Log.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(lines.Contains("count= 2"), $"the flour was not taken:\n{p.Log}\n{p.StdErr}");
        Assert.DoesNotContain(lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The pizza's cutting and topping steps by jump-and-click: the tomato, the knife pressed and moving
    /// in one call; a topping, taps on the pizza and one beside it (nothing lands there), the next button.
    /// </summary>
    [RealMouseTests.RealMouseFact]
    public void PizzaSteps_JumpAndClick_CutTheTomato_AndPutToppingsOnlyOnThePizza()
    {
        // Scene03: the tomato's button (457, 153), the knife (932, 440) by the board, drawn across it to (465, 475).
        var cut = DriveInTemp("pizza-cut", """
            "$1" "$2" --log --scene Scene03 --seconds 30 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            up
            tap 457 153
            sleep 0.5
            xdotool mousemove 932 440 mousedown 1 mousemove 915 445
            for i in $(seq 1 30); do xdotool mousemove $((915 - i * 15)) $((445 + i)); sleep 0.03; done
            xdotool mouseup 1
            w "count= 1" 1
            sleep 0.5
            kill $game 2>/dev/null
            wait $game
            exit 0
            """, """{"UnlockMode2": 5}""");
        Assert.True(cut.Log.Split('\n', StringSplitOptions.TrimEntries).Contains("count= 1"), $"the knife cut nothing:\n{cut.Log}\n{cut.StdErr}");

        // Scene06: the first topping (87, 313); the pizza is round around (727, 413), its crust's radius
        // about 245 and its collider's 182, so (905, 591), beside the crust, lies in the corner of a
        // square collider's; the next button (1180, 620).
        var toppings = DriveInTemp("pizza-toppings", """
            "$1" "$2" --log --scene Scene06 --seconds 60 --script "$3/scripts/pizza_b_scene06_mouse_watch.txt" --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            up
            tap 87 313; sleep 0.4
            tap 680 347; sleep 0.3
            tap 905 591; sleep 0.3
            tap 800 300; sleep 0.3
            tap 760 507; sleep 0.8
            tap 1180 620
            wait $game
            """, """{"UnlockMode2": 5}""");
        Assert.True(toppings.ExitCode == 0, $"exit {toppings.ExitCode}\n{toppings.Log}\n{toppings.StdErr}");
    }
}
