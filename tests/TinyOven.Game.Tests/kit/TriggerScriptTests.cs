/*
 * Runs the TriggerScript recipe by moving an egg's collider onto a bowl's trigger, and checks
 * which steps it carries out, in what order, and what stops it. Load builds the pair in a KitWorld
 * scene, calling more to create extra objects before setup puts them into the recipe's fields. The
 * test then sets texts, counters or tweens on the live scene, calls Touch for one frame of
 * contact, and reads the objects, the logs and the static counter. Each case gets a new KitWorld,
 * which resets the class-wide state.
 */
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>
/// TriggerScript.val is static, so a count read after a touch means something only while no other
/// test of the kit is running.
/// </summary>
[Collection(KitState.Name)]
public class TriggerScriptTests
{
    private readonly KitWorld world = new();
    /// <summary>
    /// Stays null when Load is given a pizzaSetup, because the build returns before the dessert
    /// component is added.
    /// </summary>
    private TriggerScript bowl = null!;
    private BoxCollider egg = null!;

    /// <summary>
    /// The bowl's object in either kit; Touch uses it rather than bowl.Owner so that it works for
    /// the pizza recipe as well.
    /// </summary>
    private SceneObject target = null!;

    /// <summary>A bowl with a recipe (the pizza kit's when <paramref name="pizzaSetup"/> is given) and an egg that can enter it; both named and tagged.</summary>
    private void Load(Action<TriggerScript>? setup = null, Action? more = null, Action<pizza.TriggerScript>? pizzaSetup = null)
    {
        world.Load(() =>
        {
            target = world.Obj("bowl");
            target.Tag = "Target";
            target.AddComponent<BoxCollider>().isTrigger = true;
            var ingredient = world.Obj("egg", at: Away);
            ingredient.Tag = "Ingredient";
            egg = ingredient.AddComponent<BoxCollider>();
            if (pizzaSetup != null)
            {
                var p = target.AddComponent<pizza.TriggerScript>();
                (p.parent_name, p.child_name) = ("bowl", "egg");
                // The objects must exist before the setup runs, since the setup lambdas read the
                // captured variables at that moment and would otherwise list nulls.
                more?.Invoke();
                pizzaSetup(p);
                return;
            }
            bowl = target.AddComponent<TriggerScript>();
            // Defaults that match the pair by name; the setup runs afterwards and can replace
            // them.
            bowl.parent_name = "bowl";
            bowl.child_name = "egg";
            more?.Invoke();
            setup?.Invoke(bowl);
        });
    }

    /// <summary>
    /// The egg's resting place, clear of the bowl at the origin. Load runs a frame of its own, and
    /// an overlap there would set off the recipe before the test is ready.
    /// </summary>
    private static readonly Vector3 Away = new(5f, 5f, 0f);

    /// <summary>Puts the egg on the bowl for one frame, so the contact system reports it, then takes it away.</summary>
    private void Touch() => world.Touch(egg.Owner, target);

    // One table over the kit: the two recipes match their pair alike (mode names, the object's name, its tag).
    [Theory]
    [InlineData("dessert", "ptp", "bowl", "egg", true)]
    [InlineData("dessert", "ptp", "bowl", "Ingredient", false)]
    [InlineData("dessert", "ptp", "Bowl", "egg", false)]
    [InlineData("dessert", "ptt", "bowl", "Ingredient", true)]
    [InlineData("dessert", "ptt", "bowl", "egg", false)]
    [InlineData("dessert", "ptt", "Target", "Ingredient", false)]
    [InlineData("dessert", "ttt", "Target", "Ingredient", true)]
    [InlineData("dessert", "ttt", "bowl", "Ingredient", false)]
    [InlineData("dessert", "ttt", "Target", "ingredient", false)]
    [InlineData("dessert", "7", "bowl", "egg", false)]
    [InlineData("pizza", "ptp", "bowl", "egg", true)]
    [InlineData("pizza", "ptp", "bowl", "Ingredient", false)]
    [InlineData("pizza", "ptt", "bowl", "Ingredient", true)]
    [InlineData("pizza", "ttt", "Target", "Ingredient", true)]
    [InlineData("pizza", "ttt", "bowl", "Ingredient", false)]
    public void Contact_RunsTheRecipeOnlyForTheConfiguredPair(string kit, string mode, string parent, string child, bool runs)
    {
        // In the table ptp compares two object names, ptt the bowl's name with the egg's tag, and
        // ttt two tags, all case-sensitive: ptt with "Target" fails because that is the bowl's
        // tag, not its name. The mode comes as text because each kit has its own enum; Enum.Parse
        // also accepts numbers, so "7" becomes a value that matches nothing instead of throwing.
        if (kit == "dessert")
        {
            Load(t => (t.triggermode, t.parent_name, t.child_name, t.count) = (Enum.Parse<TriggerMode>(mode), parent, child, 1));
        }
        else
        {
            Load(pizzaSetup: t => (t.triggermode, t.parent_name, t.child_name, t.count) = (Enum.Parse<pizza.TriggerMode>(mode), parent, child, 1));
        }

        Touch();

        Assert.Equal(runs ? 1 : 0, kit == "dessert" ? TriggerScript.val : pizza.TriggerScript.val);
        Assert.Equal(runs ? ["count= 1"] : [], world.GameLines);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Recipe_WithEverythingEmptyAndOff_ChangesNothingAndLogsNothing()
    {
        Load();
        // Not zero, so that a stray reset would show as well as a stray count.
        TriggerScript.val = 4;
        world.Engine.Settings.SetInt("k", 2);

        Touch();
        // Two seconds, longer than the one-second wait of a step's scene load, so a load started
        // by mistake would have changed the scene.
        world.Frames(120);

        Assert.Equal(4, TriggerScript.val);
        Assert.Empty(world.GameLines);
        Assert.Empty(world.EngineLines);
        Assert.Equal("Fixture", world.SceneName);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void Count_AddsOneWhateverItsValue_AndOnlyWhenPositive(int count, int added)
    {
        // The count acts as a switch, not an amount: 3 takes the counter from 5 to 6, just as 1
        // does, while 0 and -2 leave it at 5 and log nothing.
        Load(t => t.count = count);
        TriggerScript.val = 5;

        Touch();

        Assert.Equal(5 + added, TriggerScript.val);
        Assert.Equal(added == 1 ? ["count= 6"] : [], world.GameLines);
    }

    [Theory]
    [InlineData("", 2)]
    [InlineData("collider off", 1)]
    [InlineData("collider destroyed", 1)]
    public void SamePairTouchingTwice_RunsTheRecipeTwice_UnlessTheRecipeRemovedTheContact(string removal, int runs)
    {
        ParticleEffect puff = null!;
        Load(t =>
        {
            t.count = 1;
            t.listofpart.Add(puff);
            if (removal == "collider off")
            {
                // Takes away the egg's own collider during the first run, so the second touch has
                // nothing to report.
                t.listofbc_false.Add(egg.Owner);
            }
            else if (removal == "collider destroyed")
            {
                t.listofbc_destroy.Add(egg.Owner);
            }
        }, () => puff = world.With<ParticleEffect>("puff"));

        Touch();
        // Touch puts the egg back only after its frame has run. This frame lets the contact system
        // see the pair apart; without it the second touch would look like one unbroken contact.
        world.Frame();
        Touch();

        Assert.Equal(runs, puff.PlayCount);
        Assert.Equal(runs, TriggerScript.val);
    }

    [Theory]
    [InlineData("12", 5, "17", "money= 17")]
    [InlineData("12", 0, "12", null)]
    [InlineData("-3", 10, "7", "money= 7")]
    [InlineData(" 40 ", -1, "39", "money= 39")]
    public void MoneyCounter_AddsToTheNumberOnScreen(string shown, int money, string after, string? line)
    {
        Text display = null!;
        Load(t =>
        {
            t.money_val = money;
            // The recipe is given the object that carries the Text, not the Text itself.
            t.machine_txt = display.Owner;
        }, () => display = world.With<Text>("till"));
        // The sum starts from the text on screen: " 40 " with -1 gives 39, so surrounding spaces
        // are accepted and a negative amount subtracts. An amount of 0 skips the step, with no
        // rewrite and no log line.
        display.text = shown;

        Touch();

        Assert.Equal(after, display.text);
        Assert.Equal(line is null ? [] : [line], world.GameLines);
    }

    [Fact]
    public void MoneyCounter_ThatIsNotANumber_KeepsItsText_SaysSoInTheEngineLog_AndTheRecipeGoesOn()
    {
        Text display = null!;
        SceneObject shown = null!;
        Load(t =>
        {
            t.money_val = 5;
            t.machine_txt = display.Owner;
            // This object and the count belong to other steps of the recipe; their effects show
            // that the unreadable number ended only the money step.
            t.obj_true.Add(shown);
            t.count = 1;
        }, () =>
        {
            display = world.With<Text>("till");
            shown = world.Obj("cake");
            shown.SetActive(false);
        });
        display.text = "lots";

        Touch();

        Assert.Equal("lots", display.text);
        // The message has to quote the text and name the object, so that the faulty display can be
        // found from the log.
        Assert.Contains(world.EngineLines, l => l.Contains("\"lots\"", StringComparison.Ordinal) && l.Contains("till", StringComparison.Ordinal));
        Assert.Empty(world.Faults);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(["count= 1"], world.GameLines);
    }

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    public void MoveNext_ResetsTheCounter_PlaysTheFinalEffects_AndLoadsOneSecondLater(bool finalPart, int count, bool hidesItself)
    {
        AudioSource chime = null!;
        ParticleEffect final = null!, own = null!;
        Load(t =>
        {
            t.move_next = true;
            t.count = count;
            t.scene_name = "Next";
            t.nxt_particle = own;
            if (hidesItself)
            {
                // The target swapped for its finished look: the step still ends.
                t.obj_false.Add(t.Owner);
            }
        }, () =>
        {
            // No field of the recipe refers to this sound or to "finalpart", so the recipe has to
            // find both by object name.
            chime = world.With<AudioSource>("partsnd");
            // Under the name "confetti" there is no "finalpart" to find, and the recipe's own
            // nxt_particle plays instead: the play counts are (0, 1) rather than (1, 0).
            final = world.With<ParticleEffect>(finalPart ? "finalpart" : "confetti");
            own = world.With<ParticleEffect>("own");
        });
        TriggerScript.val = 3;

        Touch();

        // Reset at the step's end, then counted by the same recipe when it counts.
        Assert.Equal(count, TriggerScript.val);
        Assert.Equal(count == 1 ? ["count= 1"] : [], world.GameLines);
        Assert.Equal(1, chime.PlayCount);
        Assert.Equal(finalPart ? (1, 0) : (0, 1), (final.PlayCount, own.PlayCount));
        // One second is 60 frames: 59 leave the fixture active, and the next one loads the scene.
        world.Frames(59);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
    }

    [Theory]
    [InlineData("machine_txt")]
    [InlineData("move_obj")]
    [InlineData("nxt_particle")]
    public void OptionalReferences_LeftUnset_SkipTheirStep_AndTheRecipeGoesOn(string unset)
    {
        Load(t =>
        {
            // Each row switches on just the step whose reference it leaves unset; the other two
            // steps stay off.
            t.money_val = unset == "machine_txt" ? 5 : 0;
            t.obj_move2 = unset == "move_obj";
            t.move_next = unset == "nxt_particle";
            t.scene_name = "Next";
            t.count = 1;
        });

        Touch();
        world.Frames(60);

        Assert.Empty(world.Faults);
        Assert.Equal(["count= 1"], world.GameLines);
        // Without its particle the step still ends, so after the 60 frames of waiting the scene
        // has changed in that row only.
        Assert.Equal(unset == "nxt_particle" ? "Next" : "Fixture", world.SceneName);
    }

    [Fact]
    public void Recipe_AppliesEveryList()
    {
        var r = new Recipe();
        // Load calls Make first and Fill second, so the lists receive finished objects.
        Load(t => r.Fill(world, t), () => r.Make(world));
        world.Engine.Settings.SetInt("egg done", 0);

        Touch();
        world.Frame();

        Assert.Equal(1, r.Played.PlayCount);
        Assert.False(r.Blocked.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(r.Drag.IsDestroyed);
        Assert.Equal("Default", r.Sorted.GetComponent<SpriteRenderer>()!.sortingLayerName);
        Assert.True(r.Scroll.Enabled);
        Assert.Equal(Vector3.One, r.Grown.Transform.LocalScale);
        Assert.False(r.BtnOff.Enabled);
        Assert.True(r.BtnOn.Enabled);
        Assert.Equal(1, r.Sound.PlayCount);
        Assert.Equal((1, true), (r.Reset.RebindCount, r.Reset.Enabled));
        Assert.Equal((true, Colour.White), (r.Faded.Enabled, r.Faded.color));
        Assert.True(r.BoxOn.Enabled);
        Assert.Null(r.Destroyed.GetComponent<BoxCollider>());
        Assert.Equal((false, true), (r.HandOff.Enabled, r.HandOn.Enabled));
        Assert.Equal(1, world.Engine.Settings.GetInt("egg done"));
        Assert.False(r.Stopped.IsEmitting);
        Assert.Equal(("pour", 1, true), (r.Rebound.CurrentState, r.Rebound.RebindCount, r.Rebound.Enabled));
        // The object started at (9, 9, 9): the two-dimensional pos also sets the depth to 0
        // instead of keeping the old 9.
        Assert.Equal(new Vector3(2f, 3f, 0f), r.Moved.Transform.LocalPosition);
        Assert.Equal((false, true), (r.Off.ActiveSelf, r.On.ActiveSelf));
        // Also covers the two listed objects that have no collider: the recipe has to pass over
        // them without a fault.
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void ScaleFalse_InATagModeWithNoObjectOfThatName_EndsTheRecipeAtThatStep()
    {
        ParticleEffect puff = null!;
        Load(t =>
        {
            t.triggermode = TriggerMode.ttt;
            t.parent_name = "Target";
            t.child_name = "Ingredient";
            // This step looks the parent up by object name even in a tag mode. "Target" is only a
            // tag here, so the lookup finds nothing and faults.
            t.scale_false = true;
            t.count = 1;
            t.listofpart.Add(puff);
        }, () => puff = world.With<ParticleEffect>("puff"));

        Touch();

        // The effect comes before the failing step and has played; the count comes after it and
        // never happens, so the counter stays at 0.
        Assert.Equal(1, puff.PlayCount);
        Assert.Contains(world.Faults, l => l.Contains("'Target'", StringComparison.Ordinal));
        Assert.Equal(0, TriggerScript.val);
    }

    [Fact]
    public void ScaleResume_StartsAPulseSwitchedOffInTheScene_AndResumesItsTweens_WhileScaleStopEndsThem()
    {
        Scale_script resumed = null!, stopped = null!;
        Load(t =>
        {
            t.listofScale_Resume.Add(resumed.Owner);
            t.listofScale_Stop.Add(stopped.Owner);
        }, () =>
        {
            resumed = world.With<Scale_script>("whisk");
            // Switched off before its first frame, so it has not started yet, and its start line
            // can only appear once the recipe enables it.
            resumed.Enabled = false;
            stopped = world.With<Scale_script>("spatula");
        });
        world.Drift(resumed.Owner);
        world.Tweens.Pause(resumed.Owner);
        world.Drift(stopped.Owner);
        // Drops what was logged while the scene loaded, so the one line expected at the end must
        // come from the pulse the recipe starts.
        world.Engine.GameLog.Memory.Clear();

        Touch();

        Assert.True(resumed.Enabled);
        Assert.False(stopped.Enabled);
        // Stopping removes the tweens altogether; a paused one would still be counted.
        Assert.Equal(0, world.Tweens.CountOf(stopped.Owner));
        Assert.True(world.Moves(resumed.Owner));
        Assert.False(world.Moves(stopped.Owner));
        Assert.Equal(["i m in rotation0"], world.GameLines);
    }

    [Theory]
    [InlineData(TriggerMode.ptp, "egg")]
    [InlineData(TriggerMode.ptt, "Ingredient")]
    public void ScaleFalse_PausesTheObjectsFoundByTheNames_WhenTheyCarryAPulse(TriggerMode mode, string child)
    {
        SceneObject named = null!, plain = null!;
        Load(t =>
        {
            t.triggermode = mode;
            t.child_name = child;
            t.scale_false = true;
        }, () =>
        {
            // Bears as its name what is the egg's tag. In ptt mode child_name matches the egg by
            // tag, but the pause searches by name and so lands on this object while the egg keeps
            // moving.
            named = world.Obj("Ingredient");
            named.AddComponent<Scale_script>();
            plain = world.Obj("plain");
        });
        bowl.Owner.AddComponent<Scale_script>();
        egg.Owner.AddComponent<Scale_script>();
        foreach (var o in new[] { bowl.Owner, egg.Owner, named })
        {
            world.Drift(o);
        }

        Touch();

        bool byTag = mode == TriggerMode.ptt;
        Assert.False(world.Moves(bowl.Owner));
        // In ptp mode "egg" is a name, so the egg pauses and the object called "Ingredient" moves
        // on; in ptt mode it is the other way round.
        Assert.Equal(byTag, world.Moves(egg.Owner));
        Assert.Equal(!byTag, world.Moves(named));
        // Only the tweens are paused; the pulse component itself stays enabled.
        Assert.True(bowl.GetComponent<Scale_script>()!.Enabled);
    }

    [Fact]
    public void ScaleFalse_LeavesAParentWithoutAPulseRunning()
    {
        Load(t => t.scale_false = true);
        // The bowl has a running tween but no Scale_script, and the pause applies only to objects
        // that carry one.
        world.Drift(bowl.Owner);

        Touch();

        Assert.True(world.Moves(bowl.Owner));
    }

    /// <summary>
    /// One object or component for each step that the full-recipe test checks. Make leaves them in
    /// a state the recipe has to change, such as disabled, scaled to 3 or on another layer, so a
    /// skipped step fails its assertion.
    /// </summary>
    private sealed class Recipe
    {
        public ParticleEffect Played = null!, Stopped = null!;
        public SceneObject Blocked = null!, Sorted = null!, Grown = null!, Destroyed = null!, Moved = null!, Off = null!, On = null!;
        public Drag Drag = null!;
        public ScrollView Scroll = null!;
        public Button BtnOff = null!, BtnOn = null!;
        public AudioSource Sound = null!;
        public Animator Reset = null!, Rebound = null!;
        public SpriteRenderer Faded = null!, HandOff = null!, HandOn = null!;
        public BoxCollider BoxOn = null!;

        public void Make(KitWorld w)
        {
            Played = w.With<ParticleEffect>("played");
            Stopped = w.With<ParticleEffect>("stopped");
            // The fixture's particle preset loops, so the stream would not end by itself and only
            // the recipe can have stopped it.
            Stopped.Play();
            Blocked = w.Obj("blocked");
            Blocked.AddComponent<BoxCollider>();
            Drag = w.With<Drag>("dragged");
            Sorted = w.Obj("sorted");
            Sorted.AddComponent<SpriteRenderer>().sortingLayerName = "layer1";
            Scroll = w.With<ScrollView>("scroll");
            Scroll.Enabled = false;
            Grown = w.Obj("grown");
            Grown.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            BtnOff = w.With<Button>("off button");
            BtnOn = w.With<Button>("on button");
            BtnOn.Enabled = false;
            Sound = w.With<AudioSource>("sound");
            Reset = w.With<Animator>("reset");
            Reset.Enabled = false;
            Faded = w.With<SpriteRenderer>("faded");
            Faded.Enabled = false;
            // Tinted and fully transparent, so the expected white proves that both the colour and
            // the alpha were replaced.
            Faded.color = new Colour(0.2f, 0.3f, 0.4f, 0f);
            BoxOn = w.With<BoxCollider>("box on");
            BoxOn.Enabled = false;
            Destroyed = w.Obj("destroyed");
            Destroyed.AddComponent<BoxCollider>();
            HandOff = w.With<SpriteRenderer>("hand off");
            HandOn = w.With<SpriteRenderer>("hand on");
            HandOn.Enabled = false;
            Rebound = w.With<Animator>("rebound");
            Rebound.Enabled = false;
            Moved = w.Obj("moved", at: new Vector3(9f, 9f, 9f));
            Off = w.Obj("off");
            On = w.Obj("on");
            On.SetActive(false);
        }

        public void Fill(KitWorld w, TriggerScript t)
        {
            t.listofpart.Add(Played);
            // The second object has no collider, to show that such an entry does not end the
            // recipe.
            t.listofbc_false.AddRange([Blocked, w.Obj("no collider")]);
            t.listofdrag_false.Add(Drag);
            t.listofsort_nor.Add(Sorted);
            t.scroll = Scroll;
            t.listofScale_One.Add(Grown);
            t.listofbtn_false.Add(BtnOff);
            t.listofbtn_true.Add(BtnOn);
            t.listofaudio.Add(Sound);
            t.listofanimator_true.Add(Reset);
            t.listofalpha_sp.Add(Faded);
            t.listofbc_true.Add(BoxOn);
            t.listofbc_destroy.AddRange([Destroyed, w.Obj("nothing to destroy")]);
            t.listofhand_false.Add(HandOff);
            t.listofhand_true.Add(HandOn);
            // The flag switches the step on, and the name is the settings key that goes from 0 to
            // 1.
            t.preference_bool = true;
            t.preference_name = "egg done";
            t.listofparticle_stop.Add(Stopped);
            t.listofRebind_anime.Add(Rebound);
            // Names the state that the animators in listofRebind_anime play once they are rebound.
            t.anime_name = "pour";
            // move_obj and pos take effect only with this flag set.
            t.obj_move2 = true;
            t.move_obj = Moved;
            t.pos = new Vector2(2f, 3f);
            t.obj_false.Add(Off);
            t.obj_true.Add(On);
        }
    }
}
