using System.Runtime.InteropServices;
using TinyOven.Desktop.Tests.Window;

namespace TinyOven.Desktop.Tests.Audio;

/// <summary>The sound backend on a real (null) ALSA device, in a window under a virtual screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests
{
    [AudioFact]
    public void OneShotsEndByThemselves_LoopsPlayOn()
    {
        using var dir = new TempFolder();
        AudioProbe.WriteSounds(dir.Path);
        // ALSA's null device takes the samples, so the test needs no sound card.
        File.WriteAllText(Path.Combine(dir.Path, ".asoundrc"), "pcm.!default { type null }\n");
        var run = VirtualScreen.RunProbe([dir.Path], mode: "audio", home: dir.Path);
        Assert.True(run.ExitCode == 0, run.StdErr);
        // The machine has a sound library, so a silent run here is a fault, not a pass of the silent path.
        Assert.DoesNotContain("audio: no sound device", run.StdErr);
        Assert.Contains("backend True; at start blip True, hum True", run.StdOut);
        Assert.Contains("after 0.5 s blip False, hum True", run.StdOut);
    }
}

/// <summary>
/// A fact that plays through a real sound device; skipped, saying why, without a virtual screen or without
/// a sound library for the window's audio to open (ALSA's, whose null device needs no sound card, or PulseAudio's).
/// </summary>
public sealed class AudioFactAttribute : FactAttribute
{
    public AudioFactAttribute()
    {
        if (VirtualScreen.SkipReason is { } reason)
        {
            Skip = reason;
        }
        else if (!HasSoundLibrary())
        {
            Skip = "no sound library (libasound.so.2 or libpulse.so.0): install libasound2 to test the sound device";
        }
    }

    private static bool HasSoundLibrary()
    {
        foreach (var name in new[] { "libasound.so.2", "libpulse.so.0" })
        {
            if (NativeLibrary.TryLoad(name, out var handle))
            {
                NativeLibrary.Free(handle);
                return true;
            }
        }
        return false;
    }
}
