using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tweens;

// Placeholder bodies; the tween runner replaces this file.
public sealed partial class TweenSystem
{
    private void Add(SceneObject target, TweenKind kind, AxisTarget to, TweenSpec spec) =>
        throw new NotImplementedException($"{kind} {target} {to} {spec}");

    public void Pause(SceneObject target) => throw new NotImplementedException(target.Name);

    public void Resume(SceneObject target) => throw new NotImplementedException(target.Name);

    public void Stop(SceneObject target) => throw new NotImplementedException(target.Name);

    public int CountOf(SceneObject target) => throw new NotImplementedException(target.Name);
}
