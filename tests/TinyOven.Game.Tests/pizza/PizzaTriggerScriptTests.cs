/*
 * Brings a flour bag into contact with a bowl and checks what the bowl's recipe component does to
 * pulses, hidden objects, sounds, effects and the loaded scene. Load builds the scene with either
 * the pizza or the dessert recipe on the bowl, and Touch then makes the contact, so both kits face
 * the same objects. Extra objects are created in the callbacks given to Load and read back through
 * captured locals. xUnit makes a new instance for each case, so the world and the pair start
 * afresh.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using PScale = pizza.Scale_script;
using PTrigger = pizza.TriggerScript;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>The pizza contact recipe where it differs from the dessert one, each difference beside the dessert result.</summary>
[Collection(KitState.Name)]
public class PizzaTriggerScriptTests
{
    private static readonly Vector3 Away = new(5f, 5f, 0f);

    private readonly KitWorld world = PizzaWorld.Create();
    /// <summary>
    /// Held as Component because the two recipes are unrelated types to the helpers. Load fills
    /// this and flour, so Touch works only after Load.
    /// </summary>
    private Component bowl = null!;
    private BoxCollider flour = null!;

    /// <summary>A bowl with a recipe of the given kit and a flour bag that can enter it; both named and tagged.</summary>
    private void Load(string kit, Action<PTrigger>? pizzaSetup = null, Action<TriggerScript>? dessertSetup = null, Action? more = null)
    {
        world.Load(() =>
        {
            var target = world.Obj("bowl");
            target.Tag = "Target";
            target.AddComponent<BoxCollider>().isTrigger = true;
            var ingredient = world.Obj("flour", at: Away);
            ingredient.Tag = "Player";
            flour = ingredient.AddComponent<BoxCollider>();
            // Must run before the recipe's setup: the setup callbacks put objects made here into
            // the recipe's lists, and would add null if they ran first.
            more?.Invoke();
            if (kit == "pizza")
            {
                var t = target.AddComponent<PTrigger>();
                (t.parent_name, t.child_name) = ("bowl", "flour");
                pizzaSetup?.Invoke(t);
                bowl = t;
            }
            else
            {
                var t = target.AddComponent<TriggerScript>();
                (t.parent_name, t.child_name) = ("bowl", "flour");
                dessertSetup?.Invoke(t);
                bowl = t;
            }
        });
    }

    private void Touch() => world.Touch(flour.Owner, bowl.Owner);

    // kit, whether the pulse component stays on, whether a later resume brings its tweens back.
    [Theory]
    [InlineData("dessert", false, false)]
    [InlineData("pizza", true, true)]
    public void ScaleStop_PausesInPizza_WhereDessertSwitchesOffAndStops(string kit, bool pulseOn, bool resumable)
    {
        // The setup callbacks capture this variable, not its present null, so they see the object
        // assigned inside Load.
        SceneObject salt = null!;
        Component pulse = null!;
        Load(kit, t => t.listofScale_Stop.Add(salt), t => t.listofScale_Stop.Add(salt), () =>
        {
            salt = world.Obj("salt");
            pulse = kit == "pizza" ? salt.AddComponent<PScale>() : salt.AddComponent<Scale_script>();
        });
        world.Drift(salt);

        Touch();

        Assert.Equal(pulseOn, pulse.Enabled);
        Assert.False(world.Moves(salt));
        // Standing still looks the same for a paused and a stopped tween. Resuming tells them
        // apart: the pizza salt moves again, the dessert salt has nothing left to resume.
        world.Tweens.Resume(salt);
        Assert.Equal(resumable, world.Moves(salt));
        Assert.Empty(world.Faults);
    }

    [Theory]
    [InlineData("dessert", false)]
    [InlineData("pizza", true)]
    public void HandTrue_OnAHiddenObject_ShowsTheObjectTooOnlyInPizza(string kit, bool shown)
    {
        SpriteRenderer hand = null!;
        Load(kit, t => t.listofhand_true.Add(hand), t => t.listofhand_true.Add(hand), () =>
        {
            hand = world.With<SpriteRenderer>("hand");
            hand.Enabled = false;
            // Renderer and object are both off, so the two asserts separate them: both kits enable
            // the renderer, but only pizza activates its owner.
            hand.Owner.SetActive(false);
        });

        Touch();

        Assert.True(hand.Enabled);
        Assert.Equal(shown, hand.Owner.ActiveSelf);
    }

    // kit, scene to go to, frames after the contact to the end-of-step effects and to the load (-1: never).
    [Theory]
    [InlineData("dessert", "Next", 0, 60)]
    [InlineData("pizza", "Next", 60, 120)]
    [InlineData("pizza", "", -1, -1)]
    public void MoveNext_EndsThePizzaStepASecondLater_AndOnlyWithASceneToGoTo(string kit, string scene, int effectsAt, int loadAt)
    {
        AudioSource chime = null!;
        ParticleEffect final = null!;
        Load(kit, t => (t.move_next, t.scene_name) = (true, scene), t => (t.move_next, t.scene_name) = (true, scene), () =>
        {
            chime = world.With<AudioSource>("partsnd");
            final = world.With<ParticleEffect>("finalpart");
        });
        // A nonzero start makes the later zero proof of a reset by the contact. Both counters are
        // static and are set alike, though only the tested kit's is read.
        PTrigger.val = 3;
        TriggerScript.val = 3;

        Touch();

        Assert.Equal(0, kit == "pizza" ? PTrigger.val : TriggerScript.val);
        // The asserts run before the step, so pass n sees the state n - 1 frames after the
        // contact. With effectsAt 60, pass 60 still expects no sound and pass 61 expects one. The
        // loop runs past the load at 120, and the exact count of 1 also catches a second play.
        for (int frame = 1; frame <= 130; frame++)
        {
            Assert.Equal(effectsAt >= 0 && frame > effectsAt ? 1 : 0, chime.PlayCount);
            Assert.Equal(chime.PlayCount, final.PlayCount);
            Assert.Equal(loadAt >= 0 && frame > loadAt ? "Next" : "Fixture", world.SceneName);
            world.Frame();
        }
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Masks_AreSwitchedOn()
    {
        SpriteMask slice = null!;
        Load("pizza", t => t.listofmask.Add(slice), more: () =>
        {
            slice = world.With<SpriteMask>("slice");
            slice.Enabled = false;
        });

        Touch();

        Assert.True(slice.Enabled);
    }

    // Which pulse component the pizza recipe's scale_false counts as a pulse: only the pizza one.
    [Theory]
    [InlineData(typeof(PScale), false)]
    [InlineData(typeof(Scale_script), true)]
    public void ScaleFalse_PausesThePairOnlyWhenItPulsesThePizzaWay(Type pulse, bool goesOn)
    {
        Load("pizza", t => t.scale_false = true, more: () => { });
        // Added to the bowl itself once the scene is loaded, by runtime type, so one body serves
        // both pulse classes.
        bowl.Owner.AddComponent(pulse);
        world.Drift(bowl.Owner);

        Touch();

        // The pizza pulse gets the bowl's drift paused, so it no longer moves; with the dessert
        // pulse the same recipe leaves it drifting.
        Assert.Equal(goesOn, world.Moves(bowl.Owner));
        Assert.Empty(world.Faults);
    }
}
