using System.Globalization;
using System.Text.RegularExpressions;

namespace TinyOven.Desktop.Tests.Window;

/// <summary>
/// A still frame in the game's window costs the processor about what a bare window does: the frame loop
/// sleeps between frames instead of spinning. Both run one after the other in the same test, so the
/// machine's load falls on both alike; processor time, not wall time, is compared.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class IdleCostTests
{
    private const double Seconds = 3;

    [WindowFact]
    public void StillFrame_CostsAboutWhatABareWindowDoes()
    {
        double bare = Cpu("bare", "TINYOVEN_PROBE_BARE");
        double still = Cpu("idle", "TINYOVEN_PROBE_IDLE");
        // A loop that never sleeps spends about a whole core, the seconds of the run and more; a paced one
        // a small part of that. The margin is wide: twice the bare window and a tenth of a core besides.
        double limit = 2 * bare + 0.1 * Seconds;
        Assert.True(still <= limit, $"the still frame took {still:F2} s of processor time in {Seconds} s, the bare window {bare:F2} s (limit {limit:F2} s)");
    }

    private static double Cpu(string what, string variable)
    {
        using var dir = new TempFolder();
        WindowProbe.WriteArt(dir.Path);
        var run = VirtualScreen.RunProbe([dir.Path, Path.Combine(dir.Path, "shot.png"), "1280", "720"],
            environment: new Dictionary<string, string> { [variable] = Seconds.ToString(CultureInfo.InvariantCulture) });
        Assert.True(run.ExitCode == 0, $"{what} probe exited {run.ExitCode}: {run.StdErr}");
        var m = Report().Match(run.StdOut);
        Assert.True(m.Success && m.Groups[1].Value == what, $"no processor time from the {what} probe in:\n{run.StdOut}");
        return double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^(\w+): cpu ([0-9.]+) s in [0-9.]+ s$", RegexOptions.Multiline)]
    private static partial Regex Report();
}
