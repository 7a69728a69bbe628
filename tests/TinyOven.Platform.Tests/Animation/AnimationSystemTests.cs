/*
 * Runs AnimationSystem in a test world and checks poses, event calls and changes of state. The
 * constructor builds the same small scene for each test: a root with a Recorder and an Animator,
 * and a child named Light with a sprite, driven by the Door text. Tests move game time on with
 * Seconds, Frame or Frames, then look at transforms, at the calls the Recorder wrote down and at
 * the engine's log lines. Tests that need other controllers build their own library, and some
 * their own world as well.
 */
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Data;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Animation;

public class AnimationSystemTests
{
    /// <summary>
    /// 'idle' plays once and mixes blended tracks with stepped ones. 'spin' loops every half
    /// second, and its last three events each go wrong in their own way: an argument of the wrong
    /// type, a method that does not exist and a method that throws.
    /// </summary>
    private const string Door = """
        door:
          default: idle
          states:
            idle:
              length: 1
              tracks:
                "":
                  position: { keys: [[0, [0, 0]], [1, [2, 4]]] }
                Light:
                  active: { keys: [[0, false], [0.5, true]] }
                  position: { interpolation: step, keys: [[0, [0, 0, 0]], [0.5, [1, 1, 1]]] }
                  sprite: { keys: [[0, lamp_off], [0.5, lamp_on]] }
                  colour: { keys: [[0, "#00000000"], [1, [1, 1, 1, 1]]] }
              events:
                - [0.5, Ping]
            spin:
              length: 0.5
              loop: true
              events:
                - [0, Tick]
                - [0.25, Count, 3]
                - [0.25, Say, "hello"]
                - [0.25, Grow, 1.5]
                - [0.3, Count, "three"]
                - [0.4, Missing]
                - [0.45, Boom]
        """;

    /// <summary>
    /// Receives the events on the animated object. The YAML reaches these methods by name and
    /// argument type, so renaming one or changing its parameter changes what the tests see.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Minus one means Ping has not run, since a state's time starts at zero.
        /// </summary>
        public float PingStateTime = -1f;

        public void Ping()
        {
            Calls.Add("Ping");
            // Read during the call, to show how far the state's time had already moved when the
            // event fired.
            PingStateTime = GetComponent<Animator>()!.StateTime;
        }

        public void Tick() => Calls.Add("Tick");

        public void Count(int n) => Calls.Add($"Count {n}");

        public void Say(string s) => Calls.Add($"Say {s}");

        /// <summary>
        /// Throws before noting anything, so a Boom event leaves no entry in Calls.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("boom");

        /// <summary>
        /// Private, but the looping test expects "Grow 1.5", so events must reach non-public
        /// methods too.
        /// </summary>
        private void Grow(float f) => Calls.Add($"Grow {f}");
    }

    private readonly TestWorld world = new();
    private readonly Animator animator;
    private readonly Recorder recorder;
    private readonly SceneObject light;
    private readonly SpriteRenderer lamp;

    public AnimationSystemTests()
    {
        var library = new AnimationLibrary();
        var faults = new ContentFaults();
        library.Add("door.yaml", Door, faults);
        // Stops here if the Door text itself is wrong, before a test can fail for a less obvious
        // reason.
        Assert.Empty(faults);
        var sprites = new Dictionary<string, Sprite>
        {
            ["lamp_off"] = new Sprite("lamp_off", 10, 10, new Vector2(0.5f, 0.5f)),
            ["lamp_on"] = new Sprite("lamp_on", 10, 10, new Vector2(0.5f, 0.5f)),
        };
        world.Engine.AddSystem(new AnimationSystem(library, id => sprites.GetValueOrDefault(id)));
        var root = world.Engine.CreateObject("door");
        light = world.Engine.CreateObject("Light", root.Transform);
        lamp = light.AddComponent<SpriteRenderer>();
        recorder = root.AddComponent<Recorder>();
        var a = new Animator { controller = "door" };
        root.Attach(a);
        animator = a;
    }

    /// <summary>
    /// Poses come from summed frame steps and float blending, so they are compared by distance, not
    /// for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void StartsInTheDefaultState_LinearTracksBlend_SteppedTracksHold()
    {
        // No frame has run yet: the default state is entered as soon as the animator is attached.
        Assert.Equal("idle", animator.CurrentState);
        world.Seconds(0.25);
        // A quarter of the way from (0, 0) to (2, 4) gives (0.5, 1). The light's tracks hold their
        // first keys until 0.5 s, apart from the colour, which blends its alpha to about 0.25.
        Near(new Vector3(0.5f, 1f, 0f), animator.Transform.LocalPosition);
        Near(Vector3.Zero, light.Transform.LocalPosition);
        Assert.False(light.ActiveSelf);
        Assert.Equal("lamp_off", lamp.sprite?.Id);
        Assert.Equal(0.25f, lamp.color.A, 2);

        world.Seconds(0.25);
        Near(Vector3.One, light.Transform.LocalPosition);
        Assert.True(light.ActiveSelf);
        Assert.Equal("lamp_on", lamp.sprite?.Id);
    }

    [Fact]
    public void NonLoopingState_EndsOnItsLastPose_ThenLeavesTheObjectAlone()
    {
        // Goes half a second past the end, so the last keys must have been applied exactly and not
        // skipped by the frame that crossed them.
        world.Seconds(1.5);
        Near(new Vector3(2, 4, 0), animator.Transform.LocalPosition);
        Assert.Equal(new Colour(1, 1, 1, 1), lamp.color);
        // If the finished state went on writing its pose, the next frames would put back (2, 4, 0)
        // and turn the light on again.
        animator.Transform.LocalPosition = new Vector3(9, 9, 9);
        light.SetActive(false);
        world.Seconds(0.5);
        Near(new Vector3(9, 9, 9), animator.Transform.LocalPosition);
        Assert.False(light.ActiveSelf);
    }

    [Fact]
    public void Event_FiresOnceInTheFrameThatCrossesItsTime()
    {
        float before = 0f;
        while (recorder.Calls.Count == 0 && animator.StateTime < 2f)
        {
            // Keeps the time from before each frame. When the loop ends it belongs to the frame
            // that fired, so it must lie below 0.5 while the time seen inside Ping is at or above
            // it.
            before = animator.StateTime;
            world.Frame();
        }
        Assert.Equal(["Ping"], recorder.Calls);
        Assert.True(before < 0.5f, $"state time before the frame was {before}");
        Assert.True(recorder.PingStateTime >= 0.5f, $"state time at the call was {recorder.PingStateTime}");
        world.Seconds(2);
        Assert.Equal(["Ping"], recorder.Calls);
    }

    [Fact]
    public void LoopingState_FiresItsEventsEachLoop_WithArguments()
    {
        animator.Play("spin");
        // 1.1 s is two whole loops of 0.5 s and 0.1 s of a third, which reaches only the Tick at
        // time 0. The three events that share 0.25 run in file order.
        world.Seconds(1.1);
        string[] loop = ["Tick", "Count 3", "Say hello", "Grow 1.5"];
        Assert.Equal([.. loop, .. loop, "Tick"], recorder.Calls);
    }

    [Fact]
    public void MissingMethod_IsLogged_AndAThrowingEventIsAFault_TheAnimatorGoesOn()
    {
        animator.Play("spin");
        world.Seconds(0.5);
        // Both problems end up in the log, and neither exception nor missing method breaks the
        // frame.
        Assert.Contains(world.EngineLines, l => l.Contains("event Missing()") && l.Contains("door.yaml:"));
        Assert.Contains(world.EngineLines, l => l.StartsWith("fault:") && l.Contains("animation event Boom") && l.Contains("boom"));
        recorder.Calls.Clear();
        // Brings the total to 0.8 s, which is 0.3 s into the second loop and so past the events at
        // 0.25.
        world.Seconds(0.3);
        Assert.Contains("Count 3", recorder.Calls);
    }

    [Fact]
    public void EventWithAWrongArgumentType_IsOneLogLine_NamingTheMethodThatIsThere_HoweverOftenItFires()
    {
        animator.Play("spin");
        // Four whole loops and a little more: the mismatched Count falls due four times but is
        // logged once, while the valid Count 3 is called all four times.
        world.Seconds(2.1);
        var line = Assert.Single(world.EngineLines, l => l.Contains("event Count(string)"));
        Assert.EndsWith("; Recorder has Count(int)", line);
        Assert.Contains("door.yaml:", line);
        Assert.Single(world.EngineLines, l => l.Contains("event Missing()"));
        Assert.Equal(4, recorder.Calls.Count(c => c == "Count 3"));
    }

    [Fact]
    public void Play_And_Rebind_RestartStates_UnknownStateIsLoggedAndIgnored()
    {
        world.Seconds(0.3);
        animator.Play("spin");
        // Play takes effect at once, with no frame needed in between.
        Assert.Equal(("spin", 0f), (animator.CurrentState, animator.StateTime));
        world.Seconds(0.1);
        animator.Play("nowhere");
        Assert.Equal("spin", animator.CurrentState);
        Assert.Contains(world.EngineLines, l => l.Contains("no state 'nowhere'"));
        // Rebind goes back to the controller's default state, not to the start of the state now
        // playing.
        animator.Rebind();
        Assert.Equal(("idle", 0f), (animator.CurrentState, animator.StateTime));
        world.Seconds(0.25);
        Near(new Vector3(0.5f, 1f, 0f), animator.Transform.LocalPosition);
    }

    [Fact]
    public void DisabledAnimator_IsFrozen_AndResumesWhereItStopped()
    {
        world.Seconds(0.25);
        animator.Enabled = false;
        float frozen = animator.StateTime;
        // A full second would have carried the state past Ping at 0.5 s. That no call comes, now
        // or as a burst later, shows that the time spent disabled is dropped.
        world.Seconds(1);
        Assert.Equal(frozen, animator.StateTime);
        Assert.Empty(recorder.Calls);
        Near(new Vector3(0.5f, 1f, 0f), animator.Transform.LocalPosition);
        animator.Enabled = true;
        // Goes on from 0.25 s to about 0.55 s, crossing Ping just once.
        world.Seconds(0.3);
        Assert.Equal(["Ping"], recorder.Calls);
    }

    [Fact]
    public void EventThatSwitchesState_EndsTheOldStatesEvents()
    {
        // Jump and Tick share the time 0.1, so both fall due in the same frame. Once Jump has
        // switched to 'b', the Tick still waiting must be dropped, and the event at time 0 of the
        // new state must fire.
        var library = new AnimationLibrary();
        var faults = new ContentFaults();
        library.Add("switch.yaml", """
            switcher:
              default: a
              states:
                a:
                  length: 1
                  events: [[0.1, Jump], [0.1, Tick]]
                b:
                  length: 1
                  events: [[0, Landed]]
            """, faults);
        Assert.Empty(faults);
        var w = new TestWorld();
        // There are no sprite tracks in this controller, so no sprite lookup is given.
        w.Engine.AddSystem(new AnimationSystem(library, null));
        var o = w.Engine.CreateObject("s");
        var j = o.AddComponent<Jumper>();
        o.Attach(new Animator { controller = "switcher" });
        w.Seconds(0.5);
        Assert.Equal(["Jump", "Landed"], j.Calls);
        Assert.Equal("b", o.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void FromCurrentTrack_StartsWhereTheObjectStandsAtEachEntry_ThenFollowsItsKeys()
    {
        var library = new AnimationLibrary();
        var faults = new ContentFaults();
        // With `from: current` the first key gives only a time; its value is replaced by the
        // object's position when the state is entered.
        library.Add("pour.yaml", """
            pour:
              default: go
              states:
                go:
                  length: 1
                  tracks:
                    "":
                      position: { from: current, keys: [[0, [0, 0]], [0.5, [1, 1]], [1, [3, 1]]] }
            """, faults);
        Assert.Empty(faults);
        var w = new TestWorld();
        w.Engine.AddSystem(new AnimationSystem(library, null));
        var o = w.Engine.CreateObject("jar");
        o.Transform.LocalPosition = new Vector3(-3, 5, 2);
        var a = new Animator { controller = "pour" };
        o.Attach(a);
        w.Seconds(0.25);
        // Halfway from where it stood to the second key; z was not keyed and stays.
        Near(new Vector3(-1, 3, 2), o.Transform.LocalPosition);
        w.Seconds(0.5);
        // At 0.75 s the pose is halfway between the later keys (1, 1) and (3, 1), so the starting
        // place no longer matters except for z, which has no key.
        Near(new Vector3(2, 1, 2), o.Transform.LocalPosition);

        o.Transform.LocalPosition = new Vector3(5, -1, 0);
        // Entering the state again takes a new starting point: halfway from (5, -1) to (1, 1) is
        // (3, 0). A start kept from the first run would give (-1, 3).
        a.Rebind();
        w.Seconds(0.25);
        Near(new Vector3(3, 0, 0), o.Transform.LocalPosition);
    }

    /// <summary>
    /// A sprite cannot be blended, so it refuses even 'current'; a position refuses any other word.
    /// Both rows lead to the same message.
    /// </summary>
    [Theory]
    [InlineData("sprite: { from: current, keys: [[0, a]] }")]
    [InlineData("position: { from: start, keys: [[0, [0, 0]]] }")]
    public void FromOnAnUnsuitableTrack_IsAFault(string track)
    {
        var faults = new ContentFaults();
        // The doubled dollar sign makes single braces plain text, so only `{{track}}` is filled
        // in.
        new AnimationLibrary().Add("bad.yaml", $$"""
            bad:
              default: s
              states:
                s:
                  length: 1
                  tracks:
                    "":
                      {{track}}
            """, faults);
        Assert.Contains(faults, f => f.Contains("'from' takes 'current'"));
    }

    private sealed class Jumper : Component
    {
        public readonly List<string> Calls = [];

        public void Jump()
        {
            Calls.Add("Jump");
            // Changes the state from inside an event call, while the system is still working
            // through the old state's events.
            GetComponent<Animator>()!.Play("b");
        }

        public void Tick() => Calls.Add("Tick");

        public void Landed() => Calls.Add("Landed");
    }

    [Fact]
    public void UnknownController_IsLoggedOnce_AndNothingAdvances()
    {
        var o = world.Engine.CreateObject("stray");
        var a = new Animator { controller = "ghost" };
        o.Attach(a);
        // Runs over many frames, so a message repeated on each of them would break the Single
        // check below.
        world.Seconds(0.5);
        Assert.Single(world.EngineLines, l => l.Contains("unknown animation controller 'ghost'"));
        Assert.Equal(0f, a.StateTime);
    }

    [Fact]
    public void PlayingPose_AllocatesNothingPerFrame()
    {
        // Lets first-use allocations happen before the count starts. The measured frames must also
        // stay short of 0.5 s, because Ping's first entry in Calls would allocate.
        world.Frames(5);
        // Counts this thread only, so it sees the work because the frames run on the calling
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that a pose really was being written; an idle animator would allocate nothing as
        // well.
        Assert.True(animator.Transform.LocalPosition.X > 0f);
    }
}
