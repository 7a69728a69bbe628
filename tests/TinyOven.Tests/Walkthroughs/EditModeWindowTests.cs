using System.Text.RegularExpressions;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// --edit with a real X pointer and keys (xdotool on a virtual screen): the butter dragged to the right,
/// the flour picked and nudged a pixel right and ten up, and one Ctrl+Z. The scene file then differs from
/// the shipped one in exactly two numbers, and the reloaded scene shows them.
/// </summary>
public class EditModeWindowTests
{
    [RealMouseTests.RealMouseFact]
    public void DragNudgeAndUndo_WriteExactlyTheNumbersThatMoved_AndTheSceneReloadsWithThem()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-edit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string content = RepoPaths.CopyContent();
        string output = Path.Combine(temp, "out.txt");
        // In a 1280 x 720 window the butter sits at about (365, 540) and the flour at (925, 500).
        string drive = """
            "$1" "$2" --edit --scene Scene1 --seconds 16 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            for i in $(seq 1 300); do grep -q "i m in rotation0" "$5" && break; sleep 0.1; done
            sleep 1
            xdotool mousemove 365 540; sleep 0.2; xdotool mousedown 1
            for i in $(seq 1 10); do xdotool mousemove $((365 + i * 10)) 540; sleep 0.03; done
            sleep 0.3; xdotool mouseup 1
            sleep 1.5
            xdotool mousemove 925 500; sleep 0.2; xdotool click 1; sleep 0.3
            xdotool key Right; sleep 1
            xdotool keydown shift; sleep 0.1; xdotool key Up; sleep 0.1; xdotool keyup shift; sleep 1
            xdotool keydown ctrl; sleep 0.1; xdotool key z; sleep 0.1; xdotool keyup ctrl; sleep 1.5
            wait $game
            """;
        try
        {
            var p = WindowRun.Drive(drive, content, temp, output, 120);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{p.Log}\n{p.StdErr}");
            var shipped = File.ReadAllLines(Path.Combine(RepoPaths.Content, "scenes", "Scene1.scene.yaml"));
            var edited = File.ReadAllLines(Path.Combine(content, "scenes", "Scene1.scene.yaml"));
            Assert.Equal(shipped.Length, edited.Length);
            var changed = Enumerable.Range(0, shipped.Length).Where(i => shipped[i] != edited[i]).Select(i => (shipped[i], edited[i])).ToList();
            Assert.True(changed.Count == 2, $"changed lines:\n{string.Join("\n", changed)}\n{p.Log}");

            // The butter: x further right, y as it was, the line otherwise untouched.
            Assert.Equal("    position: [-3.8, -2.68]", changed[0].Item1);
            var butter = Regex.Match(changed[0].Item2, @"^    position: \[(-?[0-9.]+), -2\.68\]$");
            Assert.True(butter.Success && float.Parse(butter.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > -2.8f, changed[0].Item2);
            // The flour: a pixel (a hundredth) right; the ten pixels up were undone.
            Assert.Equal(("    position: [3.95, -1.95]", "    position: [3.96, -1.95]"), changed[1]);

            Assert.Equal(2, Regex.Matches(p.Log, "edit: 'Flour' placed in ").Count);
            Assert.True(Regex.Matches(p.Log, "live reload: scene 'Scene1' loaded again").Count >= 3, p.Log);
            Assert.EndsWith("edit: 'Flour' stands at (3.96, -1.95) in the scene as reloaded",
                p.Log.Split('\n').Last(l => l.StartsWith("edit: 'Flour' stands at", StringComparison.Ordinal)));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            Directory.Delete(temp, recursive: true);
        }
    }
}
