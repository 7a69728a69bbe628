using System.Diagnostics;

namespace TinyOven.Desktop.Tools.Sound;

/// <summary>
/// A sound server that plays into nothing but can be listened to: a PulseAudio null sink, on a daemon of
/// our own (its own runtime folder; nothing of the user's sound set-up is touched) or on the private daemon
/// that CI started and named in <see cref="SharedServerVariable"/>. Each instance has a sink of its own, so
/// two games measured at once never hear each other. A game run with <see cref="Environment"/> plays into
/// the sink; <see cref="Recorder"/> records its monitor.
/// </summary>
public sealed class SoundServer : IDisposable
{
    /// <summary>Set by .ci/run to the address of the daemon it started ("unix:/path/native").</summary>
    public const string SharedServerVariable = "TINYOVEN_SOUND_SERVER";

    public const int Rate = 44100;

    private readonly Process? daemon;
    private readonly string? folder;
    private readonly string? module;

    private SoundServer(string address, string sink, Process? daemon, string? folder, string? module)
    {
        Address = address;
        Sink = sink;
        this.daemon = daemon;
        this.folder = folder;
        this.module = module;
    }

    /// <summary>"unix:/path": what PULSE_SERVER takes.</summary>
    public string Address { get; }

    public string Sink { get; }

    /// <summary>The variables that send a game's sound here (and nowhere else).</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = Address,
        ["PULSE_SINK"] = Sink,
    };

    /// <summary>Why no server can be had here, or null when one can (the tools are installed).</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the sound recordings use PulseAudio on Linux";
        }
        foreach (var tool in new[] { "pulseaudio", "pactl", "parec" })
        {
            if (Which(tool) is null && !(tool == "pulseaudio" && Shared() is not null))
            {
                return $"{tool} not found: install the Debian packages pulseaudio and pulseaudio-utils to record the game's sound";
            }
        }
        return null;
    }

    private static string? Shared() => System.Environment.GetEnvironmentVariable(SharedServerVariable) is { Length: > 0 } s ? s : null;

    /// <summary>A null sink of our own, on CI's daemon when it runs, else on a new private daemon; null with the reason when neither works.</summary>
    public static SoundServer? Start(out string reason)
    {
        if (Unavailable() is { } missing)
        {
            reason = missing;
            return null;
        }
        string sink = "tinyoven_" + Guid.NewGuid().ToString("N")[..10];
        if (Shared() is { } shared)
        {
            var (ok, output) = Pactl(shared, "load-module", "module-null-sink", $"sink_name={sink}", $"rate={Rate}", "channels=2");
            if (ok)
            {
                reason = "";
                return new SoundServer(shared, sink, null, null, output.Trim());
            }
            reason = $"the sound server {shared} would not take a sink: {output.Trim()}";
            return null;
        }
        return StartDaemon(sink, out reason);
    }

    private static SoundServer? StartDaemon(string sink, out string reason)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tinyoven-pulse-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        string socket = Path.Combine(dir, "native");
        var psi = new ProcessStartInfo(Which("pulseaudio")!)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // -n: none of the system's configuration (no real devices, no session bus); only what is loaded here.
        // Idle for half a minute (the test or bench that started it was killed), it ends by itself.
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=30", "--disallow-exit", "--use-pid-file=no",
            "--log-target=stderr", "--log-level=error",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
            "-L", $"module-null-sink sink_name={sink} rate={Rate} channels=2" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "runtime");
        psi.Environment["PULSE_STATE_PATH"] = Path.Combine(dir, "state");
        psi.Environment["HOME"] = dir;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        Process daemon;
        try
        {
            daemon = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            reason = $"pulseaudio would not start: {e.Message}";
            TryDelete(dir);
            return null;
        }
        var errors = daemon.StandardError.ReadToEndAsync();
        _ = daemon.StandardOutput.ReadToEndAsync();
        string address = "unix:" + socket;
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed.TotalSeconds < 10)
        {
            if (daemon.HasExited)
            {
                reason = $"pulseaudio exited at once ({daemon.ExitCode}): {errors.Result.Trim()}";
                TryDelete(dir);
                return null;
            }
            if (File.Exists(socket) && Pactl(address, "info").Ok)
            {
                reason = "";
                return new SoundServer(address, sink, daemon, dir, null);
            }
            Thread.Sleep(50);
        }
        daemon.Kill();
        daemon.WaitForExit();
        reason = $"pulseaudio did not answer within 10 s: {errors.Result.Trim()}";
        TryDelete(dir);
        return null;
    }

    internal static (bool Ok, string Output) Pactl(string server, params string[] args)
    {
        var psi = new ProcessStartInfo(Which("pactl") ?? "pactl")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add(server);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            return (false, "pactl did not answer within 10 s");
        }
        return (p.ExitCode == 0, p.ExitCode == 0 ? output.Result : errors.Result + output.Result);
    }

    public static string? Which(string tool)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
            {
                return Path.Combine(dir, tool);
            }
        }
        return null;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover runtime folder in the temp folder is harmless.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        if (module != null)
        {
            Pactl(Address, "unload-module", module);
        }
        if (daemon != null)
        {
            if (!daemon.HasExited)
            {
                daemon.Kill();
                daemon.WaitForExit(5000);
            }
            daemon.Dispose();
        }
        if (folder != null)
        {
            TryDelete(folder);
        }
    }
}
