using System.Diagnostics;

namespace TinyOven.Desktop.Tests.Window;

/// <summary>Runs this test assembly's window probe in a real window under xvfb-run.</summary>
public static class VirtualScreen
{
    public static readonly string? SkipReason = FindSkipReason();

    private static string? FindSkipReason()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "window tests run under xvfb-run on Linux";
        }
        if (Which("xvfb-run") is null)
        {
            return "xvfb-run not found: install the xvfb package to run window tests";
        }
        return Which("xauth") is null ? "xauth not found: install the xauth package (xvfb-run needs it) to run window tests" : null;
    }

    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
            {
                return Path.Combine(dir, tool);
            }
        }
        return null;
    }

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs `probe ARGS` in a child process; under a virtual screen unless <paramref name="noDisplay"/>.</summary>
    public static Result RunProbe(IEnumerable<string> args, bool noDisplay = false, int timeoutSeconds = 120, string mode = "probe", string? home = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string self = typeof(VirtualScreen).Assembly.Location;
        var psi = new ProcessStartInfo(noDisplay ? dotnet : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The X authority file goes in a folder of ours: xvfb-run's own folder for it, when something on a
        // shared machine clears the temp folder first, makes it exit with 5 in place of the probe's code.
        string authority = Directory.CreateTempSubdirectory("tinyoven-xauth-").FullName;
        if (!noDisplay)
        {
            foreach (var a in new[] { "-a", "-f", Path.Combine(authority, "Xauthority"), "-s", "-screen 0 1920x1080x24", dotnet })
            {
                psi.ArgumentList.Add(a);
            }
        }
        psi.ArgumentList.Add(self);
        psi.ArgumentList.Add(mode);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }
        if (home != null)
        {
            psi.Environment["HOME"] = home;
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"the window probe did not finish in {timeoutSeconds} s");
            }
            return new Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally
        {
            try
            {
                Directory.Delete(authority, recursive: true);
            }
            catch (IOException)
            {
                // An empty folder left in the temp folder is harmless.
            }
        }
    }
}

/// <summary>
/// Window tests run one at a time: each starts its own virtual screen, and xvfb-run -a picking a free
/// display number races when two start at once.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}

/// <summary>A fact that needs a real window; skipped, saying why, when no virtual screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory that needs a real window; skipped, saying why, when no virtual screen can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualScreen.SkipReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A fact about Linux display handling; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "checks the Linux display variables";
        }
    }
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tinyoven-desktop-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
