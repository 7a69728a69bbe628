namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The window's manners with real X input (xdotool on a virtual screen), on fixture scenes written into a
/// temporary content folder: quick clicks and key taps all count, Escape presses a step's back button, and
/// a screenshot that cannot be saved has its own exit code.
/// </summary>
public sealed class DesktopMannersWindowTests : IDisposable
{
    private readonly string content = Path.Combine(Path.GetTempPath(), "tinyoven-manners-" + Guid.NewGuid().ToString("N"));

    public DesktopMannersWindowTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "art"));
        File.Copy(Path.Combine(RepoPaths.Content, "project.yaml"), Path.Combine(content, "project.yaml"));
        File.Copy(Path.Combine(RepoPaths.Content, "art", "ui", "btn_back.svg"), Path.Combine(content, "art", "btn_back.svg"));
        // Every click on the big button and every press of the back button counts a line "count= N".
        Scene("Counting", """
              - name: Counter
                components:
                  - type: EventFun
              - name: Big
                components:
                  - { type: Image, sprite: btn_back, size: [600, 600] }
                  - type: Button
                    size: [600, 600]
                    onClick:
                      - {target: Counter, component: EventFun, method: TriggerCount_fun}
              - name: Back
                components:
                  - { type: Image, sprite: btn_back, anchor: [0, 0], position: [120, 120], size: [160, 160] }
                  - type: Button
                    backKey: true
                    anchor: [0, 0]
                    position: [120, 120]
                    size: [160, 160]
                    onClick:
                      - {target: Counter, component: EventFun, method: TriggerCount_fun}
            """);
        // A step with a back button that leaves for "Landing", which says it has started.
        Scene("Step", """
              - name: Back
                components:
                  - { type: Image, sprite: btn_back, anchor: [0, 0], position: [120, 120], size: [160, 160] }
                  - type: Button
                    backKey: true
                    anchor: [0, 0]
                    position: [120, 120]
                    size: [160, 160]
                    onClick:
                      - {target: Back, component: nxtbtn, method: back_btn}
                  - { type: nxtbtn, scene_name: Landing }
            """);
        Scene("Landing", """
              - name: Pulse
                components:
                  - { type: Scale_script, scale_pos: [1.1, 1.1] }
            """);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    private void Scene(string name, string objects) =>
        File.WriteAllText(Path.Combine(content, "scenes", name + ".scene.yaml"), $$"""
            objects:
              - name: Main Camera
                tag: MainCamera
                position: [0, 0, -10]
                components:
                  - { type: Camera, orthographicSize: 5.4, background: "#FFE9D6" }
            {{objects}}
            """);

    /// <summary>Starts the game at <paramref name="scene"/> in a 1280 x 720 window, waits until it has drawn, runs the xdotool lines, and returns its output.</summary>
    private (int Exit, string Output) Drive(string scene, double seconds, string xdotool, params string[] more)
    {
        string temp = Path.Combine(content, "run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string output = Path.Combine(temp, "out.txt");
        string extra = string.Join(' ', more.Select(m => "'" + m + "'"));
        string drive = $$"""
            "$1" "$2" --log --scene {{scene}} --seconds {{seconds}} --content "$3" --settings "$4/settings.json" {{extra}} > "$5" 2>&1 &
            game=$!
            for i in $(seq 1 300); do grep -q "^art: " "$5" && break; sleep 0.1; done
            sleep 0.8
            {{xdotool}}
            wait $game
            """;
        var p = WindowRun.Drive(drive, content, temp, output, 120);
        var err = p.StdErr;
        return (p.ExitCode, p.Log + err);
    }

    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.TrimEntries);

    [RealMouseTests.RealMouseFact]
    public void QuickClicksAndKeyTaps_AllCount()
    {
        // xdotool click and key send the press and the release back to back: both land between two frames.
        var (exit, output) = Drive("Counting", 9, """
            xdotool mousemove 640 360
            for i in $(seq 1 10); do xdotool click 1; sleep 0.15; done
            for i in $(seq 1 10); do xdotool key Escape; sleep 0.15; done
            for i in $(seq 1 10); do xdotool key F11; sleep 0.25; done
            """);
        Assert.True(exit == 0, output);
        var lines = Lines(output);
        Assert.True(lines.Contains("count= 20") && !lines.Contains("count= 21"), output);
        Assert.True(lines.Count(l => l.StartsWith("window: ", StringComparison.Ordinal)) == 10, output);
    }

    [RealMouseTests.RealMouseFact]
    public void Escape_OnAStepWithABackButton_LeavesIt()
    {
        var (exit, output) = Drive("Step", 4, "xdotool mousemove 640 360 key Escape");
        Assert.True(exit == 0, output);
        Assert.Contains("i m in rotation0", Lines(output));
    }

    [RealMouseTests.RealMouseFact]
    public void ScreenshotThatCannotBeSaved_ExitsWithItsOwnCode()
    {
        // A file where the folder should be: the picture cannot be written there.
        string blocker = Path.Combine(content, "blocker");
        File.WriteAllText(blocker, "");
        var (exit, output) = Drive("Landing", 1, "true", "--screenshot", Path.Combine(blocker, "shot.png"));
        Assert.True(exit == 4, $"exit {exit}\n{output}");
        Assert.Contains(Lines(output), l => l.StartsWith("screenshot: could not write", StringComparison.Ordinal));
    }
}
