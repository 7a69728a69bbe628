/*
 * Pins the shape of the pizza classes by reflection, then checks the pulse component by running
 * it. Shapes lists each class's fields, and the theory that uses it compares them with what the
 * type declares; GameManager is compared with its dessert counterpart instead of with a list. Only
 * the pulse test needs a world, so it makes its own.
 */
using System.Numerics;
using System.Reflection;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;
using PScale = pizza.Scale_script;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>
/// The pizza classes' designer fields and class-wide state, by name and in declared order: scene files
/// bind them by name, and the dessert fields each pizza class lacks must not be there to bind.
/// </summary>
[Collection(KitState.Name)]
public class PizzaKitShapeTests
{
    /// <summary>
    /// DeclaredOnly leaves out the fields of base classes, so the lists hold just what each class
    /// adds itself.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The second and third lists pick out names from the first, in the same order. A new field
    /// must go in at its declared place, and a static or non-public one must also be added to its
    /// own list: val stands in both the first and second list of TriggerScript.
    /// </summary>
    public static TheoryData<Type, string[], string[], string[]> Shapes => new()
    {
        // class, fields in declared order, the class-wide ones, the private ones
        {
            typeof(pizza.Drag),
            ["screenPoint", "offset", "actionDownEvent", "actionMoveEvent", "actionUpEvent", "box_center", "box_size",
             "box_center2", "box_size2", "scale_val", "scale_Addval", "listofSortingOrder", "listofbc_true", "listofbc_false",
             "listofanimefun", "listofimge_false", "listofhand_true", "listofhand_false", "listofScale_Stop", "listofaudio",
             "listofparticle", "listofaudio_false", "animeObj", "animename", "layername", "rotation_flag", "rect",
             "pos_clamp", "posflag", "pos_x", "pos_y", "xpos", "ypos"],
            [],
            ["screenPoint", "offset", "actionDownEvent", "actionMoveEvent", "actionUpEvent", "xpos", "ypos"]
        },
        {
            typeof(pizza.TriggerScript),
            ["val", "triggermode", "parent_name", "child_name", "listofbc_false", "listofdrag_false", "listofanimator_true",
             "listofbc_true", "listofbc_destroy", "listofsort_nor", "listofRebind_anime", "anime_name", "obj_false", "obj_true",
             "listofbtn_false", "listofbtn_true", "listofhand_false", "listofhand_true", "listofalpha_sp", "listofScale_Stop",
             "listofpart", "listofparticle_stop", "listofaudio", "listofmask", "count", "money_val", "scale_false",
             "move_next", "obj_move2", "preference_bool", "move_obj", "machine_txt", "pos", "nxt_particle", "scene_name",
             "preference_name"],
            ["val"],
            []
        },
        {
            typeof(pizza.EventFun),
            ["listofbc_true", "listofsp_true", "listofsp_false", "listofsp_count", "listofalpha_inc", "listofbtn_true",
             "listofobj_false", "listofobj_true", "listofobj_Destroy", "listofscale_resume", "listofanime_true",
             "listofanime_false", "listofaudio", "listofaudio_false", "listofparticle", "listofparticle_stop", "listofmask",
             "count", "nxtbtn", "nxt_particle", "scene_name", "preference_name", "nxtSceneName", "playerpref_name",
             "listofthings"],
            ["count"],
            []
        },
        {
            typeof(pizza.nxtbtn),
            ["scene_name", "listofobj_false", "listofbtn_false", "listofscale_stop"],
            [],
            []
        },
        {
            typeof(pizza.Scale_script),
            ["scale_pos", "rot_z"],
            [],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void DesignerFields_KeepTheirNamesAndOrder(Type type, string[] fields, string[] classWide, string[] hidden)
    {
        // Constants and readonly fields are left out. GetFields promises no order, so the metadata
        // token, which follows the declaration, supplies it.
        var declared = type.GetFields(Declared).Where(f => !f.IsLiteral && !f.IsInitOnly).OrderBy(f => f.MetadataToken).ToList();

        Assert.Equal(fields, declared.Select(f => f.Name));
        Assert.Equal(classWide, declared.Where(f => f.IsStatic).Select(f => f.Name));
        // Not public covers internal and protected fields as well as private ones.
        Assert.Equal(hidden, declared.Where(f => !f.IsPublic).Select(f => f.Name));
    }

    [Fact]
    public void GameManager_HasTheDessertMembers_InTheirOrder_AndItsOwnInstance()
    {
        static IEnumerable<string> Members(Type t) =>
            t.GetFields(Declared).OrderBy(f => f.MetadataToken).Select(f => $"{f.Name}:{f.FieldType.Name}");

        // A type's Name has no namespace, so a field typed as either GameManager reads the same on
        // both sides. A field that is added, renamed, retyped or moved in one class must change in
        // the other too.
        Assert.Equal(Members(typeof(GameManager)).Select(m => m.Replace(nameof(GameManager), "GM")),
            Members(typeof(pizza.GameManager)).Select(m => m.Replace(nameof(GameManager), "GM")));
        // GetConstructors returns public constructors only, so this says that outside code cannot
        // create a second one.
        Assert.Empty(typeof(pizza.GameManager).GetConstructors());
        Assert.Same(pizza.GameManager.Instance, pizza.GameManager.Instance);
    }

    // kit: the two pulses are one behaviour in two classes, so one table checks both.
    [Theory]
    [InlineData("dessert")]
    [InlineData("pizza")]
    public void Pulse_ScalesToItsTargetIn0_4Seconds_AndShakesWithIt_LoggingAsItStarts(string kit)
    {
        var world = PizzaWorld.Create();
        // Typed as the common base, as the two pulse classes are separate types and the checks
        // need only the Transform.
        Component pulse = null!;
        world.Load(() =>
        {
            var obj = world.Obj("rolling pin");
            if (kit == "pizza")
            {
                var p = obj.AddComponent<PScale>();
                (p.scale_pos, p.rot_z) = (new Vector2(1.5f, 1.5f), 10f);
                pulse = p;
            }
            else
            {
                var p = obj.AddComponent<Scale_script>();
                (p.scale_pos, p.rot_z) = (new Vector2(1.5f, 1.5f), 10f);
                pulse = p;
            }
        });

        // Both lines must be there as soon as the load is done, before the test steps a frame.
        Assert.Equal(["i m in rotation0", "i m in rotation1"], world.GameLines);
        // At 60 frames a second 0.4 seconds are 24 frames. The check comes after 23, when the
        // scale must be within 0.01 of 1.5 and the shake must still show an angle.
        world.Frames(23);
        Assert.True(Math.Abs(pulse.Transform.LocalScale.X - 1.5f) < 0.01f, $"scale {pulse.Transform.LocalScale}");
        Assert.True(pulse.Transform.LocalEulerAngles.Z != 0f, "no shake");
    }
}
