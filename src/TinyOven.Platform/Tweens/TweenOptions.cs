using System.Numerics;

namespace TinyOven.Platform.Tweens;

/// <summary>A target where each axis may be left out (it then keeps its value).</summary>
public readonly record struct AxisTarget(float? X, float? Y, float? Z = null)
{
    public static AxisTarget XY(float x, float y) => new(x, y);

    public static AxisTarget XYZ(Vector3 v) => new(v.X, v.Y, v.Z);
}

/// <summary>How a tween runs: duration and delay in game seconds, easing, loop mode, local or world space, and direction.</summary>
public readonly record struct TweenOptions(
    float Duration,
    float Delay = 0f,
    EaseType Ease = EaseType.linear,
    LoopType Loop = LoopType.none,
    bool Local = false,
    bool From = false);
