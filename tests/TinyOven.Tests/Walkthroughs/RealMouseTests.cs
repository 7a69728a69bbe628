namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The mouse path end to end: a real X pointer (xdotool on a virtual screen) picks the butter up and drops
/// it into the bowl, and the recipe counts it. Scripts drive the platform's pointer directly; only this test
/// goes through the window's own mouse reading.
/// </summary>
public class RealMouseTests
{
    private static readonly string? SkipReason = WindowRun.SkipReason
        ?? (HasTool("xdotool") ? null : "xdotool not found: install the xdotool package to drive a real mouse in the window test");

    private static bool HasTool(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    public sealed class RealMouseFactAttribute : FactAttribute
    {
        public RealMouseFactAttribute()
        {
            if (SkipReason is { } reason)
            {
                Skip = reason;
            }
        }
    }

    public sealed class RealMouseTheoryAttribute : TheoryAttribute
    {
        public RealMouseTheoryAttribute()
        {
            if (SkipReason is { } reason)
            {
                Skip = reason;
            }
        }
    }

    [RealMouseFact]
    public void DraggingTheButterWithTheMouse_DropsItInTheBowl()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-mouse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string output = Path.Combine(temp, "out.txt");
        // The butter sits at about (365, 540) and the bowl's mouth at (645, 420) in a 1280 x 720 window.
        // The game's first-frame line says the art is loaded and the scene is live.
        string drive = """
            "$1" "$2" --log --scene Scene1 --seconds 20 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            for i in $(seq 1 300); do grep -q "i m in rotation0" "$5" && break; sleep 0.1; done
            sleep 0.5
            xdotool mousemove 365 540; sleep 0.2; xdotool mousedown 1
            for i in $(seq 1 20); do xdotool mousemove $((365 + i * 14)) $((540 - i * 6)); sleep 0.03; done
            sleep 0.3; xdotool mouseup 1
            wait $game
            """;
        var p = WindowRun.Drive(drive, RepoPaths.Content, temp, output, 120);
        var err = p.StdErr;
        string log = p.Log;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{log}\n{err}");
        Assert.Contains("count= 1", log.Split('\n', StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// The toppings and the eating with a real X pointer: three toppings clicked onto the pizza, the next
    /// button, the eight-slice cut, fifteen bites all over the pizza and the home button, while a script that
    /// moves nothing itself checks each topping and each bite above the last (pizza_b_mouse_watch.txt).
    /// </summary>
    [RealMouseFact]
    public void PlacingToppingsAndEatingWithTheMouse_PlaysToTheEnd()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-mouse-pizza-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        File.WriteAllText(Path.Combine(temp, "settings.json"), """{"UnlockMode2": 5}""");
        string output = Path.Combine(temp, "out.txt");
        // A 1280 x 720 window shows the 1920 x 1080 frame at two thirds. In Scene06 the first topping button
        // is at (87, 313), the fourth (under it, in the row below the shelf) at (87, 447), the pizza around
        // (727, 413), the next button at (1180, 620); in Scene08 the eight-slice button (the third of the
        // column) is at (100, 587); in Scene09 the camera looks at
        // the pizza, so it is around the window's centre, and the home button is where the next one was.
        string drive = """
            "$1" "$2" --log --scene Scene06 --seconds 120 --script "$3/scripts/pizza_b_mouse_watch.txt" --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            for i in $(seq 1 300); do grep -q "rasterised" "$5" && break; sleep 0.1; done
            sleep 1.5
            click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool click 1; sleep "${3:-0.35}"; }
            click 87 313
            click 680 347; click 800 300
            click 87 447
            click 760 507
            sleep 0.5
            click 1180 620 2.5
            click 100 587 1.5
            click 1180 620 4.5
            for p in "640 360" "560 300" "720 420" "600 460" "700 280" "520 380" "760 340" "640 250" "640 470" \
                     "560 420" "720 300" "500 320" "780 400" "620 330" "660 400"; do click $p 0.3; done
            sleep 1.2
            click 1180 620 0.1
            wait $game
            """;
        var p = WindowRun.Drive(drive, RepoPaths.Content, temp, output, 180);
        var err = p.StdErr;
        string log = p.Log;
        var lines = log.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{log}\n{err}");
        foreach (var line in new[] { "in List0", "Scene9", "in List2", "value=1", "value=15" })
        {
            Assert.True(lines.Contains(line), $"\"{line}\" missing in:\n{log}");
        }
        string saved = File.ReadAllText(Path.Combine(temp, "settings.json"));
        Assert.Contains("\"Scene06\": 1", saved);
        Assert.Contains("\"Scene08\": 1", saved);
        Assert.DoesNotContain("not found", log);
        Assert.DoesNotContain("fault:", log);
        Directory.Delete(temp, recursive: true);
    }
}
