using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

namespace TinyOven.Platform.Hosting;

/// <summary>
/// What a grown-up sets in the parents' corner, kept in the settings store and applied to the running
/// engine at once and at every start: the music's and the sounds' volumes (under the menu's sound
/// switch, which stays the master on/off), the play-time reminder, reduced motion and the scan speed of
/// play with one switch. A key that is not
/// in the store is the default, so a fresh settings file plays as the game always did.
/// </summary>
public static class GrownUpSettings
{
    public const string MusicVolumeKey = "musicVolume";
    public const string SoundsVolumeKey = "soundsVolume";
    public const string BreakMinutesKey = "breakMinutes";
    public const string ReduceMotionKey = "reduceMotion";
    public const string ScanSecondsKey = "scanTenths";

    /// <summary>The corner's own keys: a reset of the game leaves them as the grown-up set them.</summary>
    public static readonly IReadOnlySet<string> OwnKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        MusicVolumeKey, SoundsVolumeKey, BreakMinutesKey, ReduceMotionKey, ScanSecondsKey,
    };

    /// <summary>The reminder's choices, in minutes (0: off).</summary>
    public static readonly int[] BreakChoices = [0, 15, 30, 45];

    /// <summary>Scan mode's choices in tenths of a second (0: off, the default).</summary>
    public static readonly int[] ScanChoices = [0, 10, 15, 25, 40];

    public static int ScanTenths(Engine engine) => engine.Settings.GetInt(ScanSecondsKey) is var t && Array.IndexOf(ScanChoices, t) >= 0 ? t : 0;

    public static void SetScanTenths(Engine engine, int tenths)
    {
        engine.Settings.SetInt(ScanSecondsKey, Array.IndexOf(ScanChoices, tenths) >= 0 ? tenths : 0);
        Apply(engine);
    }

    /// <summary>Volumes are kept in tenths: 0 (silent) to 10 (full).</summary>
    public const int FullVolume = 10;

    public static int MusicVolume(Engine engine) => Volume(engine, MusicVolumeKey);

    public static int SoundsVolume(Engine engine) => Volume(engine, SoundsVolumeKey);

    public static int BreakMinutes(Engine engine) => engine.Settings.GetInt(BreakMinutesKey) is var m && Array.IndexOf(BreakChoices, m) >= 0 ? m : 0;

    public static bool ReduceMotion(Engine engine) => engine.Settings.GetInt(ReduceMotionKey) == 1;

    private static int Volume(Engine engine, string key) =>
        engine.Settings.HasKey(key) ? Math.Clamp(engine.Settings.GetInt(key), 0, FullVolume) : FullVolume;

    public static void SetVolume(Engine engine, string key, int tenths)
    {
        engine.Settings.SetInt(key, Math.Clamp(tenths, 0, FullVolume));
        Apply(engine);
    }

    public static void SetBreakMinutes(Engine engine, int minutes)
    {
        engine.Settings.SetInt(BreakMinutesKey, Array.IndexOf(BreakChoices, minutes) >= 0 ? minutes : 0);
        Apply(engine);
    }

    public static void SetReduceMotion(Engine engine, bool on)
    {
        engine.Settings.SetInt(ReduceMotionKey, on ? 1 : 0);
        Apply(engine);
    }

    /// <summary>Forgets every unlock and the consent; the corner's own settings stay. Returns how many keys went.</summary>
    public static int ResetGame(Engine engine)
    {
        int gone = engine.Settings.DeleteWhere(key => !OwnKeys.Contains(key));
        engine.EngineLog.Write($"parents: the game was reset ({gone} saved key{(gone == 1 ? "" : "s")} forgotten; photos kept)");
        return gone;
    }

    /// <summary>Puts the stored settings into the running engine's systems.</summary>
    public static void Apply(Engine engine)
    {
        if (engine.GetSystem<AudioSystem>() is { } audio)
        {
            audio.MusicVolume = MusicVolume(engine) / (float)FullVolume;
            audio.SoundsVolume = SoundsVolume(engine) / (float)FullVolume;
        }
        bool calm = ReduceMotion(engine);
        if (engine.GetSystem<TweenSystem>() is { } tweens)
        {
            tweens.ReduceMotion = calm;
        }
        if (engine.GetSystem<ParticleSystem>() is { } particles)
        {
            particles.ReduceMotion = calm;
        }
        if (engine.GetSystem<FocusSystem>() is { } focus)
        {
            focus.ScanSeconds = focus.FixedScanSeconds ?? ScanTenths(engine) / 10f;
        }
        var reminder = engine.GetSystem<BreakReminder>() ?? engine.AddSystem(new BreakReminder(engine));
        reminder.BreakAfterSeconds = reminder.FixedSeconds ?? BreakMinutes(engine) * 60.0;
    }
}
