using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

/// <summary>
/// The idle pulse that draws the eye to what can be touched next: a scale tween that grows and shrinks
/// the object for ever, a rotation shake, or both. Started once, on the first enabled frame; after that
/// the pulse lives in the tween engine, so the other components pause, resume or stop it there and use
/// this component's presence as the mark that an object pulses.
/// </summary>
public class Scale_script : Component
{
    public Vector2 scale_pos;
    public float rot_z;

    protected override void Start()
    {
        Engine.GameLog.Write("i m in rotation0");
        if (scale_pos.X != 0f || scale_pos.Y != 0f)
        {
            Engine.Tweens().Scale(Owner, AxisTarget.XY(scale_pos.X, scale_pos.Y),
                new TweenOptions(0.4f, Ease: EaseType.linear, Loop: LoopType.pingPong, Local: true));
        }
        if (rot_z != 0f)
        {
            Engine.GameLog.Write("i m in rotation1");
            Engine.Tweens().ShakeRotation(Owner, new Vector3(0f, 0f, rot_z),
                new TweenOptions(0.6f, Ease: EaseType.linear, Loop: LoopType.pingPong));
        }
    }
}
