/*
 * Checks what a Drag does to its own object and to the objects in its lists while the pointer
 * holds it, and what it gives back on release. A test builds a scene inside world.Load, mostly
 * through Ingredient, then drives it with Press, DragTo and Release and reads the components
 * between the steps. A press saves the object's pose in GameManager.Instance, one slot shared
 * between drags, so a later press can overwrite it. Fixture supplies the objects for the listed
 * preparations.
 */
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>
/// xUnit runs the tests of one collection one after another, so no other test in it can overwrite
/// the saved pose in GameManager.Instance halfway through.
/// </summary>
[Collection(KitState.Name)]
public class DragTests
{
    private readonly KitWorld world = new();

    /// <summary>
    /// The setup callback runs while the scene is being built, after the collider and the Drag
    /// exist, so it can both set fields and add further objects.
    /// </summary>
    private Drag Ingredient(Vector3 at, Action<Drag>? setup = null)
    {
        Drag drag = null!;
        world.Load(() =>
        {
            var obj = world.Obj("egg", at: at);
            obj.AddComponent<BoxCollider>();
            drag = obj.AddComponent<Drag>();
            setup?.Invoke(drag);
        });
        return drag;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(true, 0f)]
    public void Press_LiftsOnlyWithoutClamp_AndReleaseGivesBackTheSavedWorldPosition(bool clamp, float lift)
    {
        var drag = Ingredient(new Vector3(1f, 2f, 3f), d => d.pos_clamp = clamp);
        world.Press(drag, 1f, 2f);
        // The depth of 3 drops to 0 while held, with or without the clamp, but the saved position
        // keeps it, so release can restore all three coordinates.
        Near(new Vector3(1f, 2f + lift, 0f), drag.Transform.LocalPosition);
        Near(new Vector3(1f, 2f, 3f), GameManager.Instance.is_old_position);

        world.Release();
        Near(new Vector3(1f, 2f, 3f), drag.Transform.Position);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Dragging_FollowsThePointerByThePressOffset_LiftedAboveIt()
    {
        // The finger lands 0.5 left of the centre, so at pointer (3, 2) the egg stands at x 3 +
        // 0.5 = 3.5 and, with the lift of 0.2, at y 2.2.
        var drag = Ingredient(new Vector3(1.5f, 1f, 0f));
        world.Press(drag, 1f, 1f);

        world.DragTo(3f, 2f);

        Near(new Vector3(3.5f, 2.2f, 0f), drag.Transform.LocalPosition);
    }

    /// <summary>
    /// The box runs from -1.51 to 1.51 in x and from 1.69 to 2.71 in y. The first two rows
    /// overshoot opposite corners; the third lies inside and comes back unchanged, which shows that
    /// no lift is added.
    /// </summary>
    [Theory]
    [InlineData(-40f, -40f, -1.51f, 1.69f)]
    [InlineData(40f, 40f, 1.51f, 2.71f)]
    [InlineData(0.5f, 2f, 0.5f, 2f)]
    public void Dragging_WithClamp_KeepsTheLocalPositionInTheBox_WithoutLift(float px, float py, float x, float y)
    {
        var drag = Ingredient(new Vector3(0f, 2f, 0f), d => d.pos_clamp = true);
        world.Press(drag, 0f, 2f);

        world.DragTo(px, py);

        Near(new Vector3(x, y, 0f), drag.Transform.LocalPosition);
    }

    [Fact]
    public void Dragging_WithClamp_ClampsInTheParentsCoordinates()
    {
        Drag drag = null!;
        world.Load(() =>
        {
            var tray = world.Obj("tray", at: new Vector3(10f, 0f, 0f));
            var obj = world.Obj("egg", tray, new Vector3(0f, 2f, 0f));
            obj.AddComponent<BoxCollider>();
            drag = obj.AddComponent<Drag>();
            drag.pos_clamp = true;
        });
        world.Press(drag, 10f, 2f);

        // World (0, 0) is (-10, 0) in the tray's coordinates, which clamps to (-1.51, 1.69), or 10
        // - 1.51 = 8.49 in world x. A clamp on world coordinates would have left world x at 0.
        world.DragTo(0f, 0f);

        Near(new Vector3(-1.51f, 1.69f, 0f), drag.Transform.LocalPosition);
        Near(new Vector3(8.49f, 1.69f, 0f), drag.Transform.Position);
    }

    [Theory]
    [InlineData("", "layer1")]
    [InlineData(null, "layer1")]
    [InlineData("top", "top")]
    public void SortingLayers_GoToTheHoldLayerOnPress_AndToDefaultOnRelease(string? layername, string held)
    {
        SpriteRenderer shell = null!;
        var drag = Ingredient(Vector3.Zero, d =>
        {
            shell = world.With<SpriteRenderer>("shell");
            // A starting layer that is neither the held one nor "Default" shows that release sets
            // "Default" outright instead of restoring what was there.
            shell.sortingLayerName = "back";
            d.listofSortingOrder.Add(shell);
            d.layername = layername;
        });

        world.Press(drag);
        Assert.Equal(held, shell.sortingLayerName);
        world.Release();
        Assert.Equal("Default", shell.sortingLayerName);
    }

    /// <summary>
    /// A non-zero centre or a non-zero size is enough to count as a held box; the collider is left
    /// alone only when both are zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, bool> BoxCases => new()
    {
        { Vector2.Zero, Vector2.Zero, false },
        { new Vector2(0f, 0.5f), Vector2.Zero, true },
        { Vector2.Zero, new Vector2(2f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void BoxCollider_IsSwitchedOnlyWhenAHeldBoxIsGiven(Vector2 center2, Vector2 size2, bool switched)
    {
        var drag = Ingredient(Vector3.Zero, d =>
        {
            d.box_center2 = center2;
            d.box_size2 = size2;
            d.box_center = Vector2.Zero;
            d.box_size = Vector2.Zero;
        });
        var box = drag.GetComponent<BoxCollider>()!;
        // Unlike any value in the Drag fields, so an untouched collider can be told from a
        // switched one. After a switch, release writes box_center and box_size, here zero, and not
        // these earlier values.
        box.center = new Vector3(7f, 7f, 7f);
        box.size = new Vector3(3f, 3f, 3f);

        world.Press(drag);
        Assert.Equal(switched ? new Vector3(center2, 0f) : new Vector3(7f, 7f, 7f), box.center);
        Assert.Equal(switched ? new Vector3(size2, 0f) : new Vector3(3f, 3f, 3f), box.size);

        world.Release();
        Assert.Equal(switched ? Vector3.Zero : new Vector3(7f, 7f, 7f), box.center);
        Assert.Equal(switched ? Vector3.Zero : new Vector3(3f, 3f, 3f), box.size);
    }

    [Fact]
    public void HeldScale_IsSavedAndGivenBackWithZeroDepth_AndAZeroScaleValKeepsTheEarlierSave()
    {
        Drag scaled = null!, plain = null!;
        world.Load(() =>
        {
            scaled = world.With<Drag>("bowl");
            scaled.Owner.AddComponent<BoxCollider>();
            scaled.scale_val = new Vector2(1.2f, 1.2f);
            scaled.Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.7f);
            plain = world.Obj("spoon", at: new Vector3(4f, 0f, 0f)).AddComponent<Drag>();
            plain.Owner.AddComponent<BoxCollider>();
            plain.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        });

        world.Press(scaled);
        Assert.Equal(new Vector3(1.2f, 1.2f, 0f), scaled.Transform.LocalScale);
        world.Release();
        // The saved scale still has its depth of 0.7, but release writes back only x and y and
        // leaves the depth at 0.
        Assert.Equal(new Vector3(0.5f, 0.6f, 0f), scaled.Transform.LocalScale);

        // With scale_val left at zero the press neither scales nor saves, so the slot still holds
        // the bowl's scale, and release must not apply it to the spoon.
        world.Press(plain);
        world.Release();
        Assert.Equal(new Vector3(0.5f, 0.6f, 0.7f), GameManager.Instance.is_old_scale);
        Assert.Equal(new Vector3(2f, 2f, 2f), plain.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rotation_IsResetAndRestoredOnlyWithTheFlag_ButAlwaysSaved(bool flag)
    {
        var drag = Ingredient(Vector3.Zero, d => d.rotation_flag = flag);
        drag.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);

        world.Press(drag);
        Assert.Equal(30f, GameManager.Instance.is_old_rotation.Z, 3);
        Assert.Equal(flag ? 0f : 30f, drag.Transform.LocalEulerAngles.Z, 3);

        // Turned during the hold to make the release visible: with the flag the saved 30 degrees
        // come back, without it the 45 stay.
        drag.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        world.Release();
        Assert.Equal(flag ? 30f : 45f, drag.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void PressAndRelease_ApplyTheListedPreparations_AndUndoOnlyTheReversibleOnes()
    {
        var f = new Fixture();
        var drag = Ingredient(Vector3.Zero, d => f.Fill(world, d));

        world.Press(drag);

        Assert.True(world.Pointer.CursorVisible);
        Assert.True(f.HandOn.Enabled);
        Assert.False(f.HandOff.Enabled);
        Assert.True(f.ColliderOn.Enabled);
        Assert.False(f.Blocked.GetComponent<BoxCollider>()!.Enabled);
        Assert.Same(f.Source.sprite, f.Changed.sprite);
        Assert.False(f.Hidden.ActiveSelf);
        Assert.False(f.Scroll.Enabled);
        Assert.True(f.Looping.Enabled);
        Assert.Equal(("pick", 1, true), (f.Down.CurrentState, f.Down.RebindCount, f.Down.Enabled));
        Assert.True(f.Sparkle.IsEmitting && f.SparkleHeld.IsEmitting);
        Assert.True(f.Pop.IsPlaying && f.Hum.IsPlaying);

        world.Release();

        // Hands, blocked collider, scrolling, the looping animator, SparkleHeld and Hum are turned
        // back. The enabled collider, the changed sprite, the hidden object, Sparkle and Pop stay
        // as the press left them.
        Assert.False(f.HandOn.Enabled);
        Assert.True(f.HandOff.Enabled);
        Assert.True(f.ColliderOn.Enabled);
        Assert.True(f.Blocked.GetComponent<BoxCollider>()!.Enabled);
        Assert.Same(f.Source.sprite, f.Changed.sprite);
        Assert.False(f.Hidden.ActiveSelf);
        Assert.True(f.Scroll.Enabled);
        Assert.False(f.Looping.Enabled);
        Assert.Equal(("drop", 1, true), (f.Up.CurrentState, f.Up.RebindCount, f.Up.Enabled));
        Assert.True(f.Sparkle.IsEmitting);
        Assert.False(f.SparkleHeld.IsEmitting);
        Assert.True(f.Pop.IsPlaying);
        Assert.False(f.Hum.IsPlaying);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Press_WithFewerStateNamesThanAnimators_EndsAtThatStep_KeepingWhatWasDone()
    {
        var f = new Fixture();
        var drag = Ingredient(new Vector3(0f, 1f, 0f), d =>
        {
            f.Fill(world, d);
            // Leaves one press animator without a state name, so the press faults when it needs
            // that name.
            d.listofstmdown.Clear();
        });

        world.Press(drag);

        Assert.Single(world.Faults);
        // The lift of 0.2 comes before the failing step and stays. Disabling the scroll view and
        // showing the hand come after it and don't happen, so reordering the steps of a press
        // changes this result.
        Assert.Equal(1.2f, drag.Transform.LocalPosition.Y, 4);
        Assert.True(f.Scroll.Enabled);
        Assert.False(f.HandOn.Enabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OwnTweens_ArePausedOnPressAndResumedOnRelease_OnlyWhenTheObjectCarriesAPulse(bool pulse)
    {
        var drag = Ingredient(Vector3.Zero, d =>
        {
            if (pulse)
            {
                d.Owner.AddComponent<Scale_script>();
            }
        });
        world.Grow(drag.Owner);

        world.Press(drag);
        Assert.Equal(!pulse, world.Moves(drag.Owner));

        // Paused by something else during the hold: only a pulsing object's release resumes them.
        world.Tweens.Pause(drag.Owner);
        // Without the pause just before, a tween that the press never stopped would be running
        // here anyway and prove nothing about resuming.
        world.Release();
        Assert.Equal(pulse, world.Moves(drag.Owner));
    }

    [Fact]
    public void ListedObjectsTweens_ArePausedWhileHeld_AndResumedOnRelease()
    {
        SceneObject stopped = null!, pulsing = null!, bare = null!;
        var drag = Ingredient(Vector3.Zero, d =>
        {
            // Away from the egg, so the finger lands on the egg alone.
            stopped = world.Obj("stopped", at: new Vector3(4f, 0f, 0f));
            pulsing = world.Obj("pulsing", at: new Vector3(4f, 2f, 0f));
            pulsing.AddComponent<Scale_script>();
            pulsing.AddComponent<BoxCollider>();
            bare = world.Obj("bare", at: new Vector3(4f, -2f, 0f));
            bare.AddComponent<BoxCollider>();
            // The two lists differ: an object in listofScale_Stop is paused without needing a
            // Scale_script, while one in listofbc_false is paused only if it carries one. So the
            // bare object loses its collider but keeps moving.
            d.listofScale_Stop.Add(stopped);
            d.listofbc_false.AddRange([pulsing, bare]);
        });
        foreach (var o in new[] { stopped, pulsing, bare })
        {
            world.Drift(o);
        }

        world.Press(drag);
        world.Frame();
        Assert.Equal((false, false, true), (world.Moves(stopped), world.Moves(pulsing), world.Moves(bare)));
        Assert.False(bare.GetComponent<BoxCollider>()!.Enabled);

        world.Release();
        world.Frame();
        Assert.Equal((true, true, true), (world.Moves(stopped), world.Moves(pulsing), world.Moves(bare)));
        Assert.True(bare.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Holding_AllocatesNothingPerFrame()
    {
        var drag = Ingredient(Vector3.Zero, d => d.Owner.AddComponent<Scale_script>().scale_pos = new Vector2(1.1f, 1.1f));
        world.Press(drag, 0f, 0f);
        void Hold(int from, int to)
        {
            for (int k = from; k < to; k++)
            {
                world.DragTo(MathF.Sin(k * 0.1f), MathF.Cos(k * 0.1f));
            }
        }
        // Warms up first, so that one-time costs such as JIT compilation fall outside the 60
        // measured steps.
        Hold(0, 30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Hold(30, 90);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves the egg was still held; otherwise the zero could come from frames with nothing to
        // drag.
        Assert.Same(drag.Owner, world.Pointer.Pressed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Events_ReachTheirSubscribersInOrder_AndUnsubscribeStopsThem()
    {
        var drag = Ingredient(Vector3.Zero);
        var calls = new List<string>();
        // A named function, because removing a handler needs an equal delegate; a second lambda
        // with the same body wouldn't match.
        void Down() => calls.Add("down");
        drag.ActionDownEvent += Down;
        drag.ActionMoveEvent += () => calls.Add("move");
        drag.ActionUpEvent += () => calls.Add("up");

        world.Press(drag);
        world.DragTo(1f, 1f);
        world.Release();
        drag.ActionDownEvent -= Down;
        world.Press(drag);

        Assert.Equal(["down", "move", "up"], calls);
    }

    [Fact]
    public void Subscribing_FromManyThreadsAtOnce_LosesNoHandler()
    {
        var drag = Ingredient(Vector3.Zero);
        int calls = 0;
        // Adding a handler reads the delegate, combines it and writes it back. Unless that
        // exchange is atomic, two threads can overwrite each other and the press would count fewer
        // than 2000.
        Parallel.For(0, 2000, _ => drag.ActionDownEvent += () => Interlocked.Increment(ref calls));

        world.Press(drag);

        Assert.Equal(2000, calls);
    }

    /// <summary>
    /// The fields stay null until Fill has run, which must happen while the scene is being built
    /// because it creates scene objects.
    /// </summary>
    private sealed class Fixture
    {
        public SpriteRenderer HandOn = null!, HandOff = null!, Changed = null!, Source = null!;
        public BoxCollider ColliderOn = null!;
        public SceneObject Blocked = null!, Hidden = null!;
        public ScrollView Scroll = null!;
        public Animator Looping = null!, Down = null!, Up = null!;
        public ParticleEffect Sparkle = null!, SparkleHeld = null!;
        public AudioSource Pop = null!, Hum = null!;

        public void Fill(KitWorld w, Drag d)
        {
            HandOn = w.With<SpriteRenderer>("hand on");
            // Things a press should switch on start off, here and below, so a press that does
            // nothing fails the checks.
            HandOn.Enabled = false;
            HandOff = w.With<SpriteRenderer>("hand off");
            Source = w.With<SpriteRenderer>("source");
            // With no sprite here, both renderers could hold null and Assert.Same would pass
            // without any change.
            Source.sprite = new Sprite("yolk", 64, 64, new Vector2(0.5f, 0.5f));
            Changed = w.With<SpriteRenderer>("changed");
            ColliderOn = w.With<BoxCollider>("collider on");
            ColliderOn.Enabled = false;
            // Away from the held object, so the finger lands on it alone.
            Blocked = w.Obj("blocked", at: new Vector3(4f, 0f, 0f));
            Blocked.AddComponent<BoxCollider>();
            // Goes into listofbc_false without a collider: press and release have to pass over it
            // without a fault.
            var bare = w.Obj("no collider");
            Hidden = w.Obj("hidden");
            Scroll = w.With<ScrollView>("scroll");
            // In a corner of the canvas, so the finger reaches the egg behind it.
            Scroll.anchor = Vector2.Zero;
            Looping = w.With<Animator>("looping");
            Looping.Enabled = false;
            Down = w.With<Animator>("down");
            Down.Enabled = false;
            Up = w.With<Animator>("up");
            Up.Enabled = false;
            Sparkle = w.With<ParticleEffect>("sparkle");
            SparkleHeld = w.With<ParticleEffect>("sparkle held");
            Pop = w.With<AudioSource>("pop");
            Hum = w.With<AudioSource>("hum");

            d.listofhand_true.Add(HandOn);
            d.listofhand_false.Add(HandOff);
            d.listofsp_change.Add(Changed);
            d.spObj_change = Source;
            d.listofbc_true.Add(ColliderOn);
            d.listofbc_false.AddRange([Blocked, bare]);
            d.listofobj_false.Add(Hidden);
            d.rect = Scroll;
            d.listofanime.Add(Looping);
            d.listofanime_mdown.Add(Down);
            d.listofstmdown.Add("pick");
            d.listofanime_mup.Add(Up);
            d.listofstmup.Add("drop");
            d.listofparticle.Add(Sparkle);
            // Both particle lists start on the press, but only this one is stopped on release; the
            // two audio lists differ in the same way.
            d.listofparticle_Stop.Add(SparkleHeld);
            d.listofaudio.Add(Pop);
            d.listofaudio_stop.Add(Hum);
        }
    }
}
