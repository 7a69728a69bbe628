using TinyOven.Platform.Audio;
using TinyOven.Platform.Scenes;

/// <summary>
/// The sound on/off pair. The choice holds for the rest of the run in every scene (the volume is global)
/// and is not saved: every launch starts with sound on.
/// </summary>
public class SOUNDBTN : Component
{
    /// <summary>The button shown while sound is off; required.</summary>
    public SceneObject? soundOffBtn;
    /// <summary>The button shown while sound is on; required.</summary>
    public SceneObject? soundOnBtn;

    /// <summary>2 at launch, 1 after SoundOn, 0 after SoundOff.</summary>
    public static int val = 2;

    protected override void Start() => Show(val is 1 or 2);

    public void SoundOff()
    {
        val = 0;
        Engine.System<AudioSystem>().GlobalVolume = 0f;
        Show(false);
    }

    public void SoundOn()
    {
        val = 1;
        Engine.System<AudioSystem>().GlobalVolume = 1f;
        Show(true);
    }

    private void Show(bool on)
    {
        var onBtn = Need.Set(soundOnBtn, nameof(soundOnBtn));
        var offBtn = Need.Set(soundOffBtn, nameof(soundOffBtn));
        (on ? onBtn : offBtn).SetActive(true);
        (on ? offBtn : onBtn).SetActive(false);
    }
}
