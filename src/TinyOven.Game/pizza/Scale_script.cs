using System.Numerics;
using TinyOven.Platform.Scenes;

namespace pizza;

/// <summary>
/// The pizza mode's idle pulse, the same pulse as the dessert mode's but its own class: the pizza
/// components look for this one, so a dessert pulse never counts as pulsing here and the reverse.
/// </summary>
public class Scale_script : Component
{
    public Vector2 scale_pos;
    public float rot_z;

    protected override void Start() => IdlePulse.Start(this, scale_pos, rot_z);
}
