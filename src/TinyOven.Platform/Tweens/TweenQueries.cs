using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tweens;

public sealed partial class TweenSystem
{
    /// <summary>
    /// The object an idle pulse is drawing the eye to now: the first one with a running (not paused, not
    /// finished) endlessly looping scale tween that is active in the scene; null when nothing pulses.
    /// </summary>
    public SceneObject? FirstPulsing() => FirstPulsing(null);

    /// <summary>The first pulsing object, as <see cref="FirstPulsing()"/>, that <paramref name="accept"/> also takes.</summary>
    public SceneObject? FirstPulsing(Func<SceneObject, bool>? accept)
    {
        for (int i = 0; i < count; i++)
        {
            ref readonly var tw = ref tweens[i];
            if (tw.Kind == TweenKind.Scale && !tw.Paused && IsAlive(in tw)
                && tw.Options.Loop is LoopType.loop or LoopType.pingPong
                && tw.Target.ActiveInHierarchy
                && (accept is null || accept(tw.Target)))
            {
                return tw.Target;
            }
        }
        return null;
    }
}
