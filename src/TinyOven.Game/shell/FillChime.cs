using TinyOven.Platform.Audio;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

/// <summary>
/// Rings the loading bar's rising tones: the next tone of the list each time the bar passes another
/// equal share (five tones: at 20, 40, 60, 80 and 100 %), so the wait sounds like it is getting somewhere.
/// </summary>
public class FillChime : Component
{
    /// <summary>The loading bar whose fill is listened to.</summary>
    public Image? bar;
    /// <summary>One rising tone for each fifth of the bar, in order.</summary>
    public List<AudioSource> tones = [];

    private int rung;

    protected override void OnEnable() => rung = 0;

    protected override void Update()
    {
        if (bar is null || tones.Count == 0 || rung >= tones.Count)
        {
            return;
        }
        // The last tone waits for the full bar, not for a share that rounding could reach early.
        float next = (rung + 1) / (float)tones.Count;
        if (bar.FillAmount >= next - 1e-4f)
        {
            tones[rung].Play();
            rung++;
        }
    }
}
