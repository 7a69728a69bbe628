using System.Globalization;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using TinyOven.Platform.Web;

/// <summary>
/// The grown-ups' settings, reached through the gate: the music's and the sounds' volumes, the play-time
/// reminder, reduced motion, the scan speed of play with one switch, where the photos are (with a button that shows the folder) and a reset of
/// every unlock and the consent that asks once more before it forgets anything. Each change is stored
/// and applied at once.
/// </summary>
public class ParentsCorner : Component
{
    /// <summary>The bar that shows the music volume.</summary>
    public Image? musicBar;
    /// <summary>The bar that shows the volume of the sounds.</summary>
    public Image? soundsBar;
    /// <summary>Shows the break reminder setting.</summary>
    public Text? breakText;
    /// <summary>Shows the reduced-motion setting.</summary>
    public Text? motionText;
    /// <summary>Shows where photos are saved.</summary>
    public Text? folderText;
    /// <summary>Shows how long the keyboard's scanning ring rests on each thing ("Off" when it does not scan).</summary>
    public Text? scanText;

    /// <summary>The "are you sure" panel of the reset.</summary>
    public SceneObject? resetConfirm;

    /// <summary>Shown for a moment once the reset is done.</summary>
    public SceneObject? resetDone;

    protected override void Start()
    {
        resetConfirm?.SetActive(false);
        resetDone?.SetActive(false);
        Show();
    }

    public void musicDown() => Step(GrownUpSettings.MusicVolumeKey, GrownUpSettings.MusicVolume(Engine) - 1);

    public void musicUp() => Step(GrownUpSettings.MusicVolumeKey, GrownUpSettings.MusicVolume(Engine) + 1);

    public void soundsDown() => Step(GrownUpSettings.SoundsVolumeKey, GrownUpSettings.SoundsVolume(Engine) - 1);

    public void soundsUp() => Step(GrownUpSettings.SoundsVolumeKey, GrownUpSettings.SoundsVolume(Engine) + 1);

    private void Step(string key, int tenths)
    {
        GrownUpSettings.SetVolume(Engine, key, tenths);
        Show();
    }

    /// <summary>Off, 15, 30, 45 minutes, and round again.</summary>
    public void nextBreak()
    {
        var choices = GrownUpSettings.BreakChoices;
        int at = Array.IndexOf(choices, GrownUpSettings.BreakMinutes(Engine));
        GrownUpSettings.SetBreakMinutes(Engine, choices[(at + 1) % choices.Length]);
        Show();
    }

    /// <summary>Off, 1, 1.5, 2.5, 4 seconds a step, and round again.</summary>
    public void nextScan()
    {
        var choices = GrownUpSettings.ScanChoices;
        int at = Array.IndexOf(choices, GrownUpSettings.ScanTenths(Engine));
        GrownUpSettings.SetScanTenths(Engine, choices[(at + 1) % choices.Length]);
        Show();
    }

    public void toggleMotion()
    {
        GrownUpSettings.SetReduceMotion(Engine, !GrownUpSettings.ReduceMotion(Engine));
        Show();
    }

    public void openPhotos()
    {
        if (Engine.GetSystem<PhotoService>() is { } photos)
        {
            Links.OpenFolder(Engine, photos.Folder);
        }
    }

    public void askReset() => resetConfirm?.SetActive(true);

    public void cancelReset() => resetConfirm?.SetActive(false);

    public void confirmReset()
    {
        if (resetConfirm is { ActiveInHierarchy: false })
        {
            return; // only from the panel that asked
        }
        GrownUpSettings.ResetGame(Engine);
        resetConfirm?.SetActive(false);
        if (resetDone != null)
        {
            resetDone.SetActive(true);
            Invoke(nameof(HideDone), 1.5f);
        }
    }

    private void HideDone() => resetDone?.SetActive(false);

    private void Show()
    {
        if (musicBar != null)
        {
            musicBar.FillAmount = GrownUpSettings.MusicVolume(Engine) / (float)GrownUpSettings.FullVolume;
        }
        if (soundsBar != null)
        {
            soundsBar.FillAmount = GrownUpSettings.SoundsVolume(Engine) / (float)GrownUpSettings.FullVolume;
        }
        if (breakText != null)
        {
            int minutes = GrownUpSettings.BreakMinutes(Engine);
            breakText.Value = minutes == 0 ? "Off" : string.Create(CultureInfo.InvariantCulture, $"{minutes} min");
        }
        if (motionText != null)
        {
            motionText.Value = GrownUpSettings.ReduceMotion(Engine) ? "Reduced" : "Full";
        }
        if (scanText != null)
        {
            int tenths = GrownUpSettings.ScanTenths(Engine);
            scanText.Value = tenths == 0 ? "Off" : string.Create(CultureInfo.InvariantCulture, $"{tenths / 10.0:0.#} s");
        }
        if (folderText != null)
        {
            folderText.Value = Engine.GetSystem<PhotoService>()?.Folder ?? "(no photos in this run)";
        }
    }
}
