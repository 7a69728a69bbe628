using TinyOven.Platform.Animation;
using TinyOven.Platform.Scenes;

/// <summary>
/// How the pizza scenes start a scene animation from a button: from its default state, then the named
/// state, then running, so a second press plays it again from its start.
/// </summary>
internal static class SceneAnimation
{
    public static void Replay(SceneObject? obj, string role, string state)
    {
        var animator = Need.Component<Animator>(obj, role);
        animator.Rebind();
        animator.Play(state);
        animator.Enabled = true;
    }
}
