/*
 * Checks on which frame sequences and delayed calls resume, on a simulated clock that runs 60
 * frames a second. The Timed component puts a label and the current frame number into Marks at its
 * steps, and the tests compare those marks with the frame on which they started the sequence. Make
 * builds a world with one such component and runs one frame before handing it over. Other tests
 * cover what ends a sequence early, a step that throws, and how GameClock treats long or invalid
 * deltas.
 */
using System.Collections;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Platform.Tests.Scenes;

public class SequenceTimingTests
{
    private sealed class Timed : Component
    {
        public readonly List<(string what, long frame)> Marks = [];

        public IEnumerator Waits(float seconds)
        {
            Marks.Add(("begin", Engine.Clock.FrameCount));
            yield return Wait.Seconds(seconds);
            Marks.Add(("after", Engine.Clock.FrameCount));
        }

        public IEnumerator OneFrame()
        {
            Marks.Add(("begin", Engine.Clock.FrameCount));
            yield return null;
            Marks.Add(("after", Engine.Clock.FrameCount));
        }

        /// <summary>
        /// Private and started only through its name as a string, so a rename here must be repeated
        /// in the test that starts it.
        /// </summary>
        private IEnumerator named_seq()
        {
            Marks.Add(("named", Engine.Clock.FrameCount));
            yield return Wait.Seconds(0.5f);
            Marks.Add(("named done", Engine.Clock.FrameCount));
        }

        private void later() => Marks.Add(("later", Engine.Clock.FrameCount));

        public IEnumerator Real(float seconds)
        {
            yield return Wait.RealSeconds(seconds);
            Marks.Add(("real", Engine.Clock.FrameCount));
        }
    }

    private static (TestWorld, Timed) Make()
    {
        var world = new TestWorld();
        var t = world.Engine.CreateObject("t").AddComponent<Timed>();
        world.Frame();
        return (world, t);
    }

    /// <summary>
    /// The frame count is the delay times 60, so 1.5 s gives 90. Zero, negative and NaN delays
    /// still give up one frame: the sequence resumes on the next frame, not inside StartSequence.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(1.5f, 90)]
    [InlineData(2.5f, 150)]
    [InlineData(0f, 1)]
    [InlineData(-2f, 1)]
    [InlineData(float.NaN, 1)]
    public void WaitSeconds_ResumesAtTheFrameThatReachesTheDelay(float seconds, int frames)
    {
        var (world, t) = Make();
        long start = world.Engine.Clock.FrameCount;
        t.StartSequence(t.Waits(seconds));
        // The first step runs inside StartSequence, before any further frame, so "begin" carries
        // the start frame.
        Assert.Equal([("begin", start)], t.Marks);
        world.Frames(frames - 1);
        Assert.Single(t.Marks);
        world.Frame();
        Assert.Equal(("after", start + frames), t.Marks[1]);
    }

    [Fact]
    public void YieldNull_ResumesNextFrame_AndRealWaitsFollowFramesHeadless()
    {
        var (world, t) = Make();
        long start = world.Engine.Clock.FrameCount;
        t.StartSequence(t.OneFrame());
        t.StartSequence(t.Real(0.5f));
        world.Frame();
        Assert.Contains(("after", start + 1), t.Marks);
        // With the frame above this reaches start + 31, but the mark must carry start + 30, which
        // is 0.5 s at 60 frames a second.
        world.Frames(30);
        Assert.Contains(("real", start + 30), t.Marks);
    }

    [Fact]
    public void ByName_AndInvoke_RunPrivateMethods_SeveralAtOnce()
    {
        var (world, t) = Make();
        long start = world.Engine.Clock.FrameCount;
        t.StartSequence("named_seq");
        t.StartSequence("named_seq");
        // 0.25 s is 15 frames, so this call falls between the two marks of the sequences.
        t.Invoke("later", 0.25f);
        world.Frames(30);
        Assert.Equal(2, t.Marks.Count(m => m == ("named", start)));
        Assert.Equal(2, t.Marks.Count(m => m == ("named done", start + 30)));
        Assert.Contains(("later", start + 15), t.Marks);
    }

    [Fact]
    public void StoppedOrDestroyed_SequencesAndCallsAreDiscarded()
    {
        var (world, t) = Make();
        var handle = t.StartSequence(t.Waits(0.5f));
        t.Invoke("later", 0.5f);
        // The handle stops only the first sequence, and at once; the second sequence and the
        // delayed call are left for Destroy to end.
        handle.Stop();
        Assert.False(handle.IsRunning);
        t.StartSequence(t.Waits(0.5f));
        world.Engine.Destroy(t.Owner);
        world.Frames(60);
        Assert.DoesNotContain(t.Marks, m => m.what is "after" or "later");
        Assert.Equal(0, world.Engine.Sequences.RunningCount);
    }

    /// <summary>
    /// The object is hidden either directly or through its parent. In both cases the 0.5 s waits
    /// must end after 30 frames, as they would for a visible object.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HidingTheObject_EndsNeitherItsSequencesNorItsCalls(bool parentHidden)
    {
        var (world, t) = Make();
        var parent = world.Engine.CreateObject("p");
        t.Owner.Transform.SetParent(parent.Transform);
        long start = world.Engine.Clock.FrameCount;
        t.StartSequence(t.Waits(0.5f));
        t.Invoke("later", 0.5f);

        (parentHidden ? parent : t.Owner).SetActive(false);
        world.Frames(30);

        Assert.Contains(("after", start + 30), t.Marks);
        Assert.Contains(("later", start + 30), t.Marks);
        Assert.Equal(0, world.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void UnknownName_IsLoggedNotThrown()
    {
        var (world, t) = Make();
        t.StartSequence("nope");
        t.Invoke("nope_either", 1f);
        Assert.Contains(world.EngineLines, l => l.Contains("'nope'"));
        Assert.Contains(world.EngineLines, l => l.Contains("'nope_either'"));
    }

    private sealed class ThrowsMidway : Component
    {
        public int Reached;

        public IEnumerator Run()
        {
            Reached = 1;
            yield return null;
            Reached = 2;
            throw new InvalidOperationException("half way");
        }
    }

    [Fact]
    public void FaultInASequenceStep_EndsItAndIsLogged_StepsBeforeStay()
    {
        var world = new TestWorld();
        var c = world.Engine.CreateObject("o").AddComponent<ThrowsMidway>();
        // Reached is already 1 when this returns. The next frame sets it to 2 and throws, and the
        // frames after that show that the engine carries on.
        c.StartSequence(c.Run());
        world.Frames(3);
        Assert.Equal(2, c.Reached);
        Assert.Contains(world.EngineLines, l => l.Contains("half way") && l.Contains("'o'"));
        Assert.Equal(0, world.Engine.Sequences.RunningCount);
    }

    /// <summary>
    /// Game time accepts a delta only from 0 to MaxDelta, while real time takes the full 5 s.
    /// Negative and NaN deltas move neither.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, 0.05f)]
    [InlineData(5f, GameClock.MaxDelta, 5f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void FrameDelta_IsClampedForGameTime_RealTimeTakesTheWholeStall(float delta, float gameAdvance, float realAdvance)
    {
        var (world, _) = Make();
        var clock = world.Engine.Clock;
        double game = clock.Time, real = clock.RealTime;
        world.Engine.Step(delta);
        Assert.Equal(gameAdvance, clock.DeltaTime, 5);
        Assert.Equal(gameAdvance, clock.Time - game, 5);
        Assert.Equal(realAdvance, clock.RealTime - real, 5);
    }

    [Fact]
    public void AfterAStall_RealWaitsAreOver_GameWaitsAreNot()
    {
        var (world, t) = Make();
        t.StartSequence(t.Waits(1f));
        t.StartSequence(t.Real(1f));
        t.StartSequence(t.OneFrame());
        // Game time moves by the clamped 0.1 s, real time by the whole 3 s, which is past the 1 s
        // real wait.
        world.Engine.Step(3f);
        // The one-frame wait and the real-seconds wait are over; the game-seconds wait has 0.9 s to go.
        Assert.Equal(["after", "begin", "begin", "real"], t.Marks.Select(m => m.what).Order());
        // 0.9 s is 54 frames. After 53 the single "after" is still the one from OneFrame; the 54th
        // frame adds the one from Waits.
        world.Frames(53);
        Assert.Single(t.Marks, m => m.what == "after");
        world.Frames(1);
        Assert.Equal(2, t.Marks.Count(m => m.what == "after"));
    }

    [Fact]
    public void WallClock_RealTimeIsTheSourcesTime_WhateverTheFrames()
    {
        double wall = 100;
        var clock = new GameClock(() => wall);
        clock.Advance(GameClock.FixedStep);
        wall = 107.5;
        // RealTime follows the source without another Advance, while Time has moved by one fixed
        // step only.
        Assert.Equal(107.5, clock.RealTime);
        Assert.Equal(GameClock.FixedStep, clock.Time, 6);
    }

    [Theory]
    [InlineData("the component destroyed")]
    [InlineData("its object destroyed")]
    [InlineData("its scene unloaded")]
    public void SequencesAndDelayedCalls_GoWithTheirOwner(string how)
    {
        var world = new TestWorld();
        // Set by the builder of scene A below, so it stays null until LoadNow("A") has run.
        Timed t = null!;
        world.Scenes.Add("A", (e, r) =>
        {
            var o = e.CreateStaged("t");
            t = new Timed();
            o.Attach(t);
            r.Roots.Add(o);
        });
        world.Scenes.Add("B", (e, r) => r.Roots.Add(e.CreateStaged("other")));
        world.Engine.Scenes.LoadNow("A");
        world.Frame();
        t.StartSequence(t.Waits(0.5f));
        t.Invoke("later", 0.5f);
        switch (how)
        {
            case "the component destroyed": world.Engine.Destroy(t); break;
            case "its object destroyed": world.Engine.Destroy(t.Owner); break;
            // Stands for "its scene unloaded": loading B takes A away, and the component with it.
            default: world.Engine.Scenes.Load("B"); break;
        }
        world.Frames(60);
        Assert.DoesNotContain(t.Marks, m => m.what is "after" or "later");
        Assert.Equal(0, world.Engine.Sequences.RunningCount);
        Assert.Equal(0, world.Engine.Sequences.PendingCallCount);
    }
}
