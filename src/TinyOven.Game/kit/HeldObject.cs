using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>The pieces of a hold that both modes' drag components do alike.</summary>
internal static class HeldObject
{
    /// <summary>The pointer's screen position turned into a world point at the given depth by the main camera.</summary>
    public static Vector3 PointerWorldPoint(Component drag, float depth)
    {
        var camera = Need.Set(Camera.Main(drag.Engine), "the main camera");
        return camera.ScreenToWorldPoint(new Vector3(drag.Engine.System<PointerSystem>().Position, depth));
    }

    /// <summary>lo below lo, hi above hi, else v: defined, without throwing, even for a box written the wrong way round.</summary>
    public static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    public static bool AnySet(Vector2 a, Vector2 b) => a.X != 0f || a.Y != 0f || b.X != 0f || b.Y != 0f;

    /// <summary>A held box given by box_center2 and box_size2 reshapes the dragged object's own collider, which it must have.</summary>
    public static void CheckHeldBox(ContentCheck check, Component drag, Vector2 center2, Vector2 size2)
    {
        if (AnySet(center2, size2) && drag.GetComponent<BoxCollider>() is null)
        {
            check.Fault(size2 != Vector2.Zero ? "box_size2" : "box_center2", $"'{drag.Owner.Path}' has no BoxCollider for the held box");
        }
    }

    public static void SetBox(Component drag, Vector2 center, Vector2 size)
    {
        var box = Need.Component<BoxCollider>(drag.Owner, "the dragged object");
        box.center = new Vector3(center.X, center.Y, 0f);
        box.size = new Vector3(size.X, size.Y, 0f);
    }
}
