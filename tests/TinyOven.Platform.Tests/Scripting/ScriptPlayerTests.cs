/*
 * Plays scripts against a small kitchen game without a window and checks what the run reports.
 * Kitchen builds a world with two scenes and the pointer and contact systems, and Play parses a
 * script, runs it through HeadlessRunner and returns the exit code and the error text. The small
 * components stand in for game code: they carry the spoon, react to the bowl, log the back key or
 * quit. Expected times follow from the 60 Hz step, so half a second is 30 frames. Exit code 0 is a
 * pass, 2 a refused script, 3 a failed line, and 5 a run that ended while the script was still
 * waiting.
 */
using System.Numerics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Tests.Input;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Scripting;

public class ScriptPlayerTests
{
    /// <summary>Carried while held; goes back where it was picked up on release, as the kit's drag does.</summary>
    private sealed class Carry : Component
    {
        /// <summary>
        /// Set on press and read on release, so it holds a useful value only between the two.
        /// </summary>
        private Vector3 home;

        protected internal override void OnPointerDown() => home = Transform.Position;

        protected internal override void OnPointerDrag()
        {
            // The pointer must have a world point while it drags, which needs the scene's main
            // camera. Z is set to 0 below to keep the spoon in the plane of the bowl.
            var p = Engine.System<PointerSystem>().WorldPoint(Engine)!.Value;
            Transform.Position = new Vector3(p.X, p.Y, 0);
        }

        protected internal override void OnPointerUp() => Transform.Position = home;
    }

    /// <summary>The spoon in the bowl: counts, stops the carry, hides the spoon and moves on to the oven.</summary>
    private sealed class Recipe : Component, IContactReceiver
    {
        protected internal override void Awake() => Engine.GameLog.Write("kitchen ready");

        public void OnContact(BoxCollider other)
        {
            // Only the spoon counts as an ingredient; a contact with anything else leaves the
            // recipe untouched.
            if (other.Name != "Spoon")
            {
                return;
            }
            Engine.GameLog.Write("count= 1");
            // The spoon touches the bowl while it is still held. With Carry left in place, the
            // release that ends the drag would put the spoon back at its home. The lookup relies
            // on Kitchen having given the spoon a Carry.
            Engine.Destroy(other.Owner.GetComponent<Carry>()!);
            other.Owner.SetActive(false);
            // The delay leaves a stretch in which the spoon is already hidden but the scene is
            // still the kitchen, so a script has to wait for the oven with within. The call is
            // made on the bowl's component, and the bowl stays active.
            Invoke(nameof(NextStep), 0.5f);
        }

        private void NextStep() => Engine.Scenes.Load("Oven");
    }

    private sealed class BackLogger : Component
    {
        /// <summary>
        /// Asks the pointer system on each update, so the log line shows that a key back command
        /// reached the same input the game reads.
        /// </summary>
        protected internal override void Update()
        {
            if (Engine.System<PointerSystem>().BackPressed)
            {
                Engine.GameLog.Write("back");
            }
        }
    }

    private static SceneObject Camera(Engine e)
    {
        var cam = e.CreateStaged("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        return cam;
    }

    /// <summary>
    /// Makes a square, flat collider centred on the given point. With the kitchen's sizes the spoon
    /// reaches 0.25 from its centre and the bowl 0.5, so along the x axis they meet once their
    /// centres are 0.75 apart.
    /// </summary>
    private static SceneObject Box(Engine e, string name, Vector2 at, float size, bool trigger = false)
    {
        var o = e.CreateStaged(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var c = o.AddComponent<BoxCollider>();
        c.size = new Vector3(size, size, 0);
        c.isTrigger = trigger;
        return o;
    }

    /// <summary>Kitchen: a spoon at (-3, 0) to carry into the bowl's trigger at (3, 0); the bowl (drawn "bowl_blue") has an inactive lid.</summary>
    private static TestWorld Kitchen(List<string>? spoonJournal = null)
    {
        // The sources and systems are registered first and the scene is loaded last, so the
        // kitchen's objects come up in an engine that already has its pointer and contact systems.
        var world = new TestWorld();
        world.Scenes.Add("Kitchen", (e, r) =>
        {
            r.Roots.Add(Camera(e));
            var spoon = Box(e, "Spoon", new Vector2(-3, 0), 0.5f);
            spoon.AddComponent<Carry>();
            // The recorder is added only when a test passes a list, and it writes the spoon's
            // pointer events there in the order they arrive.
            if (spoonJournal != null)
            {
                spoon.AddComponent<Recorder>().journal = spoonJournal;
            }
            r.Roots.Add(spoon);
            var bowl = Box(e, "Bowl", new Vector2(3, 0), 1f, trigger: true);
            bowl.AddComponent<Recipe>();
            bowl.AddComponent<BackLogger>();
            bowl.AddComponent<SpriteRenderer>().sprite = new Sprite("bowl_blue", 100, 100, new Vector2(0.5f, 0.5f));
            // The lid is a child that exists but is inactive and has no sprite. This lets scripts
            // tell an inactive object from a missing one, and gives the bowl a child that
            // contributes no drawing order.
            var lid = e.CreateStaged("Lid");
            lid.Transform.SetParent(bowl.Transform, false);
            lid.SetActive(false);
            r.Roots.Add(bowl);
            // Two things on a tray, the second drawn above the first.
            var tray = e.CreateStaged("Tray");
            foreach (var (name, order) in new[] { ("Cup", 11), ("Plate", 12) })
            {
                var thing = e.CreateStaged(name);
                thing.AddComponent<SpriteRenderer>().sortingOrder = order;
                thing.Transform.SetParent(tray.Transform, false);
            }
            r.Roots.Add(tray);
        });
        world.Scenes.Add("Oven", (e, r) => r.Roots.Add(Camera(e)));
        world.Engine.AddSystem(new PointerSystem());
        world.Engine.AddSystem(new ContactSystem());
        world.Engine.Scenes.LoadNow("Kitchen");
        return world;
    }

    /// <summary>
    /// A script with faults fails the test here, so callers pass only valid text. Seconds is the
    /// limit of game time for the whole run, and null sets no limit. The error text loses its
    /// trailing newline so that it can be compared with a plain message.
    /// </summary>
    private static (int Code, string Err) Play(TestWorld world, string script, double? seconds = 10)
    {
        var player = ScriptPlayer.FromText(script, "t.txt", out var errors);
        Assert.Empty(errors);
        var err = new StringWriter();
        int code = HeadlessRunner.Run(world.Engine, seconds, player, err);
        return (code, err.ToString().TrimEnd());
    }

    [Fact]
    public void Walkthrough_CarriesTheSpoonIntoTheBowl_AndReachesTheOven()
    {
        var world = Kitchen();
        // The drag ends on the bowl and sets off the contact. The oven follows 0.5 seconds later,
        // inside the 1 second the last line allows.
        var (code, err) = Play(world, """
            expect log "kitchen ready"
            expect active Spoon
            drag Spoon to Bowl
            expect log "count= 1"
            expect inactive Spoon
            expect scene Oven within 1
            """);
        Assert.Equal("", err);
        Assert.Equal(HeadlessRunner.ExitOk, code);
        // The spoon overlaps the bowl for several frames of the drag, yet the line may be logged
        // only once.
        Assert.Single(world.GameLines, "count= 1");
        var systems = world.Engine.Systems;
        // Kitchen added the pointer system before the player existed, so the run has to place the
        // player ahead of it and not simply append it.
        Assert.True(systems.ToList().FindIndex(s => s is ScriptPlayer) < systems.ToList().FindIndex(s => s is PointerSystem));
    }

    [Fact]
    public void Drag_PressesOnOneFrame_MovesForHalfASecond_ThenReleases()
    {
        var journal = new List<string>();
        var world = Kitchen(journal);
        // The target at x = -1 is well short of the bowl, so no contact interferes. The short wait
        // gives the release a frame to be seen before the script ends.
        var (code, _) = Play(world, "drag Spoon to world -1,0\nwait 0.1");
        Assert.Equal(0, code);
        // A drag without over lasts 0.5 seconds, which is 30 steps at 60 Hz, with one press before
        // them and one release after.
        Assert.Equal(["Spoon.Down", .. Enumerable.Repeat("Spoon.Drag", 30), "Spoon.Up"], journal);
        // Carry moved the spoon to x = -1 and then put it back on release, so the start position
        // shows that the release was delivered.
        Assert.Equal(new Vector3(-3, 0, 0), world.Engine.Find("Spoon")!.Transform.Position);
    }

    /// <summary>
    /// Each row is a script, its exit code and its message. An expectation without within is judged
    /// at once, and one with within adds the time waited to its message. A missing object satisfies
    /// inactive but not active. The last two rows run into the 10 second limit of Play before their
    /// own wait is over, which gives code 5 and not 3.
    /// </summary>
    public static TheoryData<string, int, string> Expectations => new()
    {
        { "expect scene Kitchen", 0, "" },
        { "expect scene Oven", 3, "t.txt:1: expected scene 'Oven', the scene is 'Kitchen'" },
        { "wait 0.2\nexpect scene Oven within 0.5", 3, "t.txt:2: expected scene 'Oven', the scene is 'Kitchen' (waited 0.5 s)" },
        { "expect active Bowl\nexpect inactive Bowl/Lid\nexpect inactive Ghost", 0, "" },
        { "expect active Bowl/Lid", 3, "t.txt:1: expected 'Bowl/Lid' active, it is inactive" },
        { "expect active Ghost", 3, "t.txt:1: expected 'Ghost' active, it does not exist" },
        { "expect inactive Bowl", 3, "t.txt:1: expected 'Bowl' inactive, it is active" },
        { "expect log \"never\" within 0.5", 3, "t.txt:1: expected the log line \"never\", not written (waited 0.5 s)" },
        { "drag Spoon to world 0,3\nexpect log \"count= 1\" within 1", 3, "t.txt:2: expected the log line \"count= 1\", not written (waited 1 s)" },
        { "key back\nexpect log \"back\" within 0.1", 0, "" },
        { "expect orders Tray 11,12", 0, "" },
        { "expect orders Tray 11", 3, "t.txt:1: expected the children of 'Tray' in orders 11, they are 11,12" },
        { "expect orders Tray 12,11", 3, "t.txt:1: expected the children of 'Tray' in orders 12,11, they are 11,12" },
        { "expect orders Bowl 0", 3, "t.txt:1: expected the children of 'Bowl' in orders 0, they are none" },
        { "expect orders Ghost 1", 3, "t.txt:1: expected the children of 'Ghost' in orders 1, it does not exist" },
        { "expect sprite Bowl bowl_blue", 0, "" },
        { "expect sprite Bowl bowl_red within 0.5", 3, "t.txt:1: expected 'Bowl' to show sprite 'bowl_red', it shows 'bowl_blue' (waited 0.5 s)" },
        { "expect sprite Bowl/Lid lid", 3, "t.txt:1: expected 'Bowl/Lid' to show sprite 'lid', it shows no sprite" },
        { "expect sprite Ghost lid", 3, "t.txt:1: expected 'Ghost' to show sprite 'lid', it does not exist" },
        { "tap Ghost", 3, "t.txt:1: no object 'Ghost'" },
        { "wait 20", 5, "t.txt:1: 10 s of game time ran out while the script waited on \"wait 20\"" },
        { "tap Spoon\nexpect scene Oven within 30", 5, "t.txt:2: 10 s of game time ran out while the script waited on \"expect scene Oven within 30\"" },
    };

    [Theory]
    [MemberData(nameof(Expectations))]
    public void Expectation_PassesOrEndsTheRunWithItsLine(string script, int exitCode, string message)
    {
        var (code, err) = Play(Kitchen(), script);
        Assert.Equal(message, err);
        Assert.Equal(exitCode, code);
    }

    [Theory]
    [InlineData("expect active Bowl/Lid within 3")]
    [InlineData("expect inactive Spoon within 3")]
    [InlineData("expect active Lid within 3")]
    [InlineData("expect orders Tray 11,13 within 3")]
    [InlineData("expect sprite Bowl bowl_red within 3")]
    public void PollingAnExpectation_AllocatesNothingPerFrame(string line)
    {
        // Each line above stays unmet in the kitchen, so the player has to look again on every
        // frame. The first 10 frames let one-time allocations happen before the measurement.
        var world = Kitchen();
        var player = ScriptPlayer.FromText(line, "t.txt", out _)!;
        player.AttachTo(world.Engine);
        world.Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ten and 60 frames are about 1.17 seconds, less than the 3 allowed. A player still
        // unfinished proves that the measured frames really polled; a finished one would allocate
        // nothing for the wrong reason.
        Assert.False(player.Done);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("wait 1\nexpect scene Oven within 30\nkey back", false)]
    [InlineData("expect scene Kitchen\ntap Bowl", true)]
    [InlineData("move world 1,1", true)]
    [InlineData("release", true)]
    public void OnlyAScriptThatMovesOrPressesThePointer_DrivesIt(string script, bool drives) =>
        Assert.Equal(drives, ScriptPlayer.FromText(script, "t.txt", out _)!.DrivesPointer);

    /// <summary>
    /// The failure must end the run near 0.5 seconds of game time. The range leaves three frames of
    /// slack, and running the last wait would push the clock past 5 seconds.
    /// </summary>
    [Fact]
    public void ExpectationThatFails_StopsTheRunAtOnce()
    {
        var world = Kitchen();
        Play(world, "wait 0.5\nexpect scene Oven\nwait 5");
        Assert.InRange(world.Engine.Clock.Time, 0.5, 0.55);
    }

    /// <summary>
    /// Records what the pointer system passes to the UI. Press returns true, meaning the UI took
    /// the press, and positions are rounded to one decimal so that they compare as text.
    /// </summary>
    private sealed class FakeUi : IUiPointerTarget
    {
        public List<string> Calls { get; } = [];

        public bool Press(Vector2 p)
        {
            Calls.Add($"Press {p.X:F1},{p.Y:F1}");
            return true;
        }

        public void Drag(Vector2 p) => Calls.Add("Drag");

        public void Release(Vector2 p) => Calls.Add($"Release {p.X:F1},{p.Y:F1}");
    }

    [Fact]
    public void TapOnUiElement_PressesItsCentre_InALetterboxedWindow()
    {
        var world = Kitchen();
        var screen = new Screen();
        // At half scale the picture is 960 by 540 in a window 1080 high, so a tap that ignored the
        // bars would land in the wrong place.
        screen.Resize(960, 1080); // half scale, bars above and below
        world.Engine.AddSystem(new ScreenSystem(screen));
        var ui = new FakeUi();
        world.Engine.System<PointerSystem>().Ui = ui;
        var start = world.Engine.CreateObject("Start");
        var element = start.AddComponent<UIElement>();
        // The anchor is the middle of the top edge, (960, 1080) on the full-size screen. Adding
        // the offset (100, -150) gives the (1060, 930) expected below, in screen units and not in
        // window pixels.
        element.anchor = new Vector2(0.5f, 1f);
        element.position = new Vector2(100, -150);

        var (code, err) = Play(world, "tap Start");

        Assert.Equal("", err);
        Assert.Equal(0, code);
        // The list is compared whole, so a tap must also send no drag between its press and its
        // release.
        Assert.Equal(["Press 1060.0,930.0", "Release 1060.0,930.0"], ui.Calls);
    }

    [Fact]
    public void BadScriptFile_IsRefusedWithExitTwo_BeforeAnyFrame()
    {
        var world = Kitchen();
        var path = Path.Combine(Path.GetTempPath(), $"tinyoven-{Guid.NewGuid():N}.txt");
        // The first line is valid, so a frame count of 0 shows that the file is checked as a whole
        // before any of it is played.
        File.WriteAllText(path, "wait 1\ntapp Spoon\n");
        try
        {
            var err = new StringWriter();
            int code = HeadlessRunner.RunFile(world.Engine, 5, path, err);
            Assert.Equal(HeadlessRunner.ExitBadScript, code);
            Assert.Equal($"{path}:2: unknown command 'tapp'", err.ToString().TrimEnd());
            Assert.Equal(0, world.Engine.Clock.FrameCount);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// With no script the limit alone ends the run, and reaching it counts as success: 2 seconds at
    /// 60 Hz are 120 frames.
    /// </summary>
    [Theory]
    [InlineData(2.0, 120)]
    [InlineData(0.5, 30)]
    public void WithoutScript_RunsTheGivenGameSeconds(double seconds, long frames)
    {
        var world = Kitchen();
        Assert.Equal(0, HeadlessRunner.Run(world.Engine, seconds, null, TextWriter.Null));
        Assert.Equal(frames, world.Engine.Clock.FrameCount);
    }

    private sealed class QuitOnStart : Component
    {
        protected internal override void Start() => Engine.Quit();
    }

    /// <summary>Quits the game when the spoon is pressed, as the exit panel's confirm button does.</summary>
    private sealed class QuitOnPress : Component
    {
        /// <summary>
        /// Quitting happens on release, so a tap has to play through both its press and its release
        /// before the game ends.
        /// </summary>
        protected internal override void OnPointerUp() => Engine.Quit();
    }

    public static TheoryData<string, int, string> Quits => new()
    {
        // The exit tap is the script's last line: quitting is how that script ends.
        { "wait 0.2\ntap Spoon", 0, "" },
        { "wait 0.2\ntap Spoon\nexpect scene Oven within 1", 5, "t.txt:3: the game quit while the script waited on \"expect scene Oven within 1\"" },
        { "wait 0.2\ntap Spoon # the exit\nwait 1", 5, "t.txt:3: the game quit while the script waited on \"wait 1\"" },
    };

    [Theory]
    [MemberData(nameof(Quits))]
    public void GameThatQuits_BeforeTheScriptEnds_FailsTheRunWithTheLineItWaitedOn(string script, int exitCode, string message)
    {
        var world = Kitchen();
        world.Engine.Find("Spoon")!.AddComponent<QuitOnPress>();
        // Without a time limit only the script's end or the quit can stop the run, so code 5 here
        // cannot come from time running out.
        var (code, err) = Play(world, script, seconds: null);
        Assert.Equal(message, err);
        Assert.Equal(exitCode, code);
    }

    [Fact]
    public void GameThatQuits_EndsTheRun()
    {
        var world = Kitchen();
        world.Engine.CreateObject("exit").AddComponent<QuitOnStart>();
        // Neither a limit nor a script is given, so the quit is the only thing that can end this
        // run. It is asked for in Start, and the frame in progress still counts as 1.
        Assert.Equal(0, HeadlessRunner.Run(world.Engine, null, null, TextWriter.Null));
        Assert.Equal(1, world.Engine.Clock.FrameCount);
    }
}
