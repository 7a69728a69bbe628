using System.Diagnostics;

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

    [RealMouseFact]
    public void DraggingTheButterWithTheMouse_DropsItInTheBowl()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-mouse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string output = Path.Combine(temp, "out.txt");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // The butter sits at about (365, 540) and the bowl's mouth at (645, 420) in a 1280 x 720 window.
        // The game's first-frame line says the art is loaded and the scene is live.
        string drive = """
            "$1" "$2" --scene Scene1 --seconds 20 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            for i in $(seq 1 300); do grep -q "i m in rotation0" "$5" && break; sleep 0.1; done
            sleep 0.5
            xdotool mousemove 365 540; sleep 0.2; xdotool mousedown 1
            for i in $(seq 1 20); do xdotool mousemove $((365 + i * 14)) $((540 - i * 6)); sleep 0.03; done
            sleep 0.3; xdotool mouseup 1
            wait $game
            """;
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", drive, "drive",
            dotnet, typeof(TinyOven.App).Assembly.Location, RepoPaths.Content, temp, output })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the mouse-driven run did not finish in 120 s");
        }
        string log = File.ReadAllText(output);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{log}\n{err.Result}");
        Assert.Contains("count= 1", log.Split('\n', StringSplitOptions.TrimEntries));
    }
}
