/*
 * Checks how tweens move, scale, rotate and shake objects over game time. The constructor adds one
 * TweenSystem to a fresh TestWorld, and xUnit builds the class anew for each test, so no tween
 * leaks from one test to another. A test starts tweens on objects from Obj, steps the world by
 * seconds or frames, and compares the transform with a value worked out by hand. CountOf and
 * ActiveCount tell whether a tween is still held, which the position alone cannot show.
 */
using System.Numerics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

namespace TinyOven.Platform.Tests.Tweens;

public class TweenSystemTests
{
    private readonly TestWorld world = new();
    private readonly TweenSystem tweens;

    public TweenSystemTests()
    {
        tweens = world.Engine.AddSystem(new TweenSystem());
    }

    /// <summary>
    /// The position is set after parenting and is local, so for a child it is an offset from the
    /// parent.
    /// </summary>
    private SceneObject Obj(Vector3 position = default, Transform? parent = null)
    {
        var o = world.Engine.CreateObject("o", parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// The tolerance absorbs the rounding that builds up over many float steps. Tests that need an
    /// exact landing pass a tighter one or use Assert.Equal.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Move_ReachesTargetOverDuration_LeavingUnsetAxesAlone()
    {
        // Z starts at 5 and the target names only X and Y, so a tween that treated an unset axis
        // as 0 would show up here.
        var o = Obj(new Vector3(0, 0, 5));
        world.Engine.Tweens().Move(o, AxisTarget.XY(2, 4), new TweenOptions(1f));
        world.Seconds(0.5);
        Near(new Vector3(1, 2, 5), o.Transform.Position);
        world.Seconds(0.5);
        Near(new Vector3(2, 4, 5), o.Transform.Position, 1e-5f);
        Assert.Equal(0, tweens.CountOf(o));
    }

    [Theory]
    // A second scale tween takes over from the first; a move on other axes runs beside a move.
    [InlineData(TweenKind.Scale, 1, 0.5f)]
    [InlineData(TweenKind.Move, 2, 4f)]
    public void SecondTweenOfTheSameKind_ReplacesTheOlderOnTheSameAxes(TweenKind kind, int runningAfter, float firstAxisAtEnd)
    {
        var o = Obj();
        o.Transform.LocalScale = Vector3.One;
        var options = new TweenOptions(1f, Local: true);
        if (kind == TweenKind.Scale)
        {
            // The first tween is halfway from 1 to 3 when the second takes over. With both alive
            // they would fight over the same axes; with one left the scale ends at 0.5.
            tweens.Scale(o, AxisTarget.XY(3, 3), options);
            world.Seconds(0.5);
            tweens.Scale(o, AxisTarget.XY(0.5f, 0.5f), options);
        }
        else
        {
            // The X move lasts 2 seconds and is still running when the Y move starts. They share
            // no axis, so both stay and X still reaches 4.
            tweens.Move(o, new AxisTarget(4f, null), options with { Duration = 2f });
            world.Seconds(0.5);
            tweens.Move(o, new AxisTarget(null, 4f), options);
        }
        world.Frame();
        Assert.Equal(runningAfter, tweens.CountOf(o));
        world.Seconds(2);
        float first = kind == TweenKind.Scale ? o.Transform.LocalScale.X : o.Transform.LocalPosition.X;
        Near(firstAxisAtEnd, first);
    }

    [Fact]
    public void NullAxis_StaysWithWhoeverElseDrivesIt()
    {
        var o = Obj();
        tweens.Move(o, new AxisTarget(null, 4f), new TweenOptions(1f, Local: true));
        for (int i = 0; i < 30; i++)
        {
            // X is written before the frame, so the tween has its chance to overwrite it. After 30
            // frames X must be exactly the last value written, 29, while Y is halfway to 4.
            o.Transform.LocalPosition = o.Transform.LocalPosition with { X = i };
            world.Frame();
        }
        Assert.Equal(29f, o.Transform.LocalPosition.X);
        Near(2f, o.Transform.LocalPosition.Y);
    }

    // Linear 0 -> 4 over one second, sampled a quarter away from every leg boundary.
    [Theory]
    [InlineData(LoopType.none, new[] { 1f, 3f, 4f, 4f, 4f }, 0)]
    [InlineData(LoopType.loop, new[] { 1f, 3f, 1f, 3f, 1f }, 1)]
    [InlineData(LoopType.pingPong, new[] { 1f, 3f, 3f, 1f, 1f }, 1)]
    [InlineData(LoopType.toAndFro, new[] { 1f, 3f, 3f, 1f, 0f }, 0)]
    public void LoopModes_FollowTheirLegs(LoopType loop, float[] atQuarterSeconds, int tweensLeft)
    {
        var o = Obj();
        tweens.Move(o, new AxisTarget(4f, null), new TweenOptions(1f, Loop: loop));
        // The samples fall at 0.25, 0.75, 1.25, 1.75 and 2.25 seconds. At 1.25, loop has jumped
        // back to 0 and shows 1, while pingPong is a quarter into its way back and shows 3. At
        // 2.25, pingPong is on its way out again at 1, but toAndFro has finished at 0 and dropped
        // its tween.
        world.Seconds(0.25);
        Near(atQuarterSeconds[0], o.Transform.Position.X);
        for (int i = 1; i < atQuarterSeconds.Length; i++)
        {
            world.Seconds(0.5);
            Near(atQuarterSeconds[i], o.Transform.Position.X);
        }
        Assert.Equal(tweensLeft, tweens.CountOf(o));
    }

    /// <summary>Reduced motion: decoration swings less, a camera's pan is quicker, and a tween that carries something is untouched.</summary>
    [Fact]
    public void ReducedMotion_CalmsPulsesAndShortensCameraPans_AndLeavesCarryingAlone()
    {
        // Set before the tweens are made, so all three start under reduced motion.
        tweens.ReduceMotion = true;
        var pulse = Obj();
        var camera = Obj();
        camera.AddComponent<TinyOven.Platform.Rendering.Camera>();
        var carried = Obj();
        tweens.Scale(pulse, AxisTarget.XY(2f, 2f), new TweenOptions(0.4f, Loop: LoopType.pingPong, Local: true));
        tweens.Move(camera, AxisTarget.XY(10, 0), new TweenOptions(1f));
        tweens.Move(carried, AxisTarget.XY(10, 0), new TweenOptions(1f));

        world.Seconds(0.4);

        // After 0.4 seconds the pulse is at its peak. It was asked to grow by 1 and grows by 0.25,
        // a quarter of the swing.
        Near(new Vector3(1.25f, 1.25f, 1), pulse.Transform.LocalScale);
        // The camera was given 1 second but has already arrived, while the carried object with the
        // same options is at 4 of 10, right on its full-length schedule.
        Near(new Vector3(10, 0, 0), camera.Transform.Position);
        Near(4f, carried.Transform.Position.X);
        world.Seconds(0.6);
        Near(new Vector3(10, 0, 0), carried.Transform.Position);
    }

    [Fact]
    public void PingPongScale_IsBackAtItsStartAfterTwoDurations()
    {
        var o = Obj();
        o.Transform.LocalScale = new Vector3(1, 1, 3);
        tweens.Scale(o, AxisTarget.XY(1.2f, 0.8f), new TweenOptions(0.4f, Loop: LoopType.pingPong, Local: true));
        world.Seconds(0.4);
        Near(new Vector3(1.2f, 0.8f, 3), o.Transform.LocalScale);
        world.Seconds(0.4);
        Near(new Vector3(1, 1, 3), o.Transform.LocalScale);
        // Being back at the start does not end a pingPong tween; it goes on until it is stopped or
        // its object goes away.
        Assert.Equal(1, tweens.CountOf(o));
    }

    [Fact]
    public void Pause_KeepsProgress_Resume_Continues_Stop_LeavesTheObjectWhereItIs()
    {
        var o = Obj();
        tweens.Move(o, new AxisTarget(4f, null), new TweenOptions(1f));
        world.Seconds(0.5);
        tweens.Pause(o);
        // The paused second must not count towards the tween. It stays at 2 and is still counted,
        // so Resume needs only 0.25 seconds more to reach 3.
        world.Seconds(1);
        Near(2f, o.Transform.Position.X);
        Assert.Equal(1, tweens.CountOf(o));

        tweens.Resume(o);
        world.Seconds(0.25);
        Near(3f, o.Transform.Position.X);

        tweens.Stop(o);
        Assert.Equal(0, tweens.CountOf(o));
        world.Seconds(1);
        Near(3f, o.Transform.Position.X);
    }

    [Fact]
    public void PauseAndStop_TouchOnlyTheNamedObject()
    {
        var a = Obj();
        var b = Obj();
        tweens.Move(a, new AxisTarget(4f, null), new TweenOptions(1f));
        tweens.Move(b, new AxisTarget(4f, null), new TweenOptions(1f));
        tweens.Pause(a);
        world.Seconds(0.5);
        // The pause comes before the first frame, so the object has not moved at all and the
        // comparison can be exact.
        Assert.Equal(0f, a.Transform.Position.X);
        Near(2f, b.Transform.Position.X);
        tweens.Stop(a);
        Assert.Equal(1, tweens.CountOf(b));
    }

    [Fact]
    public void From_ShowsTheTargetAtOnce_AndComesBackToTheCurrentValue()
    {
        var o = Obj(new Vector3(1, 7, 0));
        tweens.Move(o, new AxisTarget(5f, null), new TweenOptions(1f, Delay: 0.5f, From: true));
        // No frame has been stepped yet, so the call itself must put X at 5, even though a delay
        // is still to come.
        Near(new Vector3(5, 7, 0), o.Transform.Position);
        world.Seconds(0.5);
        // The wider tolerance allows for one frame of movement at the end of the delay, which is
        // 4/60 or about 0.07. After that X runs from 5 back to 1, passing 3 halfway.
        Near(5f, o.Transform.Position.X, 0.1f);
        world.Seconds(0.5);
        Near(3f, o.Transform.Position.X);
        world.Seconds(0.5);
        Near(new Vector3(1, 7, 0), o.Transform.Position, 1e-5f);
    }

    [Fact]
    public void Delay_StartsFromTheValueWhenTheDelayEnds()
    {
        var o = Obj();
        tweens.Move(o, new AxisTarget(4f, null), new TweenOptions(1f, Delay: 0.5f));
        world.Seconds(0.25);
        // The object is moved during the delay. A start value taken at the call would give 2
        // halfway through the tween; one taken when the delay ends gives 3, halfway from 2 to 4.
        o.Transform.Position = new Vector3(2, 0, 0);
        world.Seconds(0.25);
        Near(2f, o.Transform.Position.X, 0.05f);
        world.Seconds(0.5);
        Near(3f, o.Transform.Position.X);
    }

    [Fact]
    public void WorldMove_KeepsItsWorldPath_LocalMove_RidesWithAMovedParent()
    {
        // Both children start at world x = 10. The parent jumps to 20 in mid-tween: the world
        // tween must still end at world 2, while the local one ends at 2 from the parent, world
        // 22.
        var parent = Obj(new Vector3(10, 0, 0));
        var worldChild = Obj(default, parent.Transform);
        var localChild = Obj(default, parent.Transform);
        tweens.Move(worldChild, AxisTarget.XY(2, 0), new TweenOptions(1f));
        tweens.Move(localChild, AxisTarget.XY(2, 0), new TweenOptions(1f, Local: true));
        world.Seconds(0.5);
        parent.Transform.Position = new Vector3(20, 0, 0);
        world.Seconds(0.5);
        Near(new Vector3(2, 0, 0), worldChild.Transform.Position);
        Near(new Vector3(22, 0, 0), localChild.Transform.Position);
    }

    [Fact]
    public void Rotate_TurnsTheEulerAnglesToTheTarget()
    {
        var o = Obj();
        // easeInQuad squares the progress, so half the time gives 0.25 of the turn, 22.5 of 90
        // degrees.
        tweens.Rotate(o, new AxisTarget(null, null, 90f), new TweenOptions(1f, Ease: EaseType.easeInQuad));
        world.Seconds(0.5);
        Near(22.5f, o.Transform.LocalEulerAngles.Z, 0.01f);
        world.Seconds(0.5);
        Near(90f, o.Transform.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadDuration_IsRefusedWithOneLogLine(float duration)
    {
        var o = Obj(new Vector3(1, 1, 1));
        tweens.Move(o, AxisTarget.XY(5, 5), new TweenOptions(duration));
        world.Seconds(1);
        Assert.Equal(0, tweens.CountOf(o));
        // A tolerance of 0 demands that the refused tween never touched the object. The single
        // engine log line must also name the duration, so the cause can be found.
        Near(new Vector3(1, 1, 1), o.Transform.Position, 0f);
        var line = Assert.Single(world.EngineLines);
        Assert.Contains("duration", line);
    }

    [Fact]
    public void ZeroDuration_Snaps()
    {
        var o = Obj();
        // The target is applied inside the call, with no frame stepped, and no tween is left
        // behind. Z is not named and keeps its scale of 1.
        tweens.Scale(o, AxisTarget.XY(3, 3), new TweenOptions(0f));
        Assert.Equal(new Vector3(3, 3, 1), o.Transform.LocalScale);
        Assert.Equal(0, tweens.CountOf(o));
    }

    [Fact]
    public void Shake_WobblesAndSettlesOnTheStartRotation()
    {
        var o = Obj();
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        tweens.ShakeRotation(o, new Vector3(0, 0, 5), new TweenOptions(0.6f));
        float widest = 0f;
        // The 0.6 seconds are 36 frames, so the loop covers the whole shake. A strength of 5
        // around a start of 10 keeps the angle between 5 and 15.
        for (int i = 0; i < 36; i++)
        {
            world.Frame();
            float z = o.Transform.LocalEulerAngles.Z;
            Assert.InRange(z, 5f, 15f);
            widest = MathF.Max(widest, MathF.Abs(z - 10f));
        }
        // The range check alone would pass if nothing moved, so the shake must also swing more
        // than 2 degrees.
        Assert.True(widest > 2f, $"the shake only reached {widest} degrees");
        // Compared exactly, because any leftover angle would add up over repeated shakes.
        Assert.Equal(new Vector3(0, 0, 10), o.Transform.LocalEulerAngles);
        Assert.Equal(0, tweens.CountOf(o));
    }

    [Fact]
    public void Shake_IsTheSameEveryRun_AndPingPongRepeatsIt()
    {
        var a = Obj();
        var b = Obj();
        tweens.ShakeRotation(a, new Vector3(0, 0, 5), new TweenOptions(0.6f, Loop: LoopType.pingPong));
        tweens.ShakeRotation(b, new Vector3(0, 0, 5), new TweenOptions(0.6f, Loop: LoopType.pingPong));
        world.Frames(10);
        float first = a.Transform.LocalEulerAngles.Z;
        Assert.Equal(first, b.Transform.LocalEulerAngles.Z);
        // 36 frames are one full duration, so this looks at the same point of the next round.
        // Equal angles mean that the shake is repeated forwards and not played backwards.
        world.Frames(36);
        Near(first, a.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.Equal(1, tweens.CountOf(a));
    }

    [Fact]
    public void DestroyedObject_LosesItsTweens()
    {
        var o = Obj();
        tweens.Move(o, AxisTarget.XY(5, 5), new TweenOptions(1f, Loop: LoopType.pingPong));
        world.Frame();
        world.Engine.Destroy(o);
        // The count must drop as soon as the object is destroyed. The total is read after a few
        // frames, and since a pingPong tween does not end by itself, reaching 0 shows that the
        // system let it go.
        Assert.Equal(0, tweens.CountOf(o));
        world.Frames(3);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void SceneLoad_DropsTheTweensOfTheOldScene_SurvivorsKeepTheirs()
    {
        // Filled by the scene builder when A is loaded, so it may be used only after LoadNow.
        SceneObject? inScene = null;
        world.Scenes.Add("A", (e, r) =>
        {
            inScene = e.CreateStaged("pulse");
            r.Roots.Add(inScene);
        });
        world.Scenes.Add("B", (e, r) => { });
        world.Engine.Scenes.LoadNow("A");
        var keeper = Obj();
        keeper.SurviveSceneLoads();
        tweens.Scale(inScene!, AxisTarget.XY(2, 2), new TweenOptions(0.4f, Loop: LoopType.pingPong));
        tweens.Scale(keeper, AxisTarget.XY(2, 2), new TweenOptions(0.4f, Loop: LoopType.pingPong));
        world.Engine.Scenes.Load("B");
        // Load does not switch scenes within the call, so frames are stepped before the counts are
        // read. The one tween left is the keeper's.
        world.Frames(2);
        Assert.Equal(0, tweens.CountOf(inScene!));
        Assert.Equal(1, tweens.ActiveCount);
    }

    [Fact]
    public void InactiveObject_WaitsWithItsProgress()
    {
        var o = Obj();
        tweens.Move(o, new AxisTarget(4f, null), new TweenOptions(1f));
        world.Seconds(0.5);
        o.SetActive(false);
        // The second spent inactive must not count: the tween holds at 2, and 0.25 seconds after
        // reactivation it is at 3.
        world.Seconds(1);
        o.SetActive(true);
        Near(2f, o.Transform.Position.X);
        world.Seconds(0.25);
        Near(3f, o.Transform.Position.X);
    }

    [Fact]
    public void SteadyState_AllocatesNothing()
    {
        // This makes 400 endless tweens, two on each of 200 objects, so that even a small
        // allocation per tween would be seen.
        for (int i = 0; i < 200; i++)
        {
            var o = Obj(new Vector3(i, 0, 0));
            tweens.Scale(o, AxisTarget.XY(1.2f, 1.2f), new TweenOptions(0.4f, Loop: LoopType.pingPong));
            tweens.ShakeRotation(o, new Vector3(0, 0, 5), new TweenOptions(0.6f, Loop: LoopType.pingPong));
        }
        // One step before the measurement lets first-time work happen. Advance is called directly,
        // so that only the tween system is measured and not the rest of the frame.
        tweens.Advance(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred steps are about 1.67 seconds, long enough for the 0.4 second scales to turn
        // around and the 0.6 second shakes to restart, so those moments must not allocate either.
        for (int i = 0; i < 100; i++)
        {
            tweens.Advance(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
