/*
 * Presses, drags and releases one ingredient and checks what the pizza drag does to its position,
 * scale, rotation and the objects listed on it. Ingredient and DessertIngredient each load a scene
 * with a single draggable object and let the test fill in its fields before the load ends. Where
 * the kits differ, a theory takes the kit's name, picks the helper and runs the same steps on
 * both. Many tests also look at the state after release, because a drag has to undo some of its
 * changes and keep others.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using PDrag = pizza.Drag;
using PGameManager = pizza.GameManager;
using PScale = pizza.Scale_script;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>The pizza drag where it differs from the dessert drag, each difference beside the dessert result.</summary>
[Collection(KitState.Name)]
public class PizzaDragTests
{
    /// <summary>
    /// Belongs to one test case, as xUnit creates the class anew for each, so a helper always loads
    /// into an unused world.
    /// </summary>
    private readonly KitWorld world = PizzaWorld.Create();

    /// <summary>
    /// The setup callback runs inside Load, after the drag is added, so it can both set fields and
    /// create further objects for the drag's lists in the same scene. The drag is handed out
    /// through a captured local because Load takes a callback.
    /// </summary>
    private PDrag Ingredient(Vector3 at, Action<PDrag>? setup = null, SceneObject? parent = null)
    {
        PDrag drag = null!;
        world.Load(() =>
        {
            var obj = world.Obj("dough", parent, at);
            obj.AddComponent<BoxCollider>();
            drag = obj.AddComponent<PDrag>();
            setup?.Invoke(drag);
        });
        return drag;
    }

    /// <summary>
    /// The dessert twin of Ingredient, with the same collider and setup order, so a different
    /// result comes from the drag class and not from the scene.
    /// </summary>
    private Drag DessertIngredient(Vector3 at, Action<Drag>? setup = null)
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

    /// <summary>
    /// Uses distance, so an error in z counts as much as one in x or y; several tests depend on
    /// that to tell a kept z from a zeroed one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // kit, posflag, lift on press and on each drag step, z while held (the object starts at z = 3).
    [Theory]
    [InlineData("dessert", false, 0.2f, 0f)]
    [InlineData("pizza", true, 0.2f, 3f)]
    [InlineData("pizza", false, 20f, 3f)]
    public void Lift_IsTheDesignersChoiceInPizza_AndKeepsZ(string kit, bool posflag, float lift, float z)
    {
        // The two drag classes are unrelated to the test except as components, so the shared steps
        // work through Component.
        Component drag = kit == "pizza"
            ? Ingredient(new Vector3(1f, 2f, 3f), d => d.posflag = posflag)
            : DessertIngredient(new Vector3(1f, 2f, 3f));
        // Pressing exactly at the object's position makes the press offset zero, which keeps the
        // expected numbers plain: y goes from 2 to 2.2 with posflag set and to 22 without it in
        // pizza.
        world.Press(drag, 1f, 2f);
        Near(new Vector3(1f, 2f + lift, z), drag.Transform.LocalPosition);

        // The drag step puts the object under the pointer (plus the press offset) and lifts it again.
        world.DragTo(2f, 4f);
        // The lift is added to the pointer's position and doesn't build up over the steps: a
        // pointer at y = 4 gives 4.2, not 4.4.
        Near(new Vector3(2f, 4f + lift, z), drag.Transform.LocalPosition);

        world.Release();
        // Release returns the full starting position, including the z of 3 that the dessert drag
        // had set to 0 while held.
        Near(new Vector3(1f, 2f, 3f), drag.Transform.Position);
        Assert.Empty(world.Faults);
    }

    // kit, pointer, clamped local position (x, y); the pizza box is x -1..1, y 0..2, the dessert box fixed.
    [Theory]
    [InlineData("pizza", -40f, 40f, -1f, 2f)]
    [InlineData("pizza", 40f, -40f, 1f, 0f)]
    [InlineData("pizza", 0.5f, 1.5f, 0.5f, 1.5f)]
    [InlineData("dessert", -40f, 40f, -1.51f, 2.71f)]
    public void Clamp_UsesTheDesignersBoxInPizza_WithoutLift_AndKeepsZ(string kit, float px, float py, float x, float y)
    {
        // The pizza box comes from pos_x and pos_y, each read as (minimum, maximum). The dessert
        // drag gets just the flag, and its row checks one corner of its built-in box.
        Component drag = kit == "pizza"
            ? Ingredient(new Vector3(0f, 1f, 3f), d =>
            {
                d.pos_clamp = true;
                d.pos_x = new Vector2(-1f, 1f);
                d.pos_y = new Vector2(0f, 2f);
            })
            : DessertIngredient(new Vector3(0f, 2f, 3f), d => d.pos_clamp = true);
        // Pressing at the object's own position again removes the press offset, so the pointer's
        // coordinates can be compared directly with the box.
        var start = drag.Transform.Position;
        world.Press(drag, start.X, start.Y);

        world.DragTo(px, py);

        // The row inside the box shows that no lift is added: a pointer at (0.5, 1.5) leaves the
        // object at exactly (0.5, 1.5).
        Near(new Vector3(x, y, kit == "pizza" ? 3f : 0f), drag.Transform.LocalPosition);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Clamp_OnPress_PullsAnObjectThatStartsOutsideTheBoxIntoIt()
    {
        var drag = Ingredient(new Vector3(5f, -5f, 0f), d =>
        {
            d.pos_clamp = true;
            d.pos_x = new Vector2(-1f, 1f);
            d.pos_y = new Vector2(0f, 2f);
        });
        // No DragTo follows, so the press alone must apply the clamp: x = 5 comes down to 1 and y
        // = -5 comes up to 0.
        world.Press(drag, 5f, -5f);

        Near(new Vector3(1f, 0f, 0f), drag.Transform.LocalPosition);
    }

    [Fact]
    public void Clamp_WithABoxWrittenTheWrongWayRound_StillPlacesTheObject_WithoutAFault()
    {
        var drag = Ingredient(new Vector3(0f, 0f, 0f), d =>
        {
            d.pos_clamp = true;
            // The minimum of 1 is above the maximum of -1. Math.Clamp throws on such a pair, so a
            // clamp built on it would fail this test.
            d.pos_x = new Vector2(1f, -1f);
            d.pos_y = new Vector2(0f, 0f);
        });
        world.Press(drag, 0f, 0f);

        // x = 0.5 is below the minimum of 1 and becomes 1; y = 3 is above a box of no height and
        // becomes 0.
        world.DragTo(0.5f, 3f);

        // Below the minimum gives the minimum, as with any box; nothing is thrown every frame.
        Near(new Vector3(1f, 0f, 0f), drag.Transform.LocalPosition);
        Assert.Empty(world.Faults);
    }

    /// <summary>
    /// The fourth row shows how the two settings combine: 1.2 + 0.1 gives 1.3 while held, and
    /// release takes off the added 0.1 and leaves 1.2 instead of 1. In pizza, z stays 1 while held
    /// with scale_val alone but is 0 once scale_Addval is used. With both at zero the scale isn't
    /// touched at all, not even z.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector3, Vector3> ScaleCases => new()
    {
        // kit, scale_val, scale_Addval, held, released (from a local scale of (1, 1, 1))
        { "dessert", new Vector2(1.2f, 1.2f), Vector2.Zero, new Vector3(1.2f, 1.2f, 0f), new Vector3(1f, 1f, 0f) },
        { "pizza", new Vector2(1.2f, 1.2f), Vector2.Zero, new Vector3(1.2f, 1.2f, 1f), new Vector3(1f, 1f, 0f) },
        { "pizza", Vector2.Zero, new Vector2(0.1f, 0.1f), new Vector3(1.1f, 1.1f, 0f), new Vector3(1f, 1f, 0f) },
        { "pizza", new Vector2(1.2f, 1.2f), new Vector2(0.1f, 0.1f), new Vector3(1.3f, 1.3f, 0f), new Vector3(1.2f, 1.2f, 0f) },
        { "pizza", Vector2.Zero, Vector2.Zero, Vector3.One, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void HeldScale_AndTheAddedScale_AndWhatReleaseGivesBack(string kit, Vector2 scale, Vector2 add, Vector3 held, Vector3 released)
    {
        // The dessert branch leaves the added scale out, so its row carries zero there.
        Component drag = kit == "pizza"
            ? Ingredient(Vector3.Zero, d => (d.scale_val, d.scale_Addval) = (scale, add))
            : DessertIngredient(Vector3.Zero, d => d.scale_val = scale);

        world.Press(drag);
        Near(held, drag.Transform.LocalScale);
        world.Release();
        Near(released, drag.Transform.LocalScale);
    }

    [Theory]
    [InlineData("dessert", true)]
    [InlineData("pizza", false)]
    public void Particles_PlayedOnPress_AreStoppedOnReleaseOnlyInPizza(string kit, bool stillEmitting)
    {
        // Assigned inside the setup callback, so the effect put in the drag's list is the same one
        // the test reads afterwards.
        ParticleEffect dust = null!;
        Component drag = kit == "pizza"
            ? Ingredient(Vector3.Zero, d => d.listofparticle.Add(dust = world.With<ParticleEffect>("dust")))
            : DessertIngredient(Vector3.Zero, d => d.listofparticle.Add(dust = world.With<ParticleEffect>("dust")));

        world.Press(drag);
        // Checked for both kits first; without it, a pizza effect that never started would pass
        // the check after release.
        Assert.True(dust.IsEmitting);
        world.Release();
        Assert.Equal(stillEmitting, dust.IsEmitting);
    }

    [Fact]
    public void Sounds_OfTheFirstList_GoOnAfterRelease_ThoseOfTheSecondStop()
    {
        AudioSource pop = null!, scrape = null!;
        var drag = Ingredient(Vector3.Zero, d =>
        {
            d.listofaudio.Add(pop = world.With<AudioSource>("pop"));
            d.listofaudio_false.Add(scrape = world.With<AudioSource>("scrape"));
            // Looping keeps a clip from ending by itself, so a stopped source can only mean that
            // the release stopped it.
            pop.loop = scrape.loop = true;
        });

        world.Press(drag);
        Assert.True(pop.IsPlaying && scrape.IsPlaying);
        world.Release();

        Assert.True(pop.IsPlaying);
        Assert.False(scrape.IsPlaying);
    }

    [Fact]
    public void AnimeObj_PlaysItsStateWithoutAReset_AndIsSwitchedOffOnRelease()
    {
        Animator rolling = null!;
        var drag = Ingredient(Vector3.Zero, d =>
        {
            var pin = world.Obj("pin");
            rolling = pin.AddComponent<Animator>();
            // Switched off beforehand, so that finding it enabled after the press shows the drag
            // did it.
            rolling.Enabled = false;
            d.animeObj = pin;
            d.animename = "roll";
        });

        world.Press(drag);
        // A rebind count of 0 is the point here: the state is played without rebinding the
        // animator first.
        Assert.Equal(("roll", 0, true), (rolling.CurrentState, rolling.RebindCount, rolling.Enabled));
        world.Release();
        Assert.False(rolling.Enabled);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void WithoutAnimeObj_NoAnimatorIsTouched_ButTheAnimatorListIsSwitched()
    {
        Animator bystander = null!, listed = null!;
        var drag = Ingredient(Vector3.Zero, d =>
        {
            // Stands in no list and isn't the animeObj, so it shows whether a drag without
            // animeObj reaches for some other animator in the scene.
            bystander = world.With<Animator>("bystander");
            listed = world.With<Animator>("listed");
            listed.Enabled = false;
            d.listofanimefun.Add(listed);
        });

        world.Press(drag);
        Assert.True(listed.Enabled);
        world.Release();

        // The listed animator goes from off to on and back to off, while the bystander stays
        // enabled throughout.
        Assert.False(listed.Enabled);
        Assert.True(bystander.Enabled);
        Assert.Equal(("", 0), (bystander.CurrentState, bystander.RebindCount));
    }

    [Fact]
    public void Images_AndTheScrollView_AreOffWhileHeld()
    {
        Image arrow = null!;
        ScrollView shelf = null!;
        var drag = Ingredient(Vector3.Zero, d =>
        {
            d.listofimge_false.Add(arrow = world.With<Image>("arrow"));
            d.rect = shelf = world.With<ScrollView>("shelf");
            // In a corner of the canvas, so the finger reaches the dough behind it.
            shelf.anchor = Vector2.Zero;
        });

        world.Press(drag);
        // The assertion fails if either of the two is still on; after release both must be on
        // again.
        Assert.False(arrow.Enabled || shelf.Enabled);
        world.Release();
        Assert.True(arrow.Enabled && shelf.Enabled);
    }

    // Which pulse component a drag of each kit counts as a pulse: only its own mode's.
    [Theory]
    [InlineData("pizza", typeof(PScale), false)]
    [InlineData("pizza", typeof(Scale_script), true)]
    [InlineData("dessert", typeof(Scale_script), false)]
    [InlineData("dessert", typeof(PScale), true)]
    public void OnlyTheModesOwnPulse_IsPausedWhileHeld(string kit, Type pulse, bool bystanderMoves)
    {
        SceneObject bystander = null!;
        // Builds a bowl with a collider and the pulse type of the current row and puts it in the
        // list of whichever drag is being set up. It lies four units away, clear of the press on
        // the ingredient at the origin.
        void Add(List<SceneObject> list)
        {
            bystander = world.Obj("bowl", at: new Vector3(4f, 0f, 0f));
            bystander.AddComponent<BoxCollider>();
            bystander.AddComponent(pulse);
            list.Add(bystander);
        }
        Component drag = kit == "pizza"
            ? Ingredient(Vector3.Zero, d => Add(d.listofbc_false))
            : DessertIngredient(Vector3.Zero, d => Add(d.listofbc_false));
        // Has to come before the press, so that Moves can tell a paused bowl from one that was
        // never set in motion.
        world.Drift(bystander);

        world.Press(drag);

        // The collider goes off in all four rows; the pulse type decides only whether the bowl
        // keeps moving.
        Assert.False(bystander.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(bystanderMoves, world.Moves(bystander));
        world.Release();
        Assert.True(bystander.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(world.Moves(bystander));
    }

    [Fact]
    public void Press_SavesIntoThePizzaHold_AndLeavesTheDessertHoldAlone()
    {
        var dessertHold = GameManager.Instance;
        // A value that no press in this test could save, so a write to the wrong hold can't go
        // unnoticed.
        dessertHold.is_old_position = new Vector3(7f, 7f, 7f);
        var drag = Ingredient(new Vector3(1f, 2f, 3f), d => d.rotation_flag = true);
        // Turned before the press, which must store the 30 degrees first and then zero the
        // rotation; in the reverse order release would have nothing to give back.
        drag.Transform.EulerAngles = new Vector3(0f, 0f, 30f);
        world.Press(drag, 1f, 2f);

        Near(new Vector3(1f, 2f, 3f), PGameManager.Instance.is_old_position);
        Near(new Vector3(0f, 0f, 30f), PGameManager.Instance.is_old_rotation);
        Near(new Vector3(7f, 7f, 7f), dessertHold.is_old_position);
        Near(Vector3.Zero, drag.Transform.LocalEulerAngles);
        world.Release();
        Near(new Vector3(0f, 0f, 30f), drag.Transform.EulerAngles);
    }
}
