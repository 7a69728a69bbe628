namespace TinyOven.Platform.Scenes;

/// <summary>
/// A subsystem stepped by the engine at fixed points of the frame:
/// BeforeUpdate (input routing, ad events), AfterUpdate (tweens, animators, particles, audio, contacts)
/// and FrameEnd (after destroys and scene switches: the draw list).
/// </summary>
public interface IFrameSystem
{
    void BeforeUpdate(Engine engine) { }

    void AfterUpdate(Engine engine) { }

    void FrameEnd(Engine engine) { }

    /// <summary>A component is gone for good; drop anything kept for it.</summary>
    void ComponentDestroyed(Scenes.Component component) { }
}
