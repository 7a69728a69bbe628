using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Scenes;

/// <summary>
/// On a lock cover: when a reward takes the cover away, the padlock bursts with a fanfare. A cover that is
/// hidden because the item was unlocked on an earlier day, or that goes with its scene, stays quiet.
/// </summary>
public class LockBurst : Component
{
    /// <summary>The item's flag in the settings store.</summary>
    public string? key;
    /// <summary>Played where the padlock was when the item opens.</summary>
    public ParticleEffect? burst;
    /// <summary>Played when the item opens.</summary>
    public AudioSource? fanfare;

    private bool shown;

    protected override void Start() => shown = true;

    protected override void OnDisable()
    {
        if (!shown || IsDestroyed || !UnlockFlag.IsUnlocked(Engine.Settings, key))
        {
            return;
        }
        shown = false;
        // The effect and the sound live outside the cover, which is now hidden.
        burst?.Play();
        fanfare?.Play();
    }
}
