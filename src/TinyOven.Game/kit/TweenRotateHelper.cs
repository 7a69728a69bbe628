using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

/// <summary>Turns its object with one tween, once, on its first enabled frame.</summary>
public class TweenRotateHelper : Component
{
    public enum ToTransform
    {
        RotateTo = 0,
        RotateFrom = 1,
    }

    /// <summary>Easing of the tween; linear unless the designer chooses another.</summary>
    public EaseType EaseType = EaseType.linear;
    /// <summary>No loop unless the designer chooses restart, ping-pong or another mode of the engine.</summary>
    public LoopType loopType = LoopType.none;
    /// <summary>To the target or from it (RotateTo by default).</summary>
    public ToTransform toTransform = ToTransform.RotateTo;
    /// <summary>Target rotation as Euler angles in degrees; all three are used.</summary>
    public Vector3 EndingRotation;
    /// <summary>Duration in seconds; 1 by default.</summary>
    public float time = 1f;
    /// <summary>Delay before the tween starts, in seconds; 0 by default.</summary>
    public float delay;

    protected override void Start() => PlayTween();

    /// <summary>
    /// Targets all three axes, where the move and scale helpers pass only X and Y.
    /// </summary>
    private void PlayTween() =>
        Engine.Tweens().Rotate(Owner, AxisTarget.XYZ(EndingRotation),
            new TweenOptions(time, delay, EaseType, loopType, Local: false, From: toTransform == ToTransform.RotateFrom));
}
