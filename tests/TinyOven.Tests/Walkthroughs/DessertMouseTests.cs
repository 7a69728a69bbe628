using System.Buffers.Binary;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// Decorating and eating with a real X pointer (xdotool on a virtual screen): a click dresses the cake
/// and the next button carries it to the table, where a click on the camera saves a photo and a click on
/// every bite spot eats the cake to the celebration; the home click leaves the step.
/// </summary>
public class DessertMouseTests
{
    // Places in the 1280 x 720 window: the fruit card, the next button, the camera, the 36 bite spots
    // (content/scenes/Scene7.scene.yaml, world to window through the camera), the home button.
    private const string Drive = """
        "$1" "$2" --log --scene Scene6 --seconds 45 --content "$3" --settings "$4/settings.json" --pictures "$4/pictures" > "$5" 2>&1 &
        game=$!
        for i in $(seq 1 300); do grep -q "i m in rotation0" "$5" && break; sleep 0.1; done
        sleep 0.5
        click() { xdotool mousemove "$1" "$2"; sleep 0.05; xdotool mousedown 1; sleep 0.06; xdotool mouseup 1; sleep 0.08; }
        click 1120 220
        sleep 0.4
        click 827 600
        for i in $(seq 1 100); do grep -q "Sprite Change" "$5" && break; sleep 0.1; done
        sleep 3.5
        click 1193 167
        sleep 1
        for p in 497,527 554,527 611,527 669,527 726,527 783,527 497,480 554,480 611,480 669,480 726,480 783,480 \
                 497,433 554,433 611,433 669,433 726,433 783,433 497,387 554,387 611,387 669,387 726,387 783,387 \
                 497,340 554,340 611,340 669,340 726,340 783,340 554,293 611,293 669,293 726,293 611,247 669,247; do
            click "${p%,*}" "${p#*,}"
        done
        sleep 2.5
        click 1013 560
        sleep 2.5
        kill $game 2>/dev/null
        wait $game
        exit 0
        """;

    [RealMouseTests.RealMouseFact]
    public void DecoratingAndEating_WithTheMouse_DressesTheCake_TakesAPhoto_AndEatsItToTheCelebration()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-dessert-mouse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        string output = Path.Combine(temp, "out.txt");
        var p = WindowRun.Drive(Drive, RepoPaths.Content, temp, output, 150);
        var err = p.StdErr;
        string log = p.Log;
        var lines = log.Split('\n', StringSplitOptions.TrimEntries);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{log}\n{err}");

        Assert.Contains("Sprite Change", lines);
        Assert.Equal(Enumerable.Range(1, 36).Select(n => "Count=" + n), lines.Where(l => l.StartsWith("Count=", StringComparison.Ordinal)));
        // Home leads on (the headless walkthrough checks that it is the mode selection that opens).
        Assert.DoesNotContain(lines, l => l.StartsWith("scene 'MainSelection' not found", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("fault:", StringComparison.Ordinal));

        // The photo: one new PNG in the pictures folder, of the window's size.
        var photo = Assert.Single(Directory.GetFiles(Path.Combine(temp, "pictures"), "cake *.png"));
        byte[] png = File.ReadAllBytes(photo);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        Assert.Equal((1280, 720), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        Assert.Contains(lines, l => l.StartsWith("photo: saved ", StringComparison.Ordinal) && l.EndsWith("(1280x720)", StringComparison.Ordinal));
        Directory.Delete(temp, recursive: true);
    }
}
