using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

/// <summary>
/// Moves its object with one tween each time it is enabled, so activating the object replays the move;
/// disabling it puts the object back where the last enable found it.
/// </summary>
public class TweenMoveHelper : Component
{
    public enum ToTransform
    {
        MoveTo = 0,
        MoveFrom = 1,
    }

    public EaseType EaseType = EaseType.linear;
    public LoopType loopType = LoopType.none;
    public ToTransform toTransform = ToTransform.MoveTo;
    public Vector3 EndPoint;
    public float time = 1f;
    public float delay;
    public bool playOnce;
    public bool islocal;
    private Vector3 intial;

    public void PlayTween() =>
        Engine.Tweens().Move(Owner, AxisTarget.XY(EndPoint.X, EndPoint.Y),
            new TweenOptions(time, delay, EaseType, loopType, Local: islocal, From: toTransform == ToTransform.MoveFrom));

    protected override void OnEnable()
    {
        var p = Transform.LocalPosition;
        Engine.GameLog.Write($"({TwoDecimals(p.X)}, {TwoDecimals(p.Y)}, {TwoDecimals(p.Z)})");
        intial = Transform.Position;
        if (!playOnce)
        {
            PlayTween();
        }
    }

    protected override void OnDisable() => Transform.Position = intial;

    // A coordinate that rounds to zero reads 0.00, whichever side of zero it came from.
    private static string TwoDecimals(float v)
    {
        string s = v.ToString("F2", CultureInfo.InvariantCulture);
        return s == "-0.00" ? "0.00" : s;
    }
}
