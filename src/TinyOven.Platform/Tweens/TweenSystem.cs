using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tweens;

/// <summary>
/// Moves, scales and rotates objects over time; pauses, resumes and stops all tweens of one object.
/// Tweens are pooled plain data advanced once a frame after the update pass.
/// </summary>
public sealed partial class TweenSystem : IFrameSystem
{
    public void Move(SceneObject target, AxisTarget to, TweenOptions options) => Add(target, TweenKind.Move, to, options);

    public void Scale(SceneObject target, AxisTarget to, TweenOptions options) => Add(target, TweenKind.Scale, to, options);

    public void Rotate(SceneObject target, AxisTarget to, TweenOptions options) => Add(target, TweenKind.Rotate, to, options);

    /// <summary>Shakes the local rotation by up to <paramref name="amount"/> degrees per axis, then settles back.</summary>
    public void ShakeRotation(SceneObject target, Vector3 amount, TweenOptions options) =>
        Add(target, TweenKind.ShakeRotation, AxisTarget.XYZ(amount), options);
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
