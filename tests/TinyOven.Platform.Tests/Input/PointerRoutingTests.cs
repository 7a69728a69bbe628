/*
 * Checks where a pointer press goes and who hears about the rest of the hold. Most tests build a
 * PointerFixture, place boxes, press at world points and compare the journal with the exact calls
 * expected, so a stray or repeated call fails as surely as a missing one. The cases cover
 * overlapping colliders, a UI that gets first refusal on each press, components destroyed while
 * held, rotated and scaled boxes, and letterboxed windows. The last test follows the back key,
 * which lasts for a single frame.
 */
using System.Numerics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Input;

public class PointerRoutingTests
{
    /// <summary>
    /// The camera sits at z -10, so a smaller z is nearer to it. Depth decides first, then sorting
    /// layer, then order within the layer, then having a sprite at all, and last the later enabled
    /// collider.
    /// </summary>
    public static TheoryData<string, string> OverlapCases => new()
    {
        // how the two boxes under the press differ, which one must get it
        { "near has smaller z", "near" },
        { "same z, near on a later sorting layer", "near" },
        { "same z and layer, near with higher order", "near" },
        { "same z, only near has a sprite", "near" },
        { "same z, no sprites: the later enabled", "near" },
        { "far nearer in z despite a higher sprite", "far" },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Press_OnOverlappingColliders_GoesToTheNearest(string setup, string winner)
    {
        var f = new PointerFixture();
        // "far" is created first so that creation order alone would pick it.
        var far = f.Box("far", Vector2.Zero, new Vector2(2, 2), z: setup == "near has smaller z" ? 1f : 0f);
        // Far spans x -1 to 1 and near -0.5 to 1.5, so the press at (0.2, 0.1) lies in both. In
        // the "far nearer" case near moves back to z 0.5 while far stays at 0.
        var near = f.Box("near", new Vector2(0.5f, 0), new Vector2(2, 2), z: setup.StartsWith("far nearer", StringComparison.Ordinal) ? 0.5f : 0f);
        switch (setup)
        {
            case "same z, near on a later sorting layer":
                // The high order of 50 shows that the layer is compared first: near keeps its
                // default order and still wins.
                far.AddComponent<SpriteRenderer>().sortingOrder = 50;
                near.AddComponent<SpriteRenderer>().sortingLayerName = "layer1";
                break;
            case "same z and layer, near with higher order":
                far.AddComponent<SpriteRenderer>().sortingOrder = 2;
                near.AddComponent<SpriteRenderer>().sortingOrder = 3;
                break;
            case "same z, only near has a sprite":
                near.AddComponent<SpriteRenderer>();
                // Re-enabled, far becomes the later enabled, so only the sprite can decide for near.
                far.GetComponent<BoxCollider>()!.Enabled = false;
                far.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            case "far nearer in z despite a higher sprite":
                // The later layer would win at equal z, so this proves that a sprite cannot
                // outrank depth.
                near.AddComponent<SpriteRenderer>().sortingLayerName = "layer1";
                break;
        }

        f.PressAt(new Vector2(0.2f, 0.1f));
        f.Release();

        Assert.Equal([winner + ".Down", winner + ".Up"], f.Journal);
    }

    [Fact]
    public void Hold_DragsEveryFrameWherever_ThenOneRelease()
    {
        var f = new PointerFixture();
        f.Box("a", Vector2.Zero, Vector2.One);
        f.PressAt(Vector2.Zero);
        f.MoveTo(new Vector2(4, 4)); // far off the collider: still the same hold
        f.MoveTo(new Vector2(-4, 0));
        f.Release();
        // Idle frames after the release would show a second Up if the release were reported more
        // than once.
        f.World.Frames(2);

        Assert.Equal(["a.Down", "a.Drag", "a.Drag", "a.Up"], f.Journal);
        Assert.Null(f.Pointer.Pressed);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("outside the box")]
    [InlineData("no camera")]
    public void Press_ThatFindsNoLiveCollider_GoesNowhere(string setup)
    {
        var f = new PointerFixture();
        var a = f.Box("a", Vector2.Zero, Vector2.One);
        var press = Vector2.Zero;
        switch (setup)
        {
            case "collider disabled": a.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "object inactive": a.SetActive(false); break;
            // The unit box ends at x 0.5, so this misses it by 0.1.
            case "outside the box": press = new Vector2(0.6f, 0); break;
            case "no camera": f.Camera.Owner.SetActive(false); break;
        }
        // The screen point comes straight from the Camera component, so it is available even while
        // the camera's object is inactive.
        var screen = f.ScreenOf(press);
        // Leaves the camera off in its own case and on in the others.
        f.Camera.Owner.SetActive(setup != "no camera");
        f.Pointer.Position = screen;
        f.Pointer.IsDown = true;
        // The second frame shows that a press which found nothing stays without a target while it
        // is held.
        f.World.Frames(2);
        f.Release();

        Assert.Empty(f.Journal);
    }

    /// <summary>
    /// Records each call and lets the given function decide whether a press is taken. A false
    /// return passes the press on to the colliders.
    /// </summary>
    private sealed class FakeUi(Func<Vector2, bool> takes) : IUiPointerTarget
    {
        public List<string> Calls { get; } = [];

        public bool Press(Vector2 p)
        {
            Calls.Add($"Press {p.X:F0},{p.Y:F0}");
            return takes(p);
        }

        public void Drag(Vector2 p) => Calls.Add("Drag");

        public void Release(Vector2 p) => Calls.Add("Release");
    }

    [Fact]
    public void Press_TakenByUi_DoesNotReachTheColliderBehind()
    {
        var f = new PointerFixture();
        f.Box("behind", Vector2.Zero, new Vector2(4, 4));
        // The UI owns the left half of the canvas (reference pixels); the collider spans both halves.
        var ui = new FakeUi(p => p.X < 960);
        f.Pointer.Ui = ui;

        f.PressAt(new Vector2(-1, 0));
        // World x -1 is 960 - 108 = 852 pixels, in the UI's half, and this move goes to 1068,
        // outside it. The drag must still go to the UI, because whoever took the press keeps the
        // whole hold.
        f.MoveTo(new Vector2(1, 0));
        f.Release();
        Assert.Empty(f.Journal);
        Assert.Equal(["Press 852,540", "Drag", "Release"], ui.Calls);

        // At 1068 pixels the UI refuses the press, so the same box now gets it. This shows that
        // the box was reachable all along and only the UI kept the first press from it.
        f.PressAt(new Vector2(1, 0));
        f.Release();
        Assert.Equal(["behind.Down", "behind.Up"], f.Journal);
    }

    [Fact]
    public void UiThatThrowsOnAPress_IsOneFault_AndTheNextPressIsRoutedAgain()
    {
        var f = new PointerFixture();
        f.Box("behind", Vector2.Zero, new Vector2(4, 4));
        bool broken = true;
        // The lambda reads broken at each call, so clearing the variable later mends this same UI
        // object.
        f.Pointer.Ui = new FakeUi(_ => broken ? throw new InvalidOperationException("ui down") : false);
        f.PressAt(Vector2.Zero);
        // Holding for five more frames would log more faults if the failed press were tried again
        // each frame.
        f.World.Frames(5);
        f.Release();
        broken = false;
        f.PressAt(Vector2.Zero);
        f.Release();
        Assert.Single(f.World.EngineLines, l => l.Contains("ui down"));
        Assert.Contains("PointerSystem.BeforeUpdate", f.World.EngineLines.Single(l => l.Contains("ui down")));
        // Only the second press shows up: the one that failed in the UI must not fall through to
        // the box behind it.
        Assert.Equal(["behind.Down", "behind.Up"], f.Journal);
    }

    /// <summary>
    /// Removes its neighbour from inside the Down call, while the press is still being handed round
    /// the object's components.
    /// </summary>
    private sealed class DestroyOnDown : Component
    {
        protected internal override void OnPointerDown() => Engine.Destroy(Owner.GetComponent<Recorder>()!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ComponentDestroyedDuringHold_GetsNoDragOrRelease(bool destroyWholeObject)
    {
        var f = new PointerFixture();
        var a = f.Box("a", Vector2.Zero, Vector2.One);
        var other = new List<string>();
        // A second Recorder on the same object, with its own list, shows whether the surviving
        // component still hears the hold.
        var second = new Recorder { journal = other };
        a.Attach(second);
        f.PressAt(Vector2.Zero);
        if (destroyWholeObject)
        {
            f.Engine.Destroy(a);
        }
        else
        {
            // GetComponent gives the Recorder that Box added first, so the one with the separate
            // list stays.
            f.Engine.Destroy(a.GetComponent<Recorder>()!);
        }
        f.MoveTo(Vector2.One);
        f.Release();

        Assert.Equal(["a.Down"], f.Journal);
        // Destroying the object silences both Recorders, while destroying one component leaves the
        // hold running for the other.
        Assert.Equal(destroyWholeObject ? ["a.Down"] : ["a.Down", "a.Drag", "a.Up"], other);
    }

    [Fact]
    public void ComponentDestroyedByAnEarlierDownHandler_GetsNoDown()
    {
        var f = new PointerFixture();
        var a = f.Engine.CreateObject("a");
        a.AddComponent<BoxCollider>();
        // Must be added before the Recorder, so that its Down handler runs first and the Recorder
        // is gone when its turn comes.
        a.AddComponent<DestroyOnDown>();
        a.AddComponent<Recorder>().journal = f.Journal;
        f.PressAt(Vector2.Zero);
        f.Release();
        Assert.Empty(f.Journal);
    }

    public static TheoryData<Vector2, bool> RotatedCases => new()
    {
        // The box is 2 x 1 local, scaled (2, 1) to 4 x 1 and turned 90 degrees: it spans x -0.5..0.5, y -2..2.
        { new Vector2(0, 1.9f), true },
        { new Vector2(0.45f, -1.9f), true },
        { new Vector2(1.9f, 0), false },
        { new Vector2(0.6f, 0), false },
        { new Vector2(0, 2.1f), false },
    };

    /// <summary>
    /// Each mistake has a point that exposes it: without the turn (1.9, 0) would hit, and without
    /// the scale the box would reach only y 1, so (0, 1.9) would miss.
    /// </summary>
    [Theory]
    [MemberData(nameof(RotatedCases))]
    public void Press_OnRotatedScaledCollider_HitsItsWorldBox(Vector2 press, bool hit)
    {
        var f = new PointerFixture();
        var a = f.Box("a", Vector2.Zero, new Vector2(2, 1));
        a.Transform.LocalScale = new Vector3(2, 1, 1);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        f.PressAt(press);
        f.Release();
        Assert.Equal(hit ? ["a.Down", "a.Up"] : [], f.Journal);
    }

    [Fact]
    public void Press_OnChildOfRotatedScaledParent_UsesWorldTransformAndCentre()
    {
        var f = new PointerFixture();
        var parent = f.Engine.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = f.Box("child", Vector2.Zero, new Vector2(0.5f, 0.5f), parent: parent.Transform);
        // The centre is scaled by 2 to (2, 0), turned 90 degrees to (0, 2) and moved by the
        // parent's (3, 0). The box therefore spans x 2.5 to 3.5 and y 1.5 to 2.5.
        child.GetComponent<BoxCollider>()!.center = new Vector3(1, 0, 0); // world (3, 2), 1 x 1

        // This is the child's own origin, where the box would be if its centre were ignored, so
        // nothing may answer. The next press lies just inside the real box's corner.
        f.PressAt(new Vector2(3, 0));
        f.Release();
        f.PressAt(new Vector2(3.4f, 2.4f));
        f.Release();

        Assert.Equal(["child.Down", "child.Up"], f.Journal);
    }

    // Camera at the origin, orthographic size 5: the view is 17.78 x 10 world units on a 1920 x 1080 canvas.
    [Theory]
    [InlineData(1920, 1080, 1284f, 324f, 3f, 2f)]
    [InlineData(1024, 768, 684.8f, 268.8f, 3f, 2f)]      // scale 0.533, bars of 96 px above and below
    [InlineData(1024, 768, 512f, 48f, 0f, 5.8333f)]      // in the top bar: above the view
    [InlineData(2560, 1080, 1604f, 324f, 3f, 2f)]        // bars of 320 px left and right
    [InlineData(2560, 1080, 320f, 1080f, -8.8889f, -5f)] // the bottom-left corner of the view
    public void ScreenToWorld_GoesThroughTheLetterbox_AndThePressHitsWhatIsThere(int width, int height, float sx, float sy, float wx, float wy)
    {
        // For the 1024 x 768 row with x 684.8 and y 268.8, take off the 96 pixel bar and divide by
        // 0.533 to get canvas (1284, 324). From the middle (960, 540) at 108 pixels a unit, that
        // is world (3, 2).
        var f = new PointerFixture();
        var screen = new Screen();
        screen.Resize(width, height);
        f.Engine.AddSystem(new ScreenSystem(screen));
        f.Box("target", new Vector2(wx, wy), new Vector2(0.2f, 0.2f));
        // Only 0.1 units separate the two boxes, so a small error to the right would press this
        // one or nothing.
        f.Box("beside", new Vector2(wx + 0.3f, wy), new Vector2(0.2f, 0.2f));

        f.Pointer.Position = new Vector2(sx, sy);
        // Read before any frame has run, so the point must follow from the current position and
        // screen size.
        var world = f.Pointer.WorldPoint(f.Engine)!.Value;
        f.Pointer.IsDown = true;
        f.World.Frame();
        f.Release();

        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        // The point lies at the camera's own depth, z -10, not on the plane of the boxes, so
        // callers that place objects with it must choose their own z.
        Assert.Equal(-10f, world.Z, 3);
        Assert.Equal(["target.Down", "target.Up"], f.Journal);
        // Going back must land on the starting pixel, bars included, so the two conversions have
        // to agree with each other.
        var back = f.Camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void BackKey_IsPressedDuringTheNextFrameOnly()
    {
        var f = new PointerFixture();
        var seen = new List<bool>();
        var o = f.Engine.CreateObject("watch");
        o.Attach(new BackWatcher(seen));
        // Called between frames, so the first of the three frames must see the key and clear it
        // before the second.
        f.Pointer.PressBack();
        f.World.Frames(3);
        Assert.Equal([true, false, false], seen);
    }

    /// <summary>
    /// Notes the flag once per Update, which gives one entry for each frame.
    /// </summary>
    private sealed class BackWatcher(List<bool> seen) : Component
    {
        protected internal override void Update() => seen.Add(Engine.System<PointerSystem>().BackPressed);
    }
}
