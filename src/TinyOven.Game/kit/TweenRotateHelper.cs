/*
 * Hands the designer's angles, timing and easing to a single Rotate tween from Start; nothing here
 * hooks OnEnable, so enabling the object again does not replay the turn.
 */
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

    public EaseType EaseType = EaseType.linear;
    public LoopType loopType = LoopType.none;
    public ToTransform toTransform = ToTransform.RotateTo;
    public Vector3 EndingRotation;
    public float time = 1f;
    public float delay;

    protected override void Start() => PlayTween();

    /// <summary>
    /// Targets all three axes, where the move and scale helpers pass only X and Y.
    /// </summary>
    private void PlayTween() =>
        Engine.Tweens().Rotate(Owner, AxisTarget.XYZ(EndingRotation),
            new TweenOptions(time, delay, EaseType, loopType, Local: false, From: toTransform == ToTransform.RotateFrom));
}
