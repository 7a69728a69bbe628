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

    /// <summary>Easing of the tween; linear unless the designer chooses another.</summary>
    public EaseType EaseType = EaseType.linear;
    /// <summary>No loop unless the designer chooses restart, ping-pong or another mode of the engine.</summary>
    public LoopType loopType = LoopType.none;
    /// <summary>Direction, table above; MoveTo by default.</summary>
    public ToTransform toTransform = ToTransform.MoveTo;
    /// <summary>Target point; only x and y are used.</summary>
    public Vector3 EndPoint;
    /// <summary>Duration in seconds; 1 by default.</summary>
    public float time = 1f;
    /// <summary>Delay before the tween starts, in seconds; 0 by default.</summary>
    public float delay;
    /// <summary>True: enabling the component does not start the tween (only a call of PlayTween does).</summary>
    public bool playOnce;
    /// <summary>The target is in the parent's (local) coordinates rather than world coordinates.</summary>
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
