using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Physics;

/// <summary>A box in the object's x-y plane, in local units, centred at <see cref="center"/>.</summary>
public class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public bool isTrigger;

    public Vector3 Center { get => center; set => center = value; }

    public Vector3 Size { get => size; set => size = value; }

    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }
}
