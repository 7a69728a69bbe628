/*
 * Fires the actions of pizza.EventFun from Animator key frames and checks what they do to
 * components, log lines, class-wide counters and the loaded scene. Load builds a scene with 21
 * prepared things and puts the action's name on a key frame, Call fires that key frame, and State
 * turns a thing into a word so that a before-and-after comparison shows what changed. Delays are
 * checked by stepping the world to one frame before the expected moment and then one frame
 * further, at 60 frames a second. Where the kits differ, one theory runs both through the same
 * assertions.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using PEvents = pizza.EventFun;
using PScale = pizza.Scale_script;
using PTrigger = pizza.TriggerScript;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>The pizza animation-event actions: the ingredient actions, and the step endings beside the dessert ones.</summary>
[Collection(KitState.Name)]
public class PizzaEventFunTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own world
    /// and no scene or fault carries over.
    /// </summary>
    private readonly KitWorld world = PizzaWorld.Create();

    /// <summary>Twenty-one things, each with every component an ingredient action may use, all switched off.</summary>
    private PEvents Load(Action<PEvents>? setup = null, Action? more = null, params string[] fires)
    {
        PEvents fun = null!;
        // The scene is built inside the callback, and fun is assigned there, so it is usable only
        // once world.Load has returned.
        world.Load(() =>
        {
            fun = world.With<PEvents>("events");
            // The key frames are what Call fires, so a test must list in fires the action it is
            // going to call.
            if (fires.Length > 0)
            {
                world.Keyframes(fun.Owner, fires);
            }
            // Spoon2_fun reaches position 20, the highest in the table below, so 21 things are the
            // fewest on which all the listed actions can run.
            for (int i = 0; i < 21; i++)
            {
                var thing = world.Obj($"thing {i}");
                // Switched off at the start, so that an action switching it on shows up in State;
                // the pulse, sprite and mask below follow the same rule.
                thing.AddComponent<BoxCollider>().Enabled = false;
                thing.AddComponent<PScale>().Enabled = false;
                thing.AddComponent<SpriteRenderer>().Enabled = false;
                thing.AddComponent<SpriteMask>().Enabled = false;
                // A looping sound does not end by itself, so "sound stopped" in State means that
                // something stopped it.
                thing.AddComponent<AudioSource>().loop = true;
                thing.AddComponent<ParticleEffect>();
                fun.listofthings.Add(thing);
            }
            // The extra objects are made before setup runs, so setup can put them into the lists
            // of fun.
            more?.Invoke();
            setup?.Invoke(fun);
        });
        return fun;
    }

    // From a key frame of a clip, as the scenes call these.
    private void Call(PEvents fun, string action) => world.Fire(fun.GetComponent<Animator>()!, action);

    /// <summary>What a thing looks like, as one comparable word per kind of change an action makes.</summary>
    private static string State(SceneObject t)
    {
        // Words are added in a fixed order, so two states can be compared as plain strings. A
        // thing just as Load made it gives an empty string, and one with collider and pulse on
        // gives "collider+pulse".
        var parts = new List<string>();
        if (!t.ActiveSelf)
        {
            parts.Add("inactive");
        }
        if (t.GetComponent<BoxCollider>()!.Enabled)
        {
            parts.Add("collider");
        }
        if (t.GetComponent<PScale>()!.Enabled)
        {
            parts.Add("pulse");
        }
        if (t.GetComponent<SpriteRenderer>()!.Enabled)
        {
            parts.Add("sprite");
        }
        if (t.GetComponent<SpriteMask>()!.Enabled)
        {
            parts.Add("mask");
        }
        var audio = t.GetComponent<AudioSource>()!;
        // A source that was never played adds no word; only after a play does it matter whether it
        // still sounds.
        if (audio.PlayCount > 0)
        {
            parts.Add(audio.IsPlaying ? "sound" : "sound stopped");
        }
        if (!audio.Enabled)
        {
            parts.Add("audio off");
        }
        if (t.GetComponent<ParticleEffect>()!.PlayCount > 0)
        {
            parts.Add("particle");
        }
        return string.Join("+", parts);
    }

    // action, then the changed things as "position:state", in position order ("shown": activated); the rest stay as they were.
    [Theory]
    [InlineData("sugar_fun", "0:collider", "9:pulse")]
    [InlineData("salt_fun", "1:collider", "10:pulse")]
    [InlineData("egg_fun", "2:collider", "11:pulse")]
    [InlineData("butter_fun", "3:collider", "12:pulse")]
    [InlineData("flour_fun", "4:collider", "13:pulse")]
    [InlineData("milk_fun", "5:collider", "14:pulse")]
    [InlineData("jug_fun", "6:collider", "15:pulse")]
    [InlineData("spoon_fun", "7:collider+pulse", "16:inactive")]
    [InlineData("Spoon2_fun", "8:inactive", "18:inactive", "19:audio off", "20:sound+particle")]
    [InlineData("s5_fun", "0:collider+pulse", "1:sprite")]
    [InlineData("btn_Off", "10:shown")]
    [InlineData("s3mask_fun0", "0:mask")]
    [InlineData("s3mask_fun1", "1:mask")]
    [InlineData("cocojug_fun", "3:inactive", "4:sprite", "5:shown")]
    [InlineData("S04final_fun", "11:sound+particle")]
    [InlineData("syrup_fun", "2:inactive", "3:collider", "9:pulse")]
    [InlineData("oil_fun", "1:inactive", "2:collider", "8:pulse")]
    [InlineData("coco_fun", "0:inactive", "1:collider", "7:pulse")]
    [InlineData("bowl_fun", "3:inactive", "6:inactive", "7:sound stopped", "8:sound+particle")]
    [InlineData("ata_fun", "1:shown", "2:inactive", "3:shown", "5:sprite")]
    [InlineData("board_fun", "0:shown")]
    public void IngredientAction_ChangesOnlyItsPositionsOfListofthings(string action, params string[] changed)
    {
        var fun = Load(fires: action);
        // Positions that the action should activate start hidden, so activation shows as a change.
        foreach (var c in changed.Where(c => c.EndsWith(":shown", StringComparison.Ordinal)))
        {
            // The number before the colon is the position: "10:shown" hides thing 10 before the
            // action runs.
            fun.listofthings[int.Parse(c[..c.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture)].SetActive(false);
        }
        // Taken after the hiding above, so a thing that gets activated goes from "inactive" to an
        // empty string and counts as changed.
        var before = fun.listofthings.Select(State).ToList();
        if (action == "bowl_fun")
        {
            // The mixing sound it stops.
            fun.listofthings[7].GetComponent<AudioSource>()!.Play();
            // Read again with the sound running. Otherwise position 7 would differ from its old
            // state even if bowl_fun left the sound alone.
            before[7] = State(fun.listofthings[7]);
        }

        Call(fun, action);

        var after = fun.listofthings.Select(State).ToList();
        // Positions are walked upwards, so the expected entries of a row must be in rising order
        // too. An empty state after a change can only be a thing that was hidden and is now
        // active, which is why it reads "shown". Unlisted positions that changed would appear as
        // extra entries and fail the test.
        var diff = Enumerable.Range(0, after.Count).Where(i => after[i] != before[i]).Select(i => $"{i}:{(after[i].Length == 0 ? "shown" : after[i])}");
        Assert.Equal(changed, diff);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void IngredientPulse_IsSwitchedOnButNotResumed()
    {
        var fun = Load(fires: nameof(PEvents.sugar_fun));
        var pulse = fun.listofthings[9];
        pulse.GetComponent<PScale>()!.Enabled = true;
        world.Drift(pulse);
        // The tween is paused before the action, so movement afterwards could come only from the
        // action resuming it.
        world.Tweens.Pause(pulse);
        pulse.GetComponent<PScale>()!.Enabled = false;

        Call(fun, nameof(PEvents.sugar_fun));

        Assert.True(pulse.GetComponent<PScale>()!.Enabled);
        // Switching the component on is not enough to set a paused tween going again.
        Assert.False(world.Moves(pulse));
    }

    [Fact]
    public void Spoon2_LogsAndLoadsScene02TwoSecondsLater_WhateverSceneNameHolds()
    {
        var fun = Load(f => f.scene_name = "Next", fires: nameof(PEvents.Spoon2_fun));
        // The action loads by this name, so the world needs a scene under it; "Next" in scene_name
        // is there to show that the field is not used.
        world.Engine.Scenes.AddSource(new CodeSceneSource().Add("Scene02", (_, _) => { }));

        Call(fun, nameof(PEvents.Spoon2_fun));

        Assert.Equal(["Mixing Terminate Here"], world.GameLines);
        // Two seconds are 120 frames: after 119 the old scene must still be there, and the 120th
        // brings the new one.
        world.Frames(119);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Scene02", world.SceneName);
    }

    // kit, frames from the call to the load.
    [Theory]
    [InlineData("dessert", 60)]
    [InlineData("pizza", 120)]
    public void NxtScene_ResetsTheCounter_AndLoadsLaterInPizza(string kit, int loadAt)
    {
        // Holds the kit's own way of firing the action, so the assertions after the branch are
        // shared.
        Action call;
        if (kit == "pizza")
        {
            var fun = Load(f => f.nxtSceneName = "Next", fires: nameof(PEvents.nxtSceneFun));
            // A value other than zero, set after the load, so the zero found later must come from
            // the action.
            PTrigger.val = 4;
            call = () => Call(fun, nameof(PEvents.nxtSceneFun));
        }
        else
        {
            EventFun fun = null!;
            world.Load(() =>
            {
                (fun = world.With<EventFun>("events")).nxtSceneName = "Next";
                world.Keyframes(fun.Owner, nameof(EventFun.nxtSceneFun));
            });
            TriggerScript.val = 4;
            call = () => world.Fire(fun.GetComponent<Animator>()!, nameof(EventFun.nxtSceneFun));
        }

        call();

        Assert.Equal(0, kit == "pizza" ? PTrigger.val : TriggerScript.val);
        // For dessert this runs 59 frames and the load falls on the 60th; for pizza it is 119 and
        // the 120th. A load that is one frame early or late fails.
        world.Frames(loadAt - 1);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
    }

    // kit, frames from the call to the end-of-step effects and to the load, whether hint sprites are hidden first.
    [Theory]
    [InlineData("dessert", 30, 150, true)]
    [InlineData("pizza", 90, 210, false)]
    public void Nxt_PlaysTheEndingLaterInPizza_AndHidesNothing(string kit, int effectsAt, int loadAt, bool hides)
    {
        // Both are assigned by Extras while the scene is being built, so they are null until the
        // load in either branch has run.
        SpriteRenderer hint = null!;
        AudioSource chime = null!;
        Action call;
        void Extras()
        {
            hint = world.With<SpriteRenderer>("hint");
            chime = world.With<AudioSource>("partsnd");
        }
        if (kit == "pizza")
        {
            // Extras goes in as the step that builds more objects, and the hint is put in no list,
            // as pizza.EventFun has no listofsp_nxtfalse.
            var fun = Load(f => f.scene_name = "Next", Extras, nameof(PEvents.nxt_fun));
            call = () => Call(fun, nameof(PEvents.nxt_fun));
        }
        else
        {
            EventFun fun = null!;
            world.Load(() =>
            {
                fun = world.With<EventFun>("events");
                fun.scene_name = "Next";
                Extras();
                fun.listofsp_nxtfalse.Add(hint);
                world.Keyframes(fun.Owner, nameof(EventFun.nxt_fun));
            });
            call = () => world.Fire(fun.GetComponent<Animator>()!, nameof(EventFun.nxt_fun));
        }

        call();

        // Checked before any frame passes, so the dessert hint has to go dark in the call itself.
        Assert.Equal(!hides, hint.Enabled);
        Assert.Equal(["Trigger Value=0"], world.GameLines);
        world.Frames(effectsAt - 1);
        Assert.Equal(0, chime.PlayCount);
        world.Frame();
        Assert.Equal(1, chime.PlayCount);
        // The frames already run are taken off: for pizza 89 + 1 + 119 + 1 = 210, for dessert 29 +
        // 1 + 119 + 1 = 150. In both kits the load comes 120 frames after the chime.
        world.Frames(loadAt - effectsAt - 1);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
    }

    [Fact]
    public void Ata_AsksForTheAdOverlayOnEveryCall_AndWithoutAManagerOnlyChangesItsThings()
    {
        SceneObject overlay = null!;
        var fun = Load(more: () =>
        {
            overlay = world.Obj("loading");
            overlay.SetActive(false);
        }, fires: nameof(PEvents.ata_fun));

        // This call comes before AdManager.instance is set, so the overlay must stay hidden while
        // the things still change.
        Call(fun, nameof(PEvents.ata_fun));
        Assert.False(overlay.ActiveSelf);
        Assert.True(fun.listofthings[3].ActiveSelf && !fun.listofthings[2].ActiveSelf);

        var ads = world.Obj("ads").AddComponent<AdManager>();
        ads.Enabled = false;
        ads.loading = overlay;
        AdManager.instance = ads;
        // Two rounds show that the request is not limited to the first call; 180 frames, or three
        // seconds, are enough for the overlay to be hidden again before the next round.
        for (int call = 0; call < 2; call++)
        {
            Call(fun, nameof(PEvents.ata_fun));
            Assert.True(overlay.ActiveSelf);
            world.Frames(180);
            Assert.False(overlay.ActiveSelf);
        }
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Egg_OnlyWakesTheEgg_AndNeverAsksForTheAdOverlay_UnlikeTheDessertEgg()
    {
        SceneObject overlay = null!;
        var fun = Load(more: () =>
        {
            overlay = world.Obj("loading");
            overlay.SetActive(false);
        }, fires: nameof(PEvents.egg_fun));
        var ads = world.Obj("ads").AddComponent<AdManager>();
        ads.Enabled = false;
        ads.loading = overlay;
        // The manager is in place before the call, so a hidden overlay means that the action did
        // not ask for it, not that there was nobody to ask.
        AdManager.instance = ads;

        Call(fun, nameof(PEvents.egg_fun));

        Assert.False(overlay.ActiveSelf);
        Assert.True(fun.listofthings[2].GetComponent<BoxCollider>()!.Enabled && fun.listofthings[11].GetComponent<PScale>()!.Enabled);
    }

    [Fact]
    public void MaskFun_SwitchesOnEveryListedMask_AndAnEmptyListIsNoFault()
    {
        var fun = Load(fires: nameof(PEvents.mask_fun));
        // listofmask is still empty here; the last assertion covers this call as well as the
        // second one.
        Call(fun, nameof(PEvents.mask_fun));
        var masks = fun.listofthings.Take(2).Select(t => t.GetComponent<SpriteMask>()!).ToList();
        fun.listofmask.AddRange(masks);

        Call(fun, nameof(PEvents.mask_fun));

        Assert.All(masks, m => Assert.True(m.Enabled));
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void IngredientActions_DeclareTheListLengthTheyNeed()
    {
        var field = typeof(PEvents).GetField(nameof(PEvents.listofthings))!;
        // The attribute's When is the action's name and its Count the length it needs.
        // ToDictionary throws if one action is declared twice.
        var declared = field.GetCustomAttributes(typeof(MinCountAttribute), false).Cast<MinCountAttribute>()
            .ToDictionary(a => a.When!, a => a.Count);

        // The shortest list each action runs on, found by running it on shorter and shorter lists.
        foreach (var (action, min) in declared)
        {
            // Faults pile up in the one world over the whole loop, so each round compares with the
            // count at its own start instead of expecting none.
            int faults = world.Faults.Count();
            var fun = Load(fires: action);
            // Keeps positions 0 to min - 1. For Spoon2_fun with 21 nothing is removed here, and
            // the shorter list below loses position 20.
            fun.listofthings.RemoveRange(min, fun.listofthings.Count - min);
            Call(fun, action);
            Assert.True(faults == world.Faults.Count(), $"{action} faults on {min} things");
            var shorter = Load(fires: action);
            shorter.listofthings.RemoveRange(min - 1, shorter.listofthings.Count - min + 1);
            Call(shorter, action);
            // One thing fewer must add a fault, so a declared length that is larger than needed
            // fails as well as one that is too small.
            Assert.True(faults < world.Faults.Count(), $"{action} runs on {min - 1} things");
        }
        // The names are compared in order. Going by the highest position in the table above, they
        // run from the shortest need to the longest: board_fun touches position 0 and needs one
        // thing, Spoon2_fun needs 21. An action given a new need has to be added here.
        Assert.Equal(
            ["board_fun", "s3mask_fun0", "s3mask_fun1", "s5_fun", "cocojug_fun", "ata_fun", "coco_fun", "oil_fun", "bowl_fun",
             "syrup_fun", "sugar_fun", "btn_Off", "salt_fun", "S04final_fun", "egg_fun", "butter_fun", "flour_fun", "milk_fun",
             "jug_fun", "spoon_fun", "Spoon2_fun"],
            declared.Keys);
    }
}
