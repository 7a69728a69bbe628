using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Scenes;

/// <summary>
/// The shared flourish of a finished step: the scene's "partsnd" sound, and its "finalpart" effect or,
/// when the scene has none, the component's own end-of-step particle.
/// </summary>
internal static class StepEnding
{
    public static void PlayFinalEffects(Engine engine, ParticleEffect? fallback)
    {
        var sound = engine.Find("partsnd");
        if (sound != null)
        {
            Need.Component<AudioSource>(sound, "\"partsnd\"").Play();
        }
        var final = engine.Find("finalpart");
        if (final != null)
        {
            Need.Component<ParticleEffect>(final, "\"finalpart\"").Play();
        }
        else
        {
            fallback?.Play();
        }
    }
}
