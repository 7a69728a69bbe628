/*
 * Starts up to two looping tweens on the component's owner and returns at once; the tween engine
 * keeps them running, so pausing or stopping happens there.
 */
using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

/// <summary>The idle pulse both modes' pulse components start: a ping-pong scale, a rotation shake, or both.</summary>
internal static class IdlePulse
{
    public static void Start(Component pulse, Vector2 scale_pos, float rot_z)
    {
        var engine = pulse.Engine;
        engine.GameLog.Write("i m in rotation0");
        // One nonzero axis is enough: (1.1, 0) passes and sends 0 as the Y target, so set both.
        if (scale_pos.X != 0f || scale_pos.Y != 0f)
        {
            engine.Tweens().Scale(pulse.Owner, AxisTarget.XY(scale_pos.X, scale_pos.Y),
                new TweenOptions(0.4f, Ease: EaseType.linear, Loop: LoopType.pingPong, Local: true));
        }
        if (rot_z != 0f)
        {
            engine.GameLog.Write("i m in rotation1");
            engine.Tweens().ShakeRotation(pulse.Owner, new Vector3(0f, 0f, rot_z),
                new TweenOptions(0.6f, Ease: EaseType.linear, Loop: LoopType.pingPong));
        }
    }
}
