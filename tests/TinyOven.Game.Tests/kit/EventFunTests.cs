/*
 * Checks what the actions of an EventFun component do when an animator's key frames call them in a
 * simulated scene. A typical test builds its objects inside the load callback, fires an action by
 * name through the animator, and then reads component state, game log lines or recorded faults.
 * Delayed effects are checked by stepping the clock to the frame before they are due and then one
 * frame further. Some results live in static members (EventFun.count, TriggerScript.val,
 * AdManager.instance), so a test that seeds them does so after loading and before firing.
 */
using System.Numerics;
using System.Reflection;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Content;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>
/// Test classes that share a collection do not run in parallel with each other in xUnit. That
/// matters here because the tests read and write static counters, which a test running at the same
/// moment would disturb.
/// </summary>
[Collection(KitState.Name)]
public class EventFunTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each theory row gets its own world,
    /// with no objects, faults or log lines carried over through this field.
    /// </summary>
    private readonly KitWorld world = new();

    /// <summary>The action component, with an animator whose clips call <paramref name="fires"/> when given.</summary>
    private EventFun Load(Action<EventFun>? setup = null, params string[] fires)
    {
        // The component is created inside the callback and read after world.Load returns, so the
        // callback has to have run by then. The same pattern of null! locals filled in during
        // setup recurs in the tests below.
        EventFun fun = null!;
        world.Load(() =>
        {
            fun = world.With<EventFun>("events");
            // Without names no key frames are attached here. A test that fires an action must then
            // call Keyframes itself in its setup, because Fire goes through the Animator on the
            // same object.
            if (fires.Length > 0)
            {
                world.Keyframes(fun.Owner, fires);
            }
            // Runs last, with the component in place, so setup can fill its fields and add further
            // objects as part of the same load.
            setup?.Invoke(fun);
        });
        return fun;
    }

    /// <summary>
    /// The action is reached by its string name through the animator, not by a direct call, so it
    /// must be among the names given to Keyframes. The null-forgiving operator relies on the owner
    /// having an Animator. The delta is the length of the frame that is stepped; only the 20 ms
    /// fade test changes it.
    /// </summary>
    private void Fire(EventFun fun, string action, float delta = GameClock.FixedStep) => world.Fire(fun.GetComponent<Animator>()!, action, delta);

    [Fact]
    public void DesignerFields_KeepTheirNamesAndOrder_AndOnlyTheRunTimeFlagIsPrivate()
    {
        // Scene files bind these by exact name; the metadata keeps the order of declaration.
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Constants and readonly fields are left out, and DeclaredOnly keeps inherited fields
        // away. Sorting by metadata token gives the order of declaration, which GetFields itself
        // does not promise.
        var fields = typeof(EventFun).GetFields(Declared).Where(f => !f.IsLiteral && !f.IsInitOnly).OrderBy(f => f.MetadataToken).ToList();

        Assert.Equal(
        [
            "listofbc_true", "listofsp_true", "listofsp_false", "listofsp_count", "listofalpha_inc", "listofbtn_true",
            "listofobj_false", "listofobj_true", "listofobj_Destroy", "listofscale_resume", "listofanime_true",
            "listofanime_false", "listofaudio", "listofaudio_false", "listofparticle", "listofparticle_stop",
            "listofmove_obj", "listofmove_obj2", "move_time", "move_distance", "move_distance2", "obj_flag", "obj_anime",
            "char_posobj", "pos", "listofovenhand_false", "count", "eatCount", "nxtbtn", "resetbtn", "nxt_particle",
            "scene_name", "preference_name", "listofsp_nxtfalse", "nxtSceneName", "playerpref_name", "barflag",
            "listofthings", "oneTime",
        ], fields.Select(f => f.Name));
        // These two lines pin the modifiers as well as the names: making another listed field
        // static or private fails here even though the name list above still matches.
        Assert.Equal(["count", "eatCount"], fields.Where(f => f.IsStatic).Select(f => f.Name));
        Assert.Equal(["oneTime"], fields.Where(f => !f.IsPublic).Select(f => f.Name));
        // Of the 21 names that begin with listof, listofmove_obj and listofmove_obj2 hold a single
        // object, which leaves 19 real lists.
        Assert.Equal(19, fields.Count(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)));
    }

    /// <summary>Each list action, with two elements set up in the opposite state and how to read the result.</summary>
    public static TheoryData<string> ListActions => new()
    {
        nameof(EventFun.particle_fun), nameof(EventFun.particleStop_fun), nameof(EventFun.btnsptrue_fun),
        nameof(EventFun.sptrue_fun), nameof(EventFun.spfalse_fun), nameof(EventFun.objtrue_fun),
        nameof(EventFun.obj_false), nameof(EventFun.obj_Destroy), nameof(EventFun.animetrue_fun),
        nameof(EventFun.animator_falsefun), nameof(EventFun.sound_fun), nameof(EventFun.soundfalse_fun),
        nameof(EventFun.BCtrue_fun),
    };

    [Theory]
    [MemberData(nameof(ListActions))]
    public void ListAction_AppliesItsOperationToEveryElement(string action)
    {
        // Holds one reader per element. Each is false before the action and true after it, so a
        // single test body can serve actions on quite different component types.
        var read = new List<Func<bool>>();
        var fun = Load(f =>
        {
            // Two elements are needed to show that the action goes through its whole list and does
            // not stop at the first entry.
            for (int i = 0; i < 2; i++)
            {
                read.Add(Arrange(action, f, $"{action} {i}"));
            }
        }, action);
        // Guards against an empty success: if an element already were in its final state, the
        // check after firing would prove nothing.
        Assert.All(read, r => Assert.False(r()));

        Fire(fun, action);
        // The results are read one frame after the firing frame, so this test does not pin whether
        // an action such as obj_Destroy takes effect at once or by the next frame.
        world.Frame();

        Assert.All(read, r => Assert.True(r()));
        Assert.Empty(world.Faults);
    }

    /// <summary>
    /// Creates one element in the state opposite to the action's result, adds it to the list that
    /// action uses, and returns a closure that reads the outcome later. It is called inside the
    /// load callback. Names must differ between elements, since the destroy case looks its object
    /// up by name.
    /// </summary>
    private Func<bool> Arrange(string action, EventFun f, string name)
    {
        switch (action)
        {
            case nameof(EventFun.particle_fun):
                {
                    var p = world.With<ParticleEffect>(name);
                    f.listofparticle.Add(p);
                    return () => p.IsEmitting;
                }
            case nameof(EventFun.particleStop_fun):
                {
                    var p = world.With<ParticleEffect>(name);
                    // Started first, because a particle effect that was never emitting would
                    // satisfy the reader before the action ran. The soundfalse_fun case plays its
                    // source for the same reason.
                    p.Play();
                    f.listofparticle_stop.Add(p);
                    return () => !p.IsEmitting;
                }
            case nameof(EventFun.btnsptrue_fun):
                {
                    var b = world.With<Button>(name);
                    b.Enabled = false;
                    f.listofbtn_true.Add(b);
                    return () => b.Enabled;
                }
            case nameof(EventFun.sptrue_fun):
                {
                    var s = world.With<SpriteRenderer>(name);
                    s.Enabled = false;
                    f.listofsp_true.Add(s);
                    return () => s.Enabled;
                }
            case nameof(EventFun.spfalse_fun):
                {
                    var s = world.With<SpriteRenderer>(name);
                    f.listofsp_false.Add(s);
                    return () => !s.Enabled;
                }
            case nameof(EventFun.objtrue_fun):
                {
                    var o = world.Obj(name);
                    o.SetActive(false);
                    f.listofobj_true.Add(o);
                    return () => o.ActiveSelf;
                }
            case nameof(EventFun.obj_false):
                {
                    var o = world.Obj(name);
                    f.listofobj_false.Add(o);
                    return () => !o.ActiveSelf;
                }
            case nameof(EventFun.obj_Destroy):
                {
                    var o = world.Obj(name);
                    f.listofobj_Destroy.Add(o);
                    // Demands both the destroyed flag on the held reference and the absence of the
                    // object from the scene, so neither half of a removal is enough.
                    return () => o.IsDestroyed && world.Engine.Scenes.FindByPath(name) is null;
                }
            case nameof(EventFun.animetrue_fun):
                {
                    var a = world.With<Animator>(name);
                    a.Enabled = false;
                    f.listofanime_true.Add(a);
                    // The rebind count separates plain enabling from a reset: this action must
                    // leave it at 0, whereas cam_fun is expected to raise it to 1.
                    return () => a.Enabled && a.RebindCount == 0;
                }
            case nameof(EventFun.animator_falsefun):
                {
                    var a = world.With<Animator>(name);
                    f.listofanime_false.Add(a);
                    return () => !a.Enabled;
                }
            case nameof(EventFun.sound_fun):
                {
                    var a = world.With<AudioSource>(name);
                    f.listofaudio.Add(a);
                    return () => a.IsPlaying;
                }
            case nameof(EventFun.soundfalse_fun):
                {
                    var a = world.With<AudioSource>(name);
                    a.Play();
                    f.listofaudio_false.Add(a);
                    return () => !a.IsPlaying;
                }
            case nameof(EventFun.BCtrue_fun):
                {
                    var b = world.With<BoxCollider>(name);
                    b.Enabled = false;
                    // The list takes the owning object, not the collider, so the action has to
                    // find the collider on it. The two BCtrue tests below cover what else that
                    // lookup decides.
                    f.listofbc_true.Add(b.Owner);
                    return () => b.Enabled;
                }
            default:
                // A name added to ListActions without a case here fails with this exception and
                // cannot pass unnoticed.
                throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
    }

    [Fact]
    public void ScaleTrue_EnablesAndResumesPulses_AndSkipsObjectsWithout()
    {
        Scale_script pulse = null!;
        SceneObject bare = null!;
        var fun = Load(f =>
        {
            pulse = world.With<Scale_script>("whisk");
            pulse.Enabled = false;
            bare = world.Obj("bare");
            f.listofscale_resume.AddRange([pulse.Owner, bare]);
        }, nameof(EventFun.scaletrue_fun));
        // Both objects get a tween that is then paused, the bare one included. It serves as the
        // control: if the action resumed tweens without looking for a pulse, the bare object would
        // move too.
        foreach (var o in new[] { pulse.Owner, bare })
        {
            world.Drift(o);
            world.Tweens.Pause(o);
        }

        Fire(fun, nameof(EventFun.scaletrue_fun));

        Assert.True(pulse.Enabled);
        Assert.True(world.Moves(pulse.Owner));
        Assert.False(world.Moves(bare));
    }

    [Fact]
    public void BCtrue_WithAColliderAndAPulse_EnablesBoth_AndResumesTheTweens()
    {
        Scale_script pulse = null!;
        BoxCollider box = null!;
        var fun = Load(f =>
        {
            pulse = world.With<Scale_script>("whisk");
            pulse.Enabled = false;
            // The collider sits on the same object as the pulse, which is what lets one list entry
            // switch on both components.
            box = pulse.Owner.AddComponent<BoxCollider>();
            box.Enabled = false;
            f.listofbc_true.Add(pulse.Owner);
        }, nameof(EventFun.BCtrue_fun));
        world.Drift(pulse.Owner);
        world.Tweens.Pause(pulse.Owner);

        Fire(fun, nameof(EventFun.BCtrue_fun));

        Assert.True(box.Enabled && pulse.Enabled);
        Assert.True(world.Moves(pulse.Owner));
    }

    /// <summary>
    /// The collider decides whether an entry is handled at all. With none present the pulse stays
    /// disabled, and the entry is passed over without a fault.
    /// </summary>
    [Fact]
    public void BCtrue_SkipsAnObjectWithoutACollider_EvenWithAPulse()
    {
        Scale_script pulse = null!;
        var fun = Load(f =>
        {
            pulse = world.With<Scale_script>("whisk");
            pulse.Enabled = false;
            f.listofbc_true.Add(pulse.Owner);
        }, nameof(EventFun.BCtrue_fun));

        Fire(fun, nameof(EventFun.BCtrue_fun));
        world.Frame();

        Assert.False(pulse.Enabled);
        Assert.Empty(world.Faults);
    }

    /// <summary>The batter steps: which positions of listofthings each ingredient action activates.</summary>
    [Theory]
    [InlineData(nameof(EventFun.bake_fun), new[] { 0, 1, 2, 3 })]
    [InlineData(nameof(EventFun.butter_fun), new[] { 5, 6 })]
    [InlineData(nameof(EventFun.flour_fun), new[] { 7, 8 })]
    [InlineData(nameof(EventFun.egg_fun), new[] { 9, 10 })]
    [InlineData(nameof(EventFun.milk_fun), new[] { 11, 12 })]
    [InlineData(nameof(EventFun.powder_fun), new[] { 13, 14 })]
    public void IngredientAction_ActivatesItsPositionsOfListofthings(string action, int[] positions)
    {
        var fun = Load(f =>
        {
            // Seventeen objects reach beyond the highest position in the rows above, 14, so an
            // action that activates something outside its own positions is caught. Position 4
            // belongs to none of these rows.
            for (int i = 0; i < 17; i++)
            {
                var o = world.Obj($"thing {i}");
                o.SetActive(false);
                f.listofthings.Add(o);
            }
        }, action);

        Fire(fun, action);

        // Collects the active positions in ascending order and compares the whole sequence, so an
        // extra activation fails just as a missing one does.
        var active = Enumerable.Range(0, 17).Where(i => fun.listofthings[i].ActiveSelf);
        Assert.Equal(positions, active);
    }

    [Fact]
    public void SpriteAndColliderIngredientActions_UseTheirPositions()
    {
        var sprites = new List<SpriteRenderer>();
        var boxes = new List<BoxCollider>();
        ParticleEffect pour = null!;
        AudioSource glug = null!;
        var fun = Load(f =>
        {
            for (int i = 0; i < 17; i++)
            {
                var o = world.Obj($"thing {i}");
                var s = o.AddComponent<SpriteRenderer>();
                s.Enabled = false;
                sprites.Add(s);
                var b = o.AddComponent<BoxCollider>();
                b.Enabled = false;
                boxes.Add(b);
                f.listofthings.Add(o);
            }
            // These two positions carry the only particle effect and audio source in the scene, so
            // jug_fun has to pick exactly 15 and 16.
            pour = f.listofthings[15].AddComponent<ParticleEffect>();
            glug = f.listofthings[16].AddComponent<AudioSource>();
        }, nameof(EventFun.s4_handfun), nameof(EventFun.s3_fun1), nameof(EventFun.s3_fun2), nameof(EventFun.jug_fun));

        Fire(fun, nameof(EventFun.s4_handfun));
        Assert.Equal([0], sprites.Select((s, i) => (s, i)).Where(p => p.s.Enabled).Select(p => p.i));
        Fire(fun, nameof(EventFun.s3_fun1));
        Fire(fun, nameof(EventFun.s3_fun2));
        // The results add up: position 0 is still enabled from s4_handfun, and 2 and 3 come from
        // the two s3 actions together. Which of those two enables which sprite is not pinned here,
        // and the collider check below is likewise a combined result.
        Assert.Equal([0, 2, 3], sprites.Select((s, i) => (s, i)).Where(p => p.s.Enabled).Select(p => p.i));
        Assert.Equal([0, 1], boxes.Select((b, i) => (b, i)).Where(p => p.b.Enabled).Select(p => p.i));
        Fire(fun, nameof(EventFun.jug_fun));
        Assert.True(pour.IsPlaying && glug.IsPlaying);
    }

    [Fact]
    public void Bake_WithAnEmptyList_DoesNothing_WhileJugOnAShortList_IsAFaultThatEndsOnlyThatCall()
    {
        EventFun fun = null!;
        var empty = Load(f =>
        {
            // No names are passed to Load, so this component gets its key frames here, while the
            // second component in the same scene gets different ones.
            world.Keyframes(f.Owner, nameof(EventFun.bake_fun));
            fun = world.With<EventFun>("short");
            world.Keyframes(fun.Owner, nameof(EventFun.jug_fun), nameof(EventFun.TriggerCount_fun));
            // One element is far too few for jug_fun, which works on positions 15 and 16.
            fun.listofthings.Add(world.Obj("only"));
        });

        Fire(empty, nameof(EventFun.bake_fun));
        Assert.Empty(world.Faults);

        Fire(fun, nameof(EventFun.jug_fun));
        Assert.Single(world.Faults);
        // Fires another action on the component that has just faulted, to show that it still
        // responds. The expected "count= 1" also depends on TriggerScript.val being 0 when the
        // test begins.
        Fire(fun, nameof(EventFun.TriggerCount_fun));
        Assert.Equal(["count= 1"], world.GameLines);
    }

    public static TheoryData<string, int> DeclaredLengths()
    {
        var data = new TheoryData<string, int>();
        var field = typeof(EventFun).GetField(nameof(EventFun.listofthings))!;
        // The rows come from the attributes on the field itself: When names the action and Count
        // the required length. Changing an attribute therefore changes what the next test demands,
        // and an added attribute adds a row.
        foreach (var rule in field.GetCustomAttributes<MinCountAttribute>())
        {
            data.Add(rule.When!, rule.Count);
        }
        return data;
    }

    /// <summary>The lengths declared for the content check are exactly what each action needs: one less faults.</summary>
    [Theory]
    [MemberData(nameof(DeclaredLengths))]
    public void DeclaredListLength_IsTheShortestListTheIngredientActionRunsOn(string action, int min)
    {
        EventFun enough = null!, short1 = null!;
        // Builds a component with its own list. Both lengths live in one scene, and the name
        // prefix keeps their objects apart.
        EventFun Make(string name, int length)
        {
            var f = world.With<EventFun>(name);
            world.Keyframes(f.Owner, action);
            for (int i = 0; i < length; i++)
            {
                var o = world.Obj($"{name} {i}");
                // Every object gets all four component types, so a missing component cannot be the
                // cause of a fault and only the list length can.
                o.AddComponent<SpriteRenderer>();
                o.AddComponent<BoxCollider>();
                o.AddComponent<ParticleEffect>();
                o.AddComponent<AudioSource>();
                f.listofthings.Add(o);
            }
            return f;
        }
        world.Load(() =>
        {
            enough = Make("enough", min);
            short1 = Make("short", min - 1);
        });

        // The sufficient list goes first, while the fault list must still be empty; the single
        // fault afterwards can then only come from the short one. For an action whose highest
        // position is 10, min is 11, and the short list of 10 ends at position 9.
        Fire(enough, action);
        Assert.Empty(world.Faults);
        Fire(short1, action);
        Assert.Single(world.Faults);
    }

    [Fact]
    public void CountFun_RevealsOneSpriteAfterAnother_ByTheSharedIndex()
    {
        EventFun first = null!, second = null!, empty = null!;
        var a = new List<SpriteRenderer>();
        var b = new List<SpriteRenderer>();
        // All three components are created before anything fires, because creating an EventFun
        // sets the shared count back to 0.
        world.Load(() =>
        {
            first = world.With<EventFun>("first");
            second = world.With<EventFun>("second");
            empty = world.With<EventFun>("empty");
            for (int i = 0; i < 4; i++)
            {
                a.Add(world.With<SpriteRenderer>($"a{i}"));
                b.Add(world.With<SpriteRenderer>($"b{i}"));
            }
            a.ForEach(s => s.Enabled = false);
            b.ForEach(s => s.Enabled = false);
            first.listofsp_count.AddRange(a);
            second.listofsp_count.AddRange(b);
            foreach (var f in new[] { first, second, empty })
            {
                world.Keyframes(f.Owner, nameof(EventFun.count_fun));
            }
        });

        Fire(first, nameof(EventFun.count_fun));
        Fire(first, nameof(EventFun.count_fun));
        // Fired between the others to show that an empty list neither advances the index nor
        // writes a log line. The first component used indexes 0 and 1, so the second continues at
        // 2 and reveals b2, not b0. Four calls thus give a count of 3 and three lines.
        Fire(empty, nameof(EventFun.count_fun));
        Fire(second, nameof(EventFun.count_fun));

        Assert.Equal([true, true, false, false], a.Select(s => s.Enabled));
        Assert.Equal([false, false, true, false], b.Select(s => s.Enabled));
        Assert.Equal(3, EventFun.count);
        Assert.Equal(["i m in egg", "i m in egg", "i m in egg"], world.GameLines);
    }

    [Fact]
    public void Count_StartsAgainWhenAnEventFunIsCreated()
    {
        Load();
        EventFun.count = 5;

        // Added to the running scene with no frame stepped afterwards, so the reset has to happen
        // during creation itself.
        world.Obj("late").AddComponent<EventFun>();

        Assert.Equal(0, EventFun.count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void TriggerCount_AddsOneToTheStepCounter_AndLogsIt(int before, int after)
    {
        // The named argument skips setup and still supplies a single key frame name.
        var fun = Load(fires: nameof(EventFun.TriggerCount_fun));
        // Set after loading, so nothing that happens during the load can change the starting
        // value.
        TriggerScript.val = before;

        Fire(fun, nameof(EventFun.TriggerCount_fun));

        Assert.Equal(after, TriggerScript.val);
        Assert.Equal([$"count= {after}"], world.GameLines);
    }

    [Fact]
    public void Fade_TakesEachSpriteThrough201StepsOf80ms_OneAfterTheOther()
    {
        SpriteRenderer first = null!, second = null!;
        var fun = Load(f =>
        {
            first = world.With<SpriteRenderer>("first");
            second = world.With<SpriteRenderer>("second");
            // The two colours differ from white and from each other, which makes visible that the
            // fade overwrites red, green and blue with 1 but keeps the alpha it finds.
            first.color = new Colour(0.1f, 0.2f, 0.3f, 0f);
            second.color = new Colour(0.5f, 0.5f, 0.5f, 0.25f);
            f.listofalpha_inc.AddRange([first, second]);
        }, nameof(EventFun.fade_fun));
        // 20 ms frames land every 80 ms wait exactly on a frame, so the steps add up to the nominal time.
        void Step() => world.Engine.Step(0.02f);

        // Times count from the frame whose key frame starts the fade.
        Fire(fun, nameof(EventFun.fade_fun), 0.02f);
        // Read after Fire, which has already stepped the frame in which the fade begins. The first
        // step, with f = 0, has run by now: it turned the sprite white and added nothing to its
        // alpha.
        double start = world.Engine.Clock.Time;
        Assert.Equal(new Colour(1f, 1f, 1f, 0f), first.color);
        // Twenty rounds of four 20 ms frames make 1.6 s, which is 20 waits. Together with the step
        // in the starting frame, that is 21 steps.
        for (int k = 1; k < 21; k++)
        {
            for (int i = 0; i < 4; i++)
            {
                Step();
            }
        }
        // After the 21st step (f = 0.1) the alpha is 0.005 * 21 * 20 / 2 = 1.05, past opaque.
        Assert.Equal(1.05f, first.color.A, 3);
        Assert.Equal(0.25f, second.color.A);

        // The log line marks the end of a sprite's last wait: 201 waits of 0.08 s are 16.08 s. The
        // loop has no frame limit, so a fade that never logs would hang the test.
        while (!world.GameLines.Contains("i m in color"))
        {
            Step();
        }
        Assert.Equal(16.08, world.Engine.Clock.Time - start, 3);
        // The steps add 0.005 times 0, 1, 2 and so on up to 200, a total of 100.5. The alpha is
        // thus expected to grow far past 1 without being clamped.
        Assert.Equal(0.005f * 201 * 200 / 2, first.color.A, 0);
        // In the frame where the first sprite finishes, the second has already had its first step:
        // white, with its 0.25 alpha unchanged because f is 0 again.
        Assert.Equal(new Colour(1f, 1f, 1f, 0.25f), second.color);

        // Both sprites log the same text, so the end of the second is recognised by counting
        // lines. Its own 16.08 s bring the total to 32.16 s.
        while (world.GameLines.Count(l => l == "i m in color") < 2)
        {
            Step();
        }
        Assert.Equal(32.16, world.Engine.Clock.Time - start, 3);
    }

    [Fact]
    public void Fade_OnThe60HzClock_WaitsFiveFramesPerStep_SoASpriteTakes16_75Seconds()
    {
        SpriteRenderer first = null!, second = null!;
        var fun = Load(f =>
        {
            first = world.With<SpriteRenderer>("first");
            second = world.With<SpriteRenderer>("second");
            second.color = new Colour(0.5f, 0.5f, 0.5f, 0.25f);
            f.listofalpha_inc.AddRange([first, second]);
        }, nameof(EventFun.fade_fun));
        var secondBefore = second.color;

        // Frames and times count from the frame whose key frame starts the fade.
        Fire(fun, nameof(EventFun.fade_fun));
        long start = world.Engine.Clock.FrameCount;
        double startTime = world.Engine.Clock.Time;
        var changedAt = new List<long>();
        float alpha = first.color.A;
        while (!world.GameLines.Contains("i m in color"))
        {
            // Sampled before each frame, so after the loop it holds the second sprite's colour
            // from one frame before the first one finished. That proves the second sprite was left
            // alone until then.
            secondBefore = second.color;
            world.Frame();
            // Records the frame offset only when the alpha really changes, so the first step,
            // which adds 0, leaves no entry. This is why 200 offsets are expected and not 201.
            if (first.color.A != alpha)
            {
                alpha = first.color.A;
                changedAt.Add(world.Engine.Clock.FrameCount - start);
            }
        }

        // A wait resumes at the first frame at or after its 0.08 s, which on this clock is the fifth
        // (four frames are only 0.067 s): the first step (f = 0) adds nothing, the other 200 come every
        // 5 frames, and the 201st wait ends at frame 1005, 16.75 s, where the second sprite starts.
        Assert.Equal(Enumerable.Range(1, 200).Select(k => 5L * k), changedAt);
        Assert.Equal(1005, world.Engine.Clock.FrameCount - start);
        Assert.Equal(new Colour(0.5f, 0.5f, 0.5f, 0.25f), secondBefore);
        Assert.Equal(16.75, world.Engine.Clock.Time - startTime, 3);
        Assert.Equal(new Colour(1f, 1f, 1f, 0.25f), second.color);
    }

    [Fact]
    public void Fade_WithAnEmptyList_StartsNothing()
    {
        var fun = Load(fires: nameof(EventFun.fade_fun));

        Fire(fun, nameof(EventFun.fade_fun));

        // Checked right after firing: an empty list must not leave even a short-lived sequence
        // waiting.
        Assert.Equal(0, world.Engine.Sequences.RunningCount);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("cake1", 1)]
    public void PlayerPref_WritesOneOnlyUnderASetKey(string? key, int written)
    {
        var fun = Load(f => f.playerpref_name = key, nameof(EventFun.playerpref_1));

        Fire(fun, nameof(EventFun.playerpref_1));

        // Counts the stored entries, so a value written under some other key would also fail. The
        // null row falls back to an empty key below only so that the lookup has a string to ask
        // for.
        Assert.Equal(written, world.Engine.Settings.Values.Count);
        Assert.Equal(written, world.Engine.Settings.GetInt(key ?? ""));
    }

    [Fact]
    public void PrefStore_LogsAndWritesOne()
    {
        var fun = Load(f => f.preference_name = "sugar", nameof(EventFun.pref_storefun));

        Fire(fun, nameof(EventFun.pref_storefun));

        Assert.Equal(["i m in store pos"], world.GameLines);
        Assert.Equal(1, world.Engine.Settings.GetInt("sugar"));
    }

    /// <summary>
    /// The four rows cover each combination of set and unset objects, so neither field may depend
    /// on the other being filled.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Move_PlacesEachSetObject_AndResetsTheCounterOnlyWhenOneIsSet(bool first, bool second)
    {
        SceneObject a = null!, b = null!;
        var fun = Load(f =>
        {
            a = world.Obj("a", at: new Vector3(5f, 5f, 5f));
            b = world.Obj("b", at: new Vector3(6f, 6f, 6f));
            f.listofmove_obj = first ? a : null;
            f.listofmove_obj2 = second ? b : null;
            f.move_distance = new Vector2(1f, 2f);
            f.move_distance2 = new Vector2(3f, 4f);
        }, nameof(EventFun.move_fun));
        // A nonzero start makes the reset visible; with neither object set, the 2 must survive.
        TriggerScript.val = 2;

        Fire(fun, nameof(EventFun.move_fun));

        // The target is a two-part vector, so a moved object ends at z = 0 and does not keep its
        // former 5 or 6.
        Assert.Equal(first ? new Vector3(1f, 2f, 0f) : new Vector3(5f, 5f, 5f), a.Transform.LocalPosition);
        Assert.Equal(second ? new Vector3(3f, 4f, 0f) : new Vector3(6f, 6f, 6f), b.Transform.LocalPosition);
        Assert.Equal(first || second ? 0 : 2, TriggerScript.val);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Move2_PlacesTheSugarAtTheFirstDistance_OnlyWithTheFlag(bool flag)
    {
        SceneObject sugar = null!;
        var fun = Load(f =>
        {
            // The object is never assigned to a field of the component, so the action has to find
            // it by this name. Renaming it breaks the case where the flag is set.
            sugar = world.Obj("sugarObj", at: new Vector3(7f, 7f, 7f));
            f.obj_flag = flag;
            f.move_distance = new Vector2(1f, 2f);
            f.move_distance2 = new Vector2(3f, 4f);
        }, nameof(EventFun.move_fun2));
        TriggerScript.val = 2;

        Fire(fun, nameof(EventFun.move_fun2));

        Assert.Equal(flag ? new Vector3(1f, 2f, 0f) : new Vector3(7f, 7f, 7f), sugar.Transform.LocalPosition);
        // Unlike move_fun, this action leaves the step counter alone even when it moves something.
        Assert.Equal(2, TriggerScript.val);
    }

    [Fact]
    public void Cam_ResetsTheCameraAnimatorAndPlaysMaincam2()
    {
        Animator cam = null!;
        var fun = Load(f =>
        {
            cam = world.With<Animator>("cam rig");
            // Starting disabled shows that the action also switches the animator on. It is reached
            // through its owner, which is what obj_anime holds.
            cam.Enabled = false;
            f.obj_anime = cam.Owner;
        }, nameof(EventFun.cam_fun));

        Fire(fun, nameof(EventFun.cam_fun));

        Assert.Equal(("maincam2", 1, true), (cam.CurrentState, cam.RebindCount, cam.Enabled));
    }

    [Fact]
    public void NxtScene_ResetsTheCounter_AndLoadsOneSecondLater()
    {
        var fun = Load(f => f.nxtSceneName = "Next", nameof(EventFun.nxtSceneFun));
        TriggerScript.val = 4;

        Fire(fun, nameof(EventFun.nxtSceneFun));

        Assert.Equal(0, TriggerScript.val);
        // At 60 frames a second the delay of one second is 60 frames, so the old scene must still
        // be current after 59 and the new one after one more. The counter, by contrast, is already
        // 0 in the firing frame.
        world.Frames(59);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void OvenFlag_HidesTheHands_AndOnlyOneLoadsTwoSecondsLater(int i, bool loads)
    {
        SpriteRenderer hand = null!;
        var fun = Load(f =>
        {
            hand = world.With<SpriteRenderer>("oven hand");
            f.listofovenhand_false.Add(hand);
            // The key frame text carries the argument after a comma, as in "oven_flag, 1". Fire
            // has to be given exactly the same text.
            f.scene_name = "Next";
        }, $"{nameof(EventFun.oven_flag)}, {i}");

        Fire(fun, $"{nameof(EventFun.oven_flag)}, {i}");

        // The whole object is deactivated, not just its sprite, and this happens for 0 and 2 as
        // well, where no scene load follows.
        Assert.False(hand.Owner.ActiveSelf);
        world.Frames(119);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal(loads ? "Next" : "Fixture", world.SceneName);
        // One more second makes sure that the rows which must not load are not merely late.
        world.Frames(60);
        Assert.Equal(loads ? "Next" : "Fixture", world.SceneName);
    }

    /// <summary>
    /// An object named finalpart takes precedence over the component's own particle effect. The
    /// rows cover that case, the fallback to the own effect, and neither being available, which
    /// must pass without a fault.
    /// </summary>
    [Theory]
    [InlineData("finalpart", true)]
    [InlineData("other", true)]
    [InlineData("other", false)]
    public void Nxt_HidesSprites_PlaysTheEffectsAtHalfASecond_AndLoadsAtTwoAndAHalf(string finalName, bool ownParticle)
    {
        SpriteRenderer hidden = null!;
        AudioSource chime = null!;
        ParticleEffect final = null!, own = null!;
        var fun = Load(f =>
        {
            hidden = world.With<SpriteRenderer>("hint");
            f.listofsp_nxtfalse.Add(hidden);
            // Never assigned to a field, so the action has to find the sound by this name.
            chime = world.With<AudioSource>("partsnd");
            final = world.With<ParticleEffect>(finalName);
            own = world.With<ParticleEffect>("own");
            f.nxt_particle = ownParticle ? own : null;
            f.scene_name = "Next";
        }, nameof(EventFun.nxt_fun));
        TriggerScript.val = 3;

        Fire(fun, nameof(EventFun.nxt_fun));

        Assert.False(hidden.Enabled);
        Assert.Equal(0, TriggerScript.val);
        Assert.Equal(["Trigger Value=0"], world.GameLines);
        // Half a second is 30 frames: nothing may have played after 29, and the sound plays on the
        // next.
        world.Frames(29);
        Assert.Equal(0, chime.PlayCount);
        world.Frame();
        Assert.Equal(1, chime.PlayCount);
        bool finalFound = finalName == "finalpart";
        // At most one of the two effects may play. With finalpart present the pair is (1, 0), with
        // only the own effect (0, 1), and with neither (0, 0).
        Assert.Equal((finalFound ? 1 : 0, !finalFound && ownParticle ? 1 : 0), (final.PlayCount, own.PlayCount));
        // The load comes 120 frames, or 2 s, after the effects, which makes 150 frames or 2.5 s
        // from the firing frame.
        world.Frames(119);
        Assert.Equal("Fixture", world.SceneName);
        world.Frame();
        Assert.Equal("Next", world.SceneName);
        Assert.Empty(world.Faults);
    }

    /// <summary>
    /// Prepares a scene for egg_fun: eleven objects, because the action reaches position 10, and a
    /// hidden overlay. The objects start active, so a test that wants to see one activated must
    /// switch it off first.
    /// </summary>
    private EventFun EggStep(out SceneObject overlay)
    {
        // A lambda cannot capture an out parameter, so the object goes through this local and is
        // handed over after the load.
        SceneObject loading = null!;
        var fun = Load(f =>
        {
            for (int i = 0; i < 11; i++)
            {
                f.listofthings.Add(world.Obj($"thing {i}"));
            }
            loading = world.Obj("loading");
            loading.SetActive(false);
        }, nameof(EventFun.egg_fun));
        overlay = loading;
        return fun;
    }

    /// <summary>
    /// Creates the manager in the already loaded scene but does not register it. The caller sets
    /// AdManager.instance, which lets a test choose whether that happens before or after the first
    /// egg_fun call.
    /// </summary>
    private AdManager Manager(SceneObject overlay)
    {
        // Switched off so that it never starts the ad service; the overlay needs only its object.
        var ads = world.Obj("ads").AddComponent<AdManager>();
        ads.Enabled = false;
        ads.loading = overlay;
        return ads;
    }

    [Fact]
    public void Egg_CallsTheAdOverlayOnlyOnItsFirstCall_AndActivatesItsObjectsEachTime()
    {
        var fun = EggStep(out var overlay);
        AdManager.instance = Manager(overlay);
        // At half speed the game-time overlay (pausePanel false) stays up for 6 real seconds, not 3.
        world.Engine.Clock.TimeScale = 0.5f;

        Fire(fun, nameof(EventFun.egg_fun));
        Assert.True(overlay.ActiveSelf);
        // Three seconds of game time at half speed are 6 real seconds, or 360 frames, so the
        // overlay is still up after 359 and gone after the next.
        world.Frames(359);
        Assert.True(overlay.ActiveSelf);
        world.Frame();
        Assert.False(overlay.ActiveSelf);
        // Hidden again so that the second call has something to activate. The overlay staying
        // hidden then shows that only the ad part is skipped on later calls.
        fun.listofthings[9].SetActive(false);
        Fire(fun, nameof(EventFun.egg_fun));

        Assert.False(overlay.ActiveSelf);
        Assert.True(fun.listofthings[9].ActiveSelf && fun.listofthings[10].ActiveSelf);
        Assert.Empty(world.Faults);
    }

    [Fact]
    public void Egg_WithoutAnAdManagerAtItsFirstCall_NeverCallsOne()
    {
        var fun = EggStep(out var overlay);

        // This first call uses up the one chance to show the overlay although no manager is
        // registered. The manager set afterwards is therefore ignored by the second call, while
        // the objects are still activated.
        Fire(fun, nameof(EventFun.egg_fun));
        AdManager.instance = Manager(overlay);
        Fire(fun, nameof(EventFun.egg_fun));

        Assert.False(overlay.ActiveSelf);
        Assert.True(fun.listofthings[10].ActiveSelf);
        Assert.Empty(world.Faults);
    }
}
