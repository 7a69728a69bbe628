using TinyOven.Platform.Runtime;

namespace TinyOven.Platform.Animation;

/// <summary>Advances enabled animators, applies their key frames and fires their events.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    internal string? DefaultState(Animator animator)
    {
        _ = animator;
        return null;
    }

    internal void Played(Animator animator, string state)
    {
        _ = animator;
        _ = state;
    }
}
