using TinyOven.Desktop.Tests.Window;

namespace TinyOven.Desktop.Tests.Audio;

/// <summary>The sound backend on a real (null) ALSA device, in a window under a virtual screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests
{
    [WindowFact]
    public void OneShotsEndByThemselves_LoopsPlayOn()
    {
        using var dir = new TempFolder();
        AudioProbe.WriteSounds(dir.Path);
        // ALSA's null device takes the samples, so the test needs no sound card.
        File.WriteAllText(Path.Combine(dir.Path, ".asoundrc"), "pcm.!default { type null }\n");
        var run = VirtualScreen.RunProbe([dir.Path], mode: "audio", home: dir.Path);
        Assert.True(run.ExitCode == 0, run.StdErr);
        if (run.StdErr.Contains("audio: no sound device", StringComparison.Ordinal))
        {
            // Without ALSA's null plugin the game runs silent: that path is checked instead.
            Assert.Contains("backend False; at start blip True, hum True", run.StdOut);
            return;
        }
        Assert.Contains("backend True; at start blip True, hum True", run.StdOut);
        Assert.Contains("after 0.5 s blip False, hum True", run.StdOut);
    }
}
