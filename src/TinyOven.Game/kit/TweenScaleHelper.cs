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

    public EaseType EaseType = EaseType.linear;
    public LoopType loopType = LoopType.none;
    public ToTransform toTransform = ToTransform.ScaleTo;
    public Vector3 EndPoint;
    public float time = 1f;
    public float delay;

    public void PlayTween() =>
        Engine.Tweens().Scale(Owner, AxisTarget.XY(EndPoint.X, EndPoint.Y),
            new TweenOptions(time, delay, EaseType, loopType, Local: false, From: toTransform == ToTransform.ScaleFrom));

    protected override void OnEnable() => PlayTween();

    protected override void OnDisable() => Transform.LocalScale = Shrunk;
}
