/*
 * Runs the move, scale and rotate tween components in a small scene and checks where they leave
 * the object. Each test sets the fields inside the world.Load callback, steps time with
 * world.Frames, then reads the transform or the lines collected in world.GameLines. Setting fields
 * after adding the component works because the tween starts once the callback has returned. Six
 * frames stand for 0.1 s, so 70 frames are about 1.17 s, enough for the tweens here to end, and 30
 * frames catch one half way.
 */
using System.Numerics;
using TinyOven.Platform.Tweens;

namespace TinyOven.Game.Tests.Kit;

[Collection(KitState.Name)]
public class TweenHelperTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no scene, log line or
    /// running tween carries over between theory rows.
    /// </summary>
    private readonly KitWorld world = new();

    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together and not each one
    /// alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_InWorldSpace_ReachesTheTargetXY_AndKeepsZ()
    {
        TweenMoveHelper move = null!;
        world.Load(() =>
        {
            // The parent is moved off the origin so that local and world coordinates differ: local
            // (1, 1, -2) is (6, 6, -2) in the world. A target of (2, 3) wrongly taken as local
            // would end at world (7, 8).
            var tray = world.Obj("tray", at: new Vector3(5f, 5f, 0f));
            move = world.With<TweenMoveHelper>("cherry", tray);
            move.Transform.LocalPosition = new Vector3(1f, 1f, -2f);
            move.EndPoint = new Vector3(2f, 3f, 9f);
        });

        world.Frames(70);

        // The target's z of 9 is ignored and the starting z of -2 stays.
        Near(new Vector3(2f, 3f, -2f), move.Transform.Position);
        // One enable gives one line, and it holds the local position, not the world one of (6, 6,
        // -2).
        Assert.Equal(["(1.00, 1.00, -2.00)"], world.GameLines);
    }

    /// <summary>
    /// The second row fixes the sign of zero: -0 and -0.001 must both print as 0.00, never as
    /// -0.00.
    /// </summary>
    [Theory]
    [InlineData(1.234f, -0.5f, 0f, "(1.23, -0.50, 0.00)")]
    [InlineData(-0f, -0.001f, 0.004f, "(0.00, 0.00, 0.00)")]
    [InlineData(-12.345f, 100f, -0.75f, "(-12.35, 100.00, -0.75)")]
    public void Move_LogsTheLocalPositionWithTwoDecimals_OnEveryEnable(float x, float y, float z, string line)
    {
        TweenMoveHelper move = null!;
        world.Load(() =>
        {
            var tray = world.Obj("tray", at: new Vector3(5f, 5f, 0f));
            move = world.With<TweenMoveHelper>("cherry", tray);
            move.Transform.LocalPosition = new Vector3(x, y, z);
            // Keeps the object still, so the second enable logs the same position as the first.
            move.playOnce = true;
        });

        move.Enabled = false;
        // Loading gave the first line and this gives the second; switching off adds none.
        move.Enabled = true;

        Assert.Equal([line, line], world.GameLines);
    }

    [Fact]
    public void Move_InLocalSpace_ReachesTheTargetInTheParentsCoordinates()
    {
        TweenMoveHelper move = null!;
        world.Load(() =>
        {
            var tray = world.Obj("tray", at: new Vector3(5f, 5f, 0f));
            move = world.With<TweenMoveHelper>("cherry", tray);
            move.EndPoint = new Vector3(2f, 3f, 9f);
            move.islocal = true;
        });

        world.Frames(70);

        // The same target that is a world point by default is now relative to the tray, so the
        // cherry ends at world (7, 8, 0).
        Near(new Vector3(2f, 3f, 0f), move.Transform.LocalPosition);
    }

    [Fact]
    public void Move_PlayOnce_DoesNotMoveOnEnable_ButStillLogsAndPutsTheObjectBackOnDisable()
    {
        TweenMoveHelper move = null!;
        world.Load(() =>
        {
            move = world.With<TweenMoveHelper>("cherry");
            move.Transform.LocalPosition = new Vector3(1.234f, -0.5f, 0f);
            move.EndPoint = new Vector3(4f, 4f, 0f);
            move.playOnce = true;
            // The button is wired to PlayTween while the scene is built, so that the later Click
            // can start the tween by method name.
            world.Buttons(move, nameof(TweenMoveHelper.PlayTween));
        });
        world.Frames(70);
        Near(new Vector3(1.234f, -0.5f, 0f), move.Transform.Position);
        Assert.Equal(["(1.23, -0.50, 0.00)"], world.GameLines);

        world.Click(move, nameof(TweenMoveHelper.PlayTween));
        world.Frames(70);
        Near(new Vector3(4f, 4f, 0f), move.Transform.Position);

        // Switching off the whole object, not just the component, must also undo the finished move
        // from (4, 4, 0).
        move.Owner.SetActive(false);
        Near(new Vector3(1.234f, -0.5f, 0f), move.Transform.Position);
    }

    /// <summary>
    /// The value 5, written as a cast, must act like MoveTo: the direction counts as reversed for
    /// MoveFrom alone.
    /// </summary>
    [Theory]
    [InlineData(TweenMoveHelper.ToTransform.MoveTo, 4f)]
    [InlineData((TweenMoveHelper.ToTransform)5, 4f)]
    [InlineData(TweenMoveHelper.ToTransform.MoveFrom, 0f)]
    public void Move_Direction_OnlyMoveFromComesBackFromTheTarget(TweenMoveHelper.ToTransform direction, float endX)
    {
        TweenMoveHelper move = null!;
        world.Load(() =>
        {
            move = world.With<TweenMoveHelper>("cherry");
            move.EndPoint = new Vector3(4f, 0f, 0f);
            move.toTransform = direction;
        }, firstFrame: false);
        // The end position alone can't show that a reversed move began at the target, so x is also
        // sampled early: near 4 for MoveFrom, which then returns to 0, and near 0 for the others.
        world.Frames(6);
        float early = move.Transform.Position.X;

        world.Frames(70);

        Assert.Equal(endX, move.Transform.Position.X, 3);
        Assert.True(direction == TweenMoveHelper.ToTransform.MoveFrom ? early > 3f : early < 1f, $"x after 0.1 s: {early}");
    }

    // Switched off after the grow has finished, or half way through it: either way it grows again from a tenth.
    [Theory]
    [InlineData(70)]
    [InlineData(30)]
    public void Scale_DisabledAndEnabledAgain_GrowsAgainFromATenth(int framesBeforeDisable)
    {
        TweenScaleHelper grow = null!;
        world.Load(() =>
        {
            grow = world.With<TweenScaleHelper>("star");
            grow.EndPoint = new Vector3(2f, 2f, 5f);
        });
        world.Frames(framesBeforeDisable);

        grow.Enabled = false;
        // Compared exactly, because the start scale is assigned and not reached by easing. Z stays
        // 1 here and at the end, although EndPoint asks for 5.
        Assert.Equal(new Vector3(0.1f, 0.1f, 1f), grow.Transform.LocalScale);
        grow.Enabled = true;
        world.Frames(30);
        // Half way from 0.1 to 2 is 1.05. A tween that carried on from its old progress would be
        // outside this range or already at 2.
        Assert.InRange(grow.Transform.LocalScale.X, 0.8f, 1.3f);
        world.Frames(40);
        Near(new Vector3(2f, 2f, 1f), grow.Transform.LocalScale);
    }

    [Fact]
    public void Rotate_WithTheDefaults_TurnsOnceToTheEndingRotationOverOneSecond()
    {
        TweenRotateHelper turn = null!;
        world.Load(() =>
        {
            turn = world.With<TweenRotateHelper>("whisk");
            turn.EndingRotation = new Vector3(0f, 0f, 90f);
        });
        world.Frames(30);
        // Half of the one-second turn should give about 45 degrees; the margin of 10 leaves room
        // for frame timing.
        Assert.InRange(turn.Transform.LocalEulerAngles.Z, 35f, 55f);

        world.Frames(40);
        Assert.Equal(90f, turn.Transform.LocalEulerAngles.Z, 2);
        // Another second shows that the turn neither repeats nor swings back, and the tween count
        // then shows that nothing is left running on the object.
        world.Frames(60);
        Assert.Equal(90f, turn.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0, world.Tweens.CountOf(turn.Owner));
    }
}
