using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Physics;

public static class EngineColliders
{
    extension(Engine engine)
    {
        /// <summary>Box colliders enabled on active objects, for pointer picking and contacts.</summary>
        public ColliderSet Colliders => engine.Shared<ColliderSet>();
    }
}
