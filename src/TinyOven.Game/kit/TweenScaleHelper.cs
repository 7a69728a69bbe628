using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

/// <summary>
/// Scales its object with one tween each time it is enabled; disabling it shrinks the object to a tenth,
/// so the next enable grows it again.
/// </summary>
public class TweenScaleHelper : Component
{
    public enum ToTransform
    {
        ScaleTo = 0,
        ScaleFrom = 1,
    }

    private static readonly Vector3 Shrunk = new(0.1f, 0.1f, 1f);

    /// <summary>Easing of the tween; linear unless the designer chooses another.</summary>
    public EaseType EaseType = EaseType.linear;
    /// <summary>No loop unless the designer chooses restart, ping-pong or another mode of the engine.</summary>
    public LoopType loopType = LoopType.none;
    /// <summary>To the target or from it (ScaleTo by default).</summary>
    public ToTransform toTransform = ToTransform.ScaleTo;
    /// <summary>Target local scale; only x and y are used.</summary>
    public Vector3 EndPoint;
    /// <summary>Duration in seconds; 1 by default.</summary>
    public float time = 1f;
    /// <summary>Delay before the tween starts, in seconds; 0 by default.</summary>
    public float delay;

    public void PlayTween() =>
        Engine.Tweens().Scale(Owner, AxisTarget.XY(EndPoint.X, EndPoint.Y),
            new TweenOptions(time, delay, EaseType, loopType, Local: false, From: toTransform == ToTransform.ScaleFrom));

    protected override void OnEnable() => PlayTween();

    protected override void OnDisable() => Transform.LocalScale = Shrunk;
}
