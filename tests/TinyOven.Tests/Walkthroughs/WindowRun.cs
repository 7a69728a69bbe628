using System.Diagnostics;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>Runs the app in a real window under a virtual X screen, as a player's machine would.</summary>
public static class WindowRun
{
    public static readonly string? SkipReason = FindSkipReason();

    private static string? FindSkipReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window walkthroughs run under xvfb-run on Linux";
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run")))
            {
                return null;
            }
        }
        return "xvfb-run not found: install the xvfb package to run window walkthroughs";
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <param name="onErrorLine">Told each line of standard error as it comes, while the app runs (to act on the running game).</param>
    /// <param name="wrapper">A command the app runs under inside the virtual screen (a namespace, a tracer), with its arguments.</param>
    /// <param name="environment">Variables set for the app (a sound server to play into, a state folder of the test's own).</param>
    public static Result App(IEnumerable<string> args, int timeoutSeconds = 180, Action<string>? onErrorLine = null, IEnumerable<string>? wrapper = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var authority = new AuthorityFile();
        foreach (var a in new[] { "-a", "-f", authority.Path, "-s", "-screen 0 1920x1080x24" }.Concat(wrapper ?? []).Concat([dotnet, typeof(TinyOven.App).Assembly.Location]))
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }
        // A real display of the developer's would make the test open windows on their desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = onErrorLine is null ? p.StandardError.ReadToEndAsync() : Task.Run(() =>
        {
            var all = new System.Text.StringBuilder();
            while (p.StandardError.ReadLine() is { } line)
            {
                all.AppendLine(line);
                onErrorLine(line);
            }
            return all.ToString();
        });
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the windowed run did not finish in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public sealed record Driven(int ExitCode, string Log, string StdErr);

    /// <summary>
    /// Runs a bash script on a 1280x720 virtual screen, for tests that drive the window with a real X pointer
    /// (xdotool). The script gets the dotnet host, the app, the content folder, a scratch folder and the file
    /// the game's output goes to as $1 to $5; the result carries that file's text.
    /// </summary>
    public static Driven Drive(string script, string content, string temp, string output, int timeoutSeconds,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true };
        using var authority = new AuthorityFile();
        foreach (var a in new[] { "-a", "-f", authority.Path, "-s", "-screen 0 1280x720x24", "bash", "-c", script, "drive",
            dotnet, typeof(TinyOven.App).Assembly.Location, content, temp, output })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the driven run did not finish in {timeoutSeconds} s");
        }
        return new Driven(p.ExitCode, File.Exists(output) ? File.ReadAllText(output) : "", err.Result);
    }
}

/// <summary>
/// The X authority file of one virtual screen, in a folder of the test's own. Left to itself xvfb-run makes
/// a folder for it and, when that folder cannot be removed at the end (something else on a shared machine
/// cleared the temp folder first), exits with 5 in place of the app's own code.
/// </summary>
internal sealed class AuthorityFile : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tinyoven-xauth-").FullName;

    public string Path => System.IO.Path.Combine(folder, "Xauthority");

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Already gone, or the screen still holds it: an empty folder in the temp folder is harmless.
        }
    }
}

/// <summary>A walkthrough in a real window; skipped, saying why, when no virtual screen can be had.</summary>
public sealed class WindowWalkthroughAttribute : FactAttribute
{
    public WindowWalkthroughAttribute()
    {
        if (WindowRun.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}
