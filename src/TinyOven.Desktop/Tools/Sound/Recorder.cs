using System.Diagnostics;

namespace TinyOven.Desktop.Tools.Sound;

/// <summary>
/// Records what a <see cref="SoundServer"/>'s sink plays (its monitor, through parec) as mono 16-bit
/// samples, and when each sample was played on the wall clock: parec hands the samples over in blocks soon
/// after the last of each was played, so the earliest arrival tells the start. A record buffer of 20 ms
/// keeps a busy machine from losing samples on the way.
/// </summary>
public sealed class Recorder : IDisposable
{
    private readonly Process parec;
    private readonly Task reading;
    private readonly MemoryStream bytes = new();
    private readonly object gate = new();
    private double startEstimate = double.PositiveInfinity;
    private bool stopped;

    private Recorder(Process parec)
    {
        this.parec = parec;
        reading = Task.Run(Read);
    }

    public static Recorder Start(SoundServer server)
    {
        var psi = new ProcessStartInfo(SoundServer.Which("parec") ?? "parec")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-s", server.Address, "-d", server.Sink + ".monitor", "--raw", "--format=s16le",
            $"--rate={SoundServer.Rate}", "--channels=1", "--latency-msec=20" })
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        var recorder = new Recorder(p);
        // The monitor runs all the time; its first block says the recording is under way.
        var wait = Stopwatch.StartNew();
        while (recorder.SampleCount == 0 && !p.HasExited && wait.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(5);
        }
        return recorder;
    }

    public long SampleCount
    {
        get
        {
            lock (gate)
            {
                return bytes.Length / 2;
            }
        }
    }

    private void Read()
    {
        var stream = parec.StandardOutput.BaseStream;
        var buffer = new byte[8192];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            double now = WallClock.Seconds();
            lock (gate)
            {
                bytes.Write(buffer, 0, n);
                // A sample played at t arrives at or after t: the earliest arrival bounds the start best.
                double start = now - bytes.Length / 2 / (double)SoundServer.Rate;
                startEstimate = Math.Min(startEstimate, start);
            }
        }
    }

    /// <summary>Ends the recording and hands over everything recorded.</summary>
    public Recording Stop()
    {
        if (!stopped)
        {
            stopped = true;
            if (!parec.HasExited)
            {
                parec.Kill();
            }
            parec.WaitForExit(5000);
            reading.Wait(5000);
        }
        lock (gate)
        {
            var raw = bytes.GetBuffer();
            var samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 2);
            return new Recording(samples, SoundServer.Rate, startEstimate);
        }
    }

    public void Dispose()
    {
        Stop();
        parec.Dispose();
    }
}

/// <summary>Wall-clock seconds (Unix time), the clock that the recording and the game's side share.</summary>
public static class WallClock
{
    public static double Seconds() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}

/// <summary>Recorded samples and the wall-clock time (Unix seconds) at which the first was played.</summary>
public sealed record Recording(short[] Samples, int Rate, double Start)
{
    public double TimeOf(long index) => Start + index / (double)Rate;

    public long IndexAt(double wallSeconds) => (long)Math.Round((wallSeconds - Start) * Rate);

    public double Seconds => Samples.Length / (double)Rate;

    /// <summary>The samples as a mono 16-bit WAVE file, to listen to.</summary>
    public void WriteWav(string path) => File.WriteAllBytes(path, Audio.Synth.ToWav(Samples, Rate));

    /// <summary>Saves the recording as recording.wav in <paramref name="folder"/> (a failed check's evidence); its path.</summary>
    public string Keep(string folder)
    {
        string path = Path.Combine(folder, "recording.wav");
        WriteWav(path);
        return path;
    }
}
