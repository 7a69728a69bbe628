/*
 * Steps the Scene1 batter scene frame by frame with a pointer set from code, and checks the
 * feedback laid over the game: the nope and wiggle, the lifted ingredient with its shadow, the
 * glide home and the idle hint. The constructor starts the scene and lets ten frames pass; tests
 * then place the pointer in world coordinates and call Frames to let the engine react. Feedback is
 * read from PlayFeelSystem and the render system's draw list, and transforms are compared
 * separately to show that the effects are drawn without moving the objects.
 */
using System.Numerics;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>The play feel on the shipped batter step: it answers every touch and never moves what the kit moves.</summary>
[Collection(KitScenes.Name)]
public sealed class PlayFeelTests : IDisposable
{
    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-feel-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Engine engine;
    private readonly PlayFeelSystem feel;
    private readonly PointerSystem pointer;
    private readonly Log engineLog = new();

    public PlayFeelTests()
    {
        // A static that outlives a test, so it is set back before the scene starts.
        TriggerScript.val = 0;
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = engineLog });
        engine = host.Engine;
        Assert.True(host.Start("Scene1"), string.Join("\n", engineLog.Memory.Lines));
        feel = engine.System<PlayFeelSystem>();
        pointer = engine.System<PointerSystem>();
        Frames(10);
    }

    public void Dispose() => File.Delete(settings);

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
    }

    /// <summary>
    /// Throws with the path when nothing is found, so a renamed object fails by name and not as a
    /// null reference later.
    /// </summary>
    private SceneObject Obj(string path) => engine.Scenes.FindByPath(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// Goes through the main camera, so tests can speak in world positions whatever the screen
    /// size. It moves the pointer without running a frame; the caller must step the engine.
    /// </summary>
    private void PointAt(Vector2 world)
    {
        var s = Camera.Main(engine)!.WorldToScreenPoint(new Vector3(world, 0));
        pointer.Position = new Vector2(s.X, s.Y);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Press and release each get a frame of their own.
    /// QuickTap_PressAndReleaseBetweenTwoFrames_CountsAsBoth covers the case where both fall
    /// between two frames.
    /// </summary>
    private void Tap(Vector2 world)
    {
        PointAt(world);
        pointer.IsDown = true;
        Frames(1);
        pointer.IsDown = false;
        Frames(1);
    }

    /// <summary>
    /// Null as long as there is no PlayFeel object with an audio source, which the answered tap
    /// uses as proof that no nope was played.
    /// </summary>
    private AudioSource? NopeSource() => engine.Scenes.FindByPath("PlayFeel")?.GetComponent<AudioSource>();

    [Theory]
    [InlineData("Flour", "Flour")]   // an ingredient whose turn has not come (its collider is off)
    [InlineData("Bowl", "Bowl")]     // the bowl's trigger takes no presses
    [InlineData("wall", null)]       // the kitchen wall: scenery, nothing to wiggle
    public void UnansweredTap_PlaysNope_AndWigglesWhatIsUnderTheFinger_WithoutMovingIt(string where, string? wiggles)
    {
        var at = where == "wall" ? new Vector2(0, 4) : Flat(Obj(where).Transform.Position) + new Vector2(0, 0.3f);
        var before = where == "wall" ? Vector3.Zero : Obj(where).Transform.Position;

        PointAt(at);
        pointer.IsDown = true;
        Frames(1);

        // The pointer is still down here, so the nope is due on the press and does not wait for
        // the release.
        Assert.Equal(1, feel.NopeCount);
        Assert.Equal("nope", NopeSource()!.clip);
        Assert.Equal(1, NopeSource()!.PlayCount);
        Assert.Equal(wiggles, feel.Wiggling?.Name);
        pointer.IsDown = false;
        Frames(30);
        // Thirty frames after the release the wiggle must be over, and the position must equal the
        // one before exactly, with no remainder of the motion.
        Assert.Null(feel.Wiggling);
        if (where != "wall")
        {
            Assert.Equal(before, Obj(where).Transform.Position);
        }
        Assert.Empty(engineLog.Memory.Lines);
    }

    [Fact]
    public void TapOnTheIngredientWhoseTurnItIs_IsAnswered_NoNope()
    {
        Tap(Flat(Obj("Butter").Transform.Position));
        Assert.Equal(0, feel.NopeCount);
        Assert.Null(NopeSource());
    }

    [Fact]
    public void QuickTap_PressAndReleaseBetweenTwoFrames_CountsAsBoth()
    {
        PointAt(new Vector2(0, 4));
        // Queues a press and a release ahead of the single frame that follows; reading the
        // pointer's state once a frame would miss such a touch.
        pointer.Events.Tap(pointer.Position);
        Frames(1);
        Assert.Equal(1, feel.NopeCount);

        // On the butter it is a real press and release: the kit lifts it and puts it back in the one frame.
        var home = Obj("Butter").Transform.Position;
        PointAt(Flat(home));
        pointer.Events.Tap(pointer.Position);
        Frames(1);
        // Still the 1 from the wall, so the tap on the butter added no nope.
        Assert.Equal(1, feel.NopeCount);
        Assert.Equal(home, Obj("Butter").Transform.Position);
        Assert.Equal(home, GameManager.Instance.is_old_position);
    }

    [Fact]
    public void HeldIngredient_IsDrawnBiggerOverAShadow_ItsTransformAsTheKitSetsIt()
    {
        var butter = Obj("Butter");
        PointAt(Flat(butter.Transform.Position));
        pointer.IsDown = true;
        Frames(2);
        PointAt(new Vector2(-4.5f, 0.5f));
        Frames(5);

        Assert.Same(butter, feel.Held);
        var sprite = butter.GetComponent<SpriteRenderer>()!;
        var drawn = Items(sprite.sprite!);
        Assert.Equal(2, drawn.Count);
        // Both items use the butter's sprite, and the list's order is not relied on: the one with
        // no red in its colour is taken as the shadow.
        var (shadow, picture) = drawn[0].Colour.R == 0f ? (drawn[0], drawn[1]) : (drawn[1], drawn[0]);
        // The length of the matrix's first row is the scale along x whatever the rotation, so the
        // drawn size can be compared with the object's own.
        float drawnScale = new Vector3(picture.World.M11, picture.World.M12, 0).Length();
        float ownScale = new Vector3(butter.Transform.LocalToWorld.M11, butter.Transform.LocalToWorld.M12, 0).Length();
        Assert.Equal(ownScale * feel.Settings.HeldGrow, drawnScale, 3);
        Assert.Equal(feel.Settings.ShadowAlpha, shadow.Colour.A, 3);
        Assert.True(shadow.Order < picture.Order);

        // Put down (not over the bowl): nothing is drawn lifted any more.
        pointer.IsDown = false;
        Frames(30);
        Assert.Null(feel.Held);
        Assert.Single(Items(sprite.sprite!));
    }

    [Fact]
    public void DropBesideTheBowl_DrawsAFlightHome_WhileTheTransformIsHomeFromTheRelease()
    {
        var butter = Obj("Butter");
        var home = butter.Transform.Position;
        PointAt(Flat(home));
        pointer.IsDown = true;
        Frames(2);
        PointAt(new Vector2(-6, 2.5f));
        Frames(3);
        var letGo = butter.Transform.Position;
        pointer.IsDown = false;
        Frames(1);

        // The kit's release put it home in that frame; the glide only draws it where it was let go.
        Assert.Equal(home, butter.Transform.Position);
        Assert.Equal(GameManager.Instance.is_old_position, butter.Transform.Position);
        Assert.Same(butter, feel.Gliding);
        // The offset is measured from home, so just after the release it should be close to letGo
        // - home. One frame of flight has already run, hence the allowance of a fifth of the
        // distance.
        Assert.True(Vector3.Distance(letGo - home, feel.GlideOffset) < 0.2f * (letGo - home).Length(), $"offset {feel.GlideOffset}, let go {letGo - home}");
        var drawn = Items(butter.GetComponent<SpriteRenderer>()!.sprite!)[0];
        Assert.True(Vector2.Distance(Flat(drawn.World.Translation), Flat(home)) > 1f, "the butter is not drawn in flight");

        var distances = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            distances.Add(feel.GlideOffset.Length());
            Assert.Equal(home, butter.Transform.Position);
        }
        // Pairs each distance with the next, so 30 readings give 29 comparisons. Equal neighbours
        // pass, because the offset stays at zero after landing, and 1e-5 absorbs rounding.
        Assert.True(distances.Zip(distances.Skip(1)).All(p => p.Second <= p.First + 1e-5f), "the flight does not close in");
        Assert.Null(feel.Gliding);
        Assert.Equal(Vector3.Zero, feel.GlideOffset);
    }

    [Fact]
    public void IdleHint_AfterSixQuietSeconds_ShowsOnWhatPulses_AndATouchEndsIt()
    {
        var hand = engine.GetSystem<RenderSystem>()!;
        // At 60 frames a second, the constructor's 10 frames and these 300 make about 5.2 seconds,
        // short of six. The 70 that follow bring it to 380, about 6.3 seconds.
        Frames(60 * 5);
        Assert.Null(feel.IdleHint);
        Frames(70);
        Assert.Same(Obj("Butter"), feel.IdleHint);
        var hint = hand.DrawList.World[^1];
        Assert.Equal("hint_hand", hint.Sprite?.Id);
        var view = Camera.Main(engine)!;
        // The upper bound is the top edge of the view, the camera's height plus its orthographic
        // size, so the hand may not stick out above it. The -99 is just a loose floor.
        Assert.InRange(hint.WorldCorner(0.5f, 0f).Y, -99f, view.Transform.Position.Y + view.orthographicSize);

        Tap(new Vector2(0, 4));
        Assert.Null(feel.IdleHint);
    }

    [Fact]
    public void HoldingAndTheIdleHint_AddNoAllocationPerFrame()
    {
        // The scene at rest is the yardstick: whatever it costs without the play feel at work, a held
        // ingredient or the idle hint may not add to it.
        Frames(60);
        // The counter covers the current thread alone, so the comparison holds for work the engine
        // does on the thread that calls Step.
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        long quiet = GC.GetAllocatedBytesForCurrentThread() - b0;
        Frames(60 * 6);
        Assert.NotNull(feel.IdleHint);
        // Lets the hint settle before the counter is read, so a one-time cost of showing it is not
        // charged to the frames. The ten frames after the press do the same for picking up.
        Frames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        PointAt(Flat(Obj("Butter").Transform.Position));
        pointer.IsDown = true;
        Frames(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // Moves the pointer a little each frame, from x = -4 to -5.18, so that dragging is
            // measured and not a finger at rest. The cost of PointAt is counted too.
            PointAt(new Vector2(-4f - i * 0.02f, 1f));
            Frames(1);
        }
        long held = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(Obj("Butter"), feel.Held);
        // The match is exact, with no tolerance, and comparing pairs shows both figures when
        // either is off.
        Assert.Equal((quiet, quiet), (idle, held));
    }

    /// <summary>
    /// Matches by sprite instance, so it returns the shadow along with the picture while an
    /// ingredient is held.
    /// </summary>
    private List<DrawItem> Items(Sprite sprite)
    {
        var list = new List<DrawItem>();
        foreach (var it in engine.System<RenderSystem>().DrawList.World)
        {
            if (ReferenceEquals(it.Sprite, sprite))
            {
                list.Add(it);
            }
        }
        return list;
    }
}
