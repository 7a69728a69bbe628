using System.Numerics;
using TinyOven.Platform.Scenes;

/// <summary>
/// The idle pulse that draws the eye to what can be touched next: a scale tween that grows and shrinks
/// the object for ever, a rotation shake, or both. Started once, on the first enabled frame; after that
/// the pulse lives in the tween engine, so the other components pause, resume or stop it there and use
/// this component's presence as the mark that an object pulses.
/// </summary>
public class Scale_script : Component
{
    /// <summary>Target local scale (x, y) of the pulse; (0, 0) means no pulse.</summary>
    public Vector2 scale_pos;
    /// <summary>Amount of the rotation shake about the z axis, in degrees; 0 means no shake.</summary>
    public float rot_z;

    protected override void Start() => IdlePulse.Start(this, scale_pos, rot_z);
}
