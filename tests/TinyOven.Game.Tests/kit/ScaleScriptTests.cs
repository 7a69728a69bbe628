/*
 * Checks when Scale_script starts its pulse or shake, and what the object does frame by frame
 * afterwards. Fields are set while KitWorld builds the scene, because the component reads them
 * when it starts, in its first enabled frame. The log lines tell which branch ran, and the tween
 * count shows that a start happened once.
 */
using System.Numerics;

namespace TinyOven.Game.Tests.Kit;

[Collection(KitState.Name)]
public class ScaleScriptTests
{
    private readonly KitWorld world = new();

    [Fact]
    public void WithNothingToPulse_OnlyLogsItsFirstLine()
    {
        Scale_script pulse = null!;
        world.Load(() => pulse = world.With<Scale_script>("spoon"));

        Assert.Equal(["i m in rotation0"], world.GameLines);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void DisabledInTheScene_StartsWhenFirstEnabled_AndNeverAgain()
    {
        Scale_script pulse = null!;
        world.Load(() =>
        {
            pulse = world.With<Scale_script>("spoon");
            pulse.scale_pos = new Vector2(1.2f, 1.2f);
            pulse.Enabled = false;
        });
        // While disabled it neither logs nor tweens; its start waits for the first enabled frame.
        world.Frames(5);
        Assert.Empty(world.GameLines);
        Assert.Equal(0, world.Tweens.CountOf(pulse.Owner));

        pulse.Enabled = true;
        world.Frame();
        Assert.Equal(["i m in rotation0"], world.GameLines);
        Assert.Equal(1, world.Tweens.CountOf(pulse.Owner));

        // A second round of off and on must add neither a log line nor a second tween.
        pulse.Enabled = false;
        world.Frame();
        pulse.Enabled = true;
        world.Frames(3);
        Assert.Single(world.GameLines);
        Assert.Equal(1, world.Tweens.CountOf(pulse.Owner));
    }
    [Fact]
    public void OneNonZeroMemberOfScalePos_StartsAPingPongPulseTowardsBothMembers_KeepingZ()
    {
        Scale_script pulse = null!;
        world.Load(() =>
        {
            pulse = world.With<Scale_script>("spoon");
            // Once one member is nonzero, the zero counts as a real target: x shrinks from 1
            // towards 0.
            pulse.scale_pos = new Vector2(0f, 1.1f);
        });

        // At 60 Hz the samples lie about 0.2, 0.4 and 0.8 seconds in: halfway, at the peak and
        // back near the start. The ranges allow for the frame that Load already ran.
        world.Frames(12);
        var half = pulse.Transform.LocalScale;
        world.Frames(12);
        var peak = pulse.Transform.LocalScale;
        world.Frames(24);
        var back = pulse.Transform.LocalScale;

        Assert.InRange(half.X, 0.4f, 0.6f);
        Assert.InRange(peak.X, 0f, 0.1f);
        Assert.InRange(peak.Y, 1.09f, 1.1f);
        Assert.InRange(back.X, 0.9f, 1f);
        Assert.Equal(1f, peak.Z);
        Assert.Equal(1, world.Tweens.CountOf(pulse.Owner));
        Assert.Equal(["i m in rotation0"], world.GameLines);
    }

    [Fact]
    public void RotZAlone_LogsBothLines_AndOnlyShakes()
    {
        Scale_script pulse = null!;
        world.Load(() =>
        {
            pulse = world.With<Scale_script>("spoon");
            pulse.rot_z = 5f;
        });
        float widest = 0f;

        for (int i = 0; i < 36; i++)
        {
            world.Frame();
            var e = pulse.Transform.LocalEulerAngles;
            // Angles may read as 0 to 360, so a tilt of -5 shows as 355; this maps it back before
            // taking its size.
            float z = e.Z > 180f ? e.Z - 360f : e.Z;
            widest = MathF.Max(widest, MathF.Abs(z));
            Assert.Equal(Vector3.One, pulse.Transform.LocalScale);
        }

        Assert.Equal(["i m in rotation0", "i m in rotation1"], world.GameLines);
        // The lower bound proves that it moved, the upper one that it stays within rot_z, with
        // 0.01 for rounding.
        Assert.InRange(widest, 0.01f, 5.01f);
        Assert.Equal(1, world.Tweens.CountOf(pulse.Owner));
    }
}
