/*
 * Runs the app in a virtual X window through WindowRun and judges it from outside, by exit code,
 * printed lines, stored settings and a screenshot. One test plays two scripts in turn against the
 * same settings file, so the second launch starts from what the first one stored. The other hands
 * WindowRun.Drive a bash script that clicks with xdotool and reads the game's output to know when
 * to click next.
 */
namespace TinyOven.Tests.Walkthroughs;

/// <summary>The way in, in a real window under a virtual X screen: the scripted walkthrough twice, and a real mouse.</summary>
public class ShellWindowTests
{
    /// <summary>
    /// The window's own reason comes first, so xdotool is looked for only once xvfb-run has been
    /// found. Empty PATH entries are passed over, as combining one would give a bare "xdotool" in
    /// the current directory.
    /// </summary>
    private static readonly string? MouseSkipReason = WindowRun.SkipReason
        ?? ((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")))
            ? null : "xdotool not found: install the xdotool package to drive a real mouse in the window test");

    public sealed class ShellMouseFactAttribute : FactAttribute
    {
        public ShellMouseFactAttribute()
        {
            if (MouseSkipReason is { } reason)
            {
                Skip = reason;
            }
        }
    }

    private static string Temp()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-shell-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        return temp;
    }

    [WindowWalkthrough]
    public void Walkthrough_FromAFreshInstall_AndTheSecondLaunch_PlayInTheWindow()
    {
        string temp = Temp();
        // The folder is new, so no settings exist yet: that makes the first launch a fresh
        // install.
        string settings = Path.Combine(temp, "settings.json");
        string shot = Path.Combine(temp, "end.png");
        string Script(string name) => Path.Combine(RepoPaths.Content, "scripts", name);

        var first = WindowRun.App(["--script", Script("shell_walkthrough.txt"), "--seconds", "90", "--content", RepoPaths.Content, "--settings", settings, "--screenshot", shot]);

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.StdErr}");
        var lines = first.StdOut.Split('\n', StringSplitOptions.TrimEntries);
        // The whole filtered sequence is compared, so an extra, missing or reordered "Sel " line
        // fails.
        Assert.Equal(["Sel Count=1", "Sel Count=2", "Sel Count3 =2"], lines.Where(l => l.StartsWith("Sel ", StringComparison.Ordinal)));
        string stored = File.ReadAllText(settings);
        Assert.Contains("\"UnlockMode2\": 5", stored);
        Assert.Contains("\"cake2\": 5", stored);
        Assert.True(new FileInfo(shot).Length > 10_000, "the last frame was not saved");

        var second = WindowRun.App(["--script", Script("shell_second_run.txt"), "--seconds", "40", "--content", RepoPaths.Content, "--settings", settings]);

        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.StdErr}");
        Assert.DoesNotContain("ads: showing", second.StdErr);
    }

    [ShellMouseFact]
    public void TheMenusPlayButton_AndTheCarouselArrows_AnswerARealMouse()
    {
        string temp = Temp();
        // The script's w function polls this file for up to about 30 s until enough lines hold a
        // text. The counts run from the start of the game, so the wait for 6 is the mode
        // selection's one line plus the carousel's five.
        string output = Path.Combine(temp, "out.txt");
        // In a 1280 x 720 window: the play button at (640, 460), the cake plate at (360, 373), the right
        // arrow at (1147, 387), the left arrow at (133, 387). The picture helpers' enable lines say which
        // scene is up: one "(0.00, 0.00, 0.00)" on the mode selection, five more on the carousel.
        string drive = """
            "$1" "$2" --log --scene MainMenu --seconds 40 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            click() { xdotool mousemove "$1" "$2"; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; }
            out="$5"
            w() { for i in $(seq 1 300); do [ "$(grep -c -F -- "$1" "$out")" -ge "$2" ] && return 0; sleep 0.1; done; return 1; }
            w "i m in rotation0" 1; sleep 0.5
            click 640 460
            w "(0.00, 0.00, 0.00)" 1; sleep 0.8
            click 360 373
            w "(0.00, 0.00, 0.00)" 6; sleep 0.8
            click 1147 387
            w "Sel Count=1" 1; sleep 0.8
            click 133 387
            w "Sel Count3 =1" 1
            sleep 0.3
            kill $game
            wait $game
            exit 0
            """;
        // The script kills the game and ends with exit 0, so the exit code does not tell how the
        // game ended; the "Sel " lines show that the arrow clicks were answered.
        var p = WindowRun.Drive(drive, RepoPaths.Content, temp, output, 120);
        var err = p.StdErr;
        var log = p.Log.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{string.Join("\n", log)}\n{err}");
        Assert.Equal(["Sel Count=1", "Sel Count3 =1"], log.Where(l => l.StartsWith("Sel ", StringComparison.Ordinal)));
    }
}
