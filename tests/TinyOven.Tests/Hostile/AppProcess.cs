using System.Diagnostics;

namespace TinyOven.Tests.Hostile;

/// <summary>Runs the app as its own process, as a player would, with a time limit; a hang is a result, not a stuck test.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut, TimeSpan Took)
    {
        public string Output => StdOut + StdErr;
    }

    /// <param name="environment">Variables set for the app (after the display and the key of the developer's own are removed).</param>
    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 60, IReadOnlyDictionary<string, string>? environment = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // TINYOVEN_TEST_APP runs the rows against another build of the app (an older one, to see them fail there).
        psi.ArgumentList.Add(Environment.GetEnvironmentVariable("TINYOVEN_TEST_APP") ?? typeof(App).Assembly.Location);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("TINYOVEN_AD_SDK_KEY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool timedOut = !p.WaitForExit(timeoutSeconds * 1000);
        if (timedOut)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return new Result(timedOut ? -1 : p.ExitCode, stdout.Result, stderr.Result, timedOut, clock.Elapsed);
    }
}
