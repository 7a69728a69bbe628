using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Physics;

/// <summary>
/// A box in the object's x-y plane, in local units, centred at <see cref="center"/>. While it is enabled on
/// an active object it sits in the engine's collider set, where pointer picking and contacts find it.
/// A <see cref="round"/> one is the ellipse inscribed in the box (a circle in a square box), for round
/// things such as a pizza, whose box corners lie off the food.
/// </summary>
public class BoxCollider : Component
{
    /// <summary>The box's centre, in the object's local units.</summary>
    public Vector3 center;
    /// <summary>The box's width and height, in the object's local units.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>A trigger reports what enters it (a contact) instead of being pressed.</summary>
    public bool isTrigger;

    /// <summary>The collider is the ellipse inside the box rather than the box itself.</summary>
    public bool round;

    // Bookkeeping of the engine's collider set; never copied (the cloner copies public fields only).
    internal int setIndex = -1;
    internal int serial;

    public Vector3 Center { get => center; set => center = value; }

    public Vector3 Size { get => size; set => size = value; }

    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    /// <summary>The box as it lies in the world's x-y plane now.</summary>
    public WorldBox WorldBox => WorldBox.Of(this);

    // Sealed so that a subclass cannot keep a collider out of the set by forgetting the base call.
    protected internal sealed override void OnEnable() => Engine.Colliders.Add(this);

    protected internal sealed override void OnDisable() => Engine.Colliders.Remove(this);
}
