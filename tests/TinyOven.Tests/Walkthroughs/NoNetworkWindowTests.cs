using System.Diagnostics;
using TinyOven.Platform.Scripting;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// Both modes played whole in the window with no network for the game's process (a network namespace of
/// its own, which has only a loopback that is down), traced for every connect it makes: the only ones
/// allowed are to local sockets (the X server, the sound server). An ad, a drawing or a link that tried
/// the network would show here as an attempt, whether or not it could have got through.
/// </summary>
public sealed class NoNetworkWindowTests : IDisposable
{
    public static readonly string? SkipReason = WindowRun.SkipReason ?? FindSkipReason();

    private readonly string temp = Directory.CreateTempSubdirectory("tinyoven-no-network-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static string? FindSkipReason()
    {
        try
        {
            var psi = new ProcessStartInfo("unshare", ["-rn", "strace", "-f", "-e", "trace=connect", "-o", "/dev/null", "true"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "cannot trace a process in a network namespace of its own here (unshare -rn strace): " + err.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "unshare or strace is missing (packages util-linux, strace): " + e.Message;
        }
    }

    public static TheoryData<string> Modes => ["dessert", "pizza"];

    [OfflineWindowTheory]
    [MemberData(nameof(Modes))]
    public void WholeMode_InTheWindow_WithoutNetwork_NeverTriesToConnect(string mode)
    {
        string script = Path.Combine(RepoPaths.Content, "scripts", "pizza_b_mode.txt");
        if (mode == "dessert")
        {
            var chain = ScriptChain.Load(FullDessertWalkthroughTests.Chain, out var errors);
            Assert.True(chain != null, string.Join("\n", errors));
            script = Path.Combine(temp, "dessert.txt");
            File.WriteAllText(script, chain.Text);
        }
        string trace = Path.Combine(temp, "connect.trace");
        var r = WindowRun.App(
            [
                "--script", script,
                "--seconds", "400",
                "--content", RepoPaths.Content,
                "--settings", Path.Combine(temp, "settings.json"),
                "--pictures", Path.Combine(temp, "pictures"),
            ],
            timeoutSeconds: 600,
            wrapper: ["unshare", "-rn", "strace", "-f", "--seccomp-bpf", "-qq", "-e", "trace=connect", "-o", trace]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var connects = File.ReadAllLines(trace).Where(l => l.Contains("connect(", StringComparison.Ordinal)).ToList();
        // The window's own connection to the X server is one: the trace saw the game's process.
        Assert.Contains(connects, l => l.Contains("X11-unix", StringComparison.Ordinal));
        Assert.All(connects, l => Assert.Contains("sa_family=AF_UNIX", l, StringComparison.Ordinal));
    }
}

/// <summary>A window theory that skips, saying why, without a virtual screen or a way to trace it offline.</summary>
public sealed class OfflineWindowTheoryAttribute : TheoryAttribute
{
    public OfflineWindowTheoryAttribute()
    {
        if (NoNetworkWindowTests.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
