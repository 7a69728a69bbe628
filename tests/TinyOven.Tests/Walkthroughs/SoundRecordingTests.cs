using System.Globalization;
using TinyOven.Desktop.Tools.Sound;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The game's sound as it leaves the window, recorded from a private sound server's null sink and held
/// against the clips the synthesiser renders: the first scene is heard, music runs without a tick and on
/// across a scene that plays the same tune, a tap is heard at once, and the sound switch silences all.
/// </summary>
[Collection(SoundRecordings.Name)]
public sealed class SoundRecordingTests
{
    private const int Rate = SoundServer.Rate;

    /// <summary>The app with a script of <paramref name="lines"/> and <paramref name="args"/>, recorded.</summary>
    private static SoundRun.Heard WithScript(string lines, params string[] args)
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-sound-script-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(temp);
        string script = Path.Combine(temp, "script.txt");
        File.WriteAllText(script, lines);
        var heard = SoundRun.App([.. args, "--script", script]);
        Assert.True(heard.Run.ExitCode == 0, heard.Run.StdErr);
        return heard;
    }

    [SoundFact]
    public void NormalStart_TheSplashChimeIsHeard()
    {
        var heard = SoundRun.App(["--seconds", "1.6"]);
        Assert.True(heard.Run.ExitCode == 0, heard.Run.StdErr);
        var s = heard.Recording.Samples;
        long first = SoundMeasure.FirstSound(s);
        Assert.True(first >= 0, "the splash played nothing that reached the sound server\n" + heard.Run.StdErr);
        var follow = SoundMeasure.Follow(s, SoundRun.Clip("logo_chime"), first, first + Rate);
        Assert.True(follow.Slips.Count == 0 && follow.UnmatchedSamples == 0,
            $"the first second is not the chime: {follow.Slips.Count} jumps, {SoundRun.Ms(follow.UnmatchedSamples):F0} ms unlike it");
    }

    /// <summary>
    /// A test machine busy with other work can leave the sound device waiting for a moment, which is heard
    /// just like a tick of the game's own: a recording with faults is made again, up to three in all, and
    /// every run's faults are reported. The ticks these tests were written for came dozens a minute.
    /// </summary>
    private static void HeardCleanly(Func<string?> run)
    {
        var faults = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            if (run() is not { } fault)
            {
                return;
            }
            faults.Add($"run {i + 1}: {fault}");
        }
        Assert.Fail(string.Join("\n", faults));
    }

    private static string Jumps(FollowResult follow, long first) => string.Join(", ",
        follow.Slips.Select(j => $"{SoundRun.Ms(j.At - first) / 1000:F2} s by {SoundRun.Ms(j.Samples):F1} ms"));

    [SoundFact]
    public void MenuMusic_ThirtySeconds_IsItsClipWithoutATick() => HeardCleanly(() =>
    {
        // The menu as the first scene: its tune starts before the sound device opens, and is heard all the same.
        var heard = SoundRun.App(["--scene", "MainMenu", "--seconds", "31"]);
        Assert.True(heard.Run.ExitCode == 0, heard.Run.StdErr);
        var s = heard.Recording.Samples;
        long first = SoundMeasure.FirstSound(s), last = SoundMeasure.LastSound(s);
        Assert.True(first >= 0 && last - first > 29 * Rate, $"heard {SoundRun.Ms(Math.Max(0, last - first)) / 1000:F1} s of the menu's 31 s");
        var follow = SoundMeasure.Follow(s, SoundRun.Clip("tune_menu"), first, last - Rate / 5);
        var ticks = SoundMeasure.Ticks(s, Rate);
        if (follow.Slips.Count == 0 && follow.UnmatchedSamples == 0 && ticks.Count == 0)
        {
            return null;
        }
        return $"the tune jumped at [{Jumps(follow, first)}]; not the tune at [" + string.Join(", ",
            follow.Unmatched.Select(u => $"{SoundRun.Ms(u.Start - first) / 1000:F2} s for {SoundRun.Ms(u.Length):F0} ms")) +
            "]; runs of zeros at [" + string.Join(", ", ticks.Select(t => $"{SoundRun.Ms(t.Start - first) / 1000:F2} s ({SoundRun.Ms(t.Length):F1} ms)")) +
            $"]; recording in {heard.Recording.Keep(heard.Temp)}";
    });

    [SoundFact]
    public void SceneChange_ToASceneWithTheSameTune_TheTunePlaysOn() => HeardCleanly(() =>
    {
        var heard = WithScript("expect scene MainMenu\nwait 2\ntap Play\nexpect scene MainSelection within 3\nwait 2.5\n", "--scene", "MainMenu", "--seconds", "12");
        var s = heard.Recording.Samples;
        long first = SoundMeasure.FirstSound(s), last = SoundMeasure.LastSound(s);
        Assert.True(SoundRun.Ms(last - first) > 6500, $"the tune stopped after {SoundRun.Ms(last - first) / 1000:F1} s");
        // The menu's tune from its first note to the end of the run: the play button's hop is heard over
        // it for a moment; the switch to the mode selection 2 s later is not heard at all.
        var follow = SoundMeasure.Follow(s, SoundRun.Clip("tune_menu"), first, last - Rate / 5);
        var silences = SoundMeasure.QuietRuns(s, Rate / 50, threshold: 16);
        if (follow.Slips.Count == 0 && SoundRun.Ms(follow.UnmatchedSamples) < 600 && silences.Count == 0)
        {
            return null;
        }
        return $"the tune jumped (started again?) at [{Jumps(follow, first)}]; not the tune for {SoundRun.Ms(follow.UnmatchedSamples):F0} ms; " +
            $"{silences.Count} silences of 20 ms or more; recording in {heard.Recording.Keep(heard.Temp)}";
    });

    [SoundFact]
    public void OneShot_TappedAsItsSceneGoes_PlaysToItsEnd()
    {
        // The loading screen's play button clicks and leaves for the menu in the same tap; the tune goes on.
        var heard = WithScript("expect scene Loading within 3\nwait 0.5\ntap ConsentPanel/Accept\nexpect active PlayButton within 6\n" +
            "wait 1.5\ntap PlayButton\nexpect scene MainMenu within 1\nwait 1.5\n", "--seconds", "20");
        var s = heard.Recording.Samples;
        var tune = SoundRun.Clip("tune_menu");
        long last = SoundMeasure.LastSound(s);
        // The tune alone in the menu's last second tells where it is; what differs from it before is the click.
        var (offset, gain) = SoundMeasure.Anchor(s, tune, last - Rate * 6 / 5);
        long end = -1, start = -1;
        for (long i = last - Rate * 6 / 5; i >= 0 && i > last - 4 * Rate; i--)
        {
            bool other = Math.Abs(s[(int)i] - gain * tune[(int)(((i + offset) % tune.Length + tune.Length) % tune.Length)]) > 200;
            if (other && end < 0)
            {
                end = start = i;
            }
            else if (other)
            {
                start = i;
            }
            else if (end >= 0 && start - i > Rate / 200)
            {
                break;
            }
        }
        Assert.True(end >= 0, "no click heard over the tune");
        // The click sounds for about 40 ms above the threshold; cut at the switch it lasted 11.
        Assert.InRange(SoundRun.Ms(end - start), 30, 80);
    }

    [SoundFact]
    public void SoundSwitch_OffIsDigitalSilence_OnBringsTheMusicBack()
    {
        var heard = WithScript("expect scene MainMenu\nwait 2\ntap Sound/On\nwait 2.5\ntap Sound/Off\nwait 2\n", "--scene", "MainMenu", "--seconds", "10");
        var s = heard.Recording.Samples;
        // Exact zeros while the switch is off, sound on both sides of them.
        var silences = SoundMeasure.QuietRuns(s, Rate);
        Assert.True(silences.Count == 1, $"{silences.Count} stretches of digital silence of a second or more inside the sound (one expected)");
        Assert.InRange(SoundRun.Ms(silences[0].Length), 2200, 2600);
        long back = silences[0].Start + silences[0].Length;
        Assert.True(SoundMeasure.LastSound(s) - back > Rate, "the music did not come back after the sound was switched on");
        // A fade, not a step: the last 4 ms before the silence are far quieter than the 50 ms before them.
        int last = SoundMeasure.Peak(s, silences[0].Start - Rate / 250, Rate / 250);
        int fading = SoundMeasure.Peak(s, silences[0].Start - Rate / 20, Rate / 20);
        Assert.True(last < 0.5 * fading, $"the sound stopped at {last} of {fading} instead of fading out");
    }

    [SoundFact(Mouse = true)]
    public void Tap_ItsSoundStartsWithinFiftyMilliseconds()
    {
        // A real click on the play button (its hop sound) over the menu's music; the hop is found where the
        // recording leaves the tune. The wall clock is the one the recording is timed by.
        string drive = """
            "$1" "$2" --scene MainMenu --seconds 7 --content "$3" --settings "$4/settings.json" > "$5" 2>&1 &
            game=$!
            xdotool search --sync --onlyvisible --name "Tiny Oven" > /dev/null
            sleep 3
            mkfifo "$4/x"; xdotool - < "$4/x" & exec 3> "$4/x"
            echo "mousemove 640 460" >&3; sleep 0.3
            for i in 1 2 3; do date +%s.%N >> "$4/tap"; echo "click 1" >&3; sleep 0.6; done
            wait $game; exec 3>&-
            """;
        var (run, rec, temp) = SoundRun.Drive(drive);
        Assert.True(run.ExitCode == 0, run.Log + run.StdErr);
        // xdotool, already connected, clicks as soon as it reads the line: the time just before it is sent
        // is the tap's (its own wake-up counts against the game). Three taps, 0.6 s apart (each hop is over
        // before the next); a busy test machine can delay any one of them, so their median counts.
        var taps = File.ReadAllLines(Path.Combine(temp, "tap")).Select(l => rec.IndexAt(double.Parse(l.Trim(), CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(3, taps.Length);
        var clip = SoundRun.Clip("tune_menu");
        var (offset, gain) = SoundMeasure.Anchor(rec.Samples, clip, taps[0] - Rate * 6 / 5);
        var latencies = taps.Select(tap => SoundMeasure.Departure(rec.Samples, clip, offset, gain, tap - Rate / 10) is var at and >= 0
            ? SoundRun.Ms(at - tap) : double.NaN).ToArray();
        Assert.True(latencies.All(l => l > -5), $"a sound over the music before its tap: {string.Join(", ", latencies.Select(l => $"{l:F0} ms"))}");
        double median = latencies.Order().ElementAt(1);
        Assert.True(median < 50, $"the hop was heard {string.Join(", ", latencies.Select(l => $"{l:F0} ms"))} after the taps; recording in {rec.Keep(temp)}");
    }
}

/// <summary>
/// The recordings run on their own, after the tests that run side by side: a sound device that a loaded
/// machine leaves waiting drops samples, and the recordings would hear the test machine, not the game.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundRecordings
{
    public const string Name = "sound recordings";
}
