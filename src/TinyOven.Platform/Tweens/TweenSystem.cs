using System.Numerics;
using TinyOven.Platform.Runtime;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tweens;

/// <summary>
/// Moves, scales and rotates objects over time; pauses, resumes and stops all tweens of one object.
/// Tweens are pooled plain data advanced once a frame after the update pass.
/// </summary>
public sealed partial class TweenSystem : IFrameSystem
{
    public void Move(SceneObject target, AxisTarget to, TweenSpec spec) => Add(target, TweenKind.Move, to, spec);

    public void Scale(SceneObject target, AxisTarget to, TweenSpec spec) => Add(target, TweenKind.Scale, to, spec);

    public void Rotate(SceneObject target, AxisTarget to, TweenSpec spec) => Add(target, TweenKind.Rotate, to, spec);

    /// <summary>Shakes the local rotation by up to <paramref name="amount"/> degrees per axis, then settles back.</summary>
    public void ShakeRotation(SceneObject target, Vector3 amount, TweenSpec spec) =>
        Add(target, TweenKind.ShakeRotation, AxisTarget.XYZ(amount), spec);
}

public enum TweenKind
{
    Move,
    Scale,
    Rotate,
    ShakeRotation,
}

public static class TweenEngineExtensions
{
    public static TweenSystem Tweens(this Engine engine) => engine.System<TweenSystem>();
}
