/*
 * Loads small scene files through the real SceneLoader and checks what the kit components receive
 * from them. The constructor writes a project file to a temporary folder, Build adds the scene
 * text beside it and loads it, and Dispose removes the folder. Tests then look either at the bound
 * fields of the resulting objects or at the fault texts in the result. The scene text refers to
 * objects by name, and the layer and tags it uses are those listed in the project file.
 */
using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

namespace TinyOven.Game.Tests.Kit;

/// <summary>
/// The kits' components (the dessert's and the pizza's, one table over the kit where the shapes are the
/// same) as scene files give them: their fields bind, and the list lengths they rely on are checked.
/// </summary>
public sealed class KitContentTests : IDisposable
{
    /// <summary>
    /// Random per instance, and xUnit creates an instance for each case, so cases running side by
    /// side never write to the same folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tinyoven-kit-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// Has to run before Build, which reads the project from this folder. The layer "layer1" and
    /// the tag "Target" are declared because the binding test's scene uses them.
    /// </summary>
    public KitContentTests()
    {
        Write("project.yaml", """
            sortingLayers: [Default, layer1]
            tags: [Untagged, MainCamera, Target]
            firstScene: T
            referenceSize: [1920, 1080]
            """);
    }

    public void Dispose()
    {
        // Cleanup is best effort: an IOException, such as from a file still in use, must not fail
        // a test that has passed. Other exceptions still surface.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        // WriteAllText does not create folders, so the parent, for example "scenes", is made
        // first; creating one that exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Writes the text as scene T and loads that file. Component types come from the assembly that
    /// holds Drag, and both logs are silent, so problems are to be read from the returned result.
    /// Faults in the project file go to a separate ContentFaults that is not kept.
    /// </summary>
    private SceneBuildResult Build(string scene)
    {
        Write("scenes/T.scene.yaml", scene);
        var loader = new SceneLoader(root, ComponentRegistry.Of(typeof(Drag).Assembly), AssetCatalog.Load(root), ProjectFile.Load(root, new ContentFaults()));
        var engine = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent() });
        return loader.LoadFile(Path.Combine(root, "scenes/T.scene.yaml"), engine);
    }

    /// <summary>
    /// Looks among root objects only and throws unless exactly one has the name. A missing
    /// component comes back as null despite the return type.
    /// </summary>
    private static T Find<T>(SceneBuildResult result, string name) where T : Component =>
        result.Roots.Single(r => r.Name == name).GetComponent<T>()!;

    [Fact]
    public void SceneFile_BindsTheKitsDesignerFields()
    {
        // The bowl names milk before milk is declared, so the references have to resolve
        // regardless of order. A plain object name can bind to a component on it, as
        // listofdrag_false does, or to the object itself, as nxtbtn does.
        var result = Build("""
            objects:
              - name: bowl
                tag: Target
                components:
                  - type: BoxCollider
                    isTrigger: true
                  - type: TriggerScript
                    triggermode: ptt
                    parent_name: bowl
                    child_name: Ingredient
                    listofdrag_false: [milk]
                    listofsort_nor: [milk]
                    pos: [1.5, -2]
                    count: 1
                    scene_name: Scene3
              - name: milk
                components:
                  - type: SpriteRenderer
                  - type: BoxCollider
                  - type: Drag
                    listofSortingOrder: [milk]
                    scale_val: [1.2, 1.2]
                    layername: layer1
                    pos_clamp: true
                  - type: Scale_script
                    scale_pos: [1.1, 1.1]
                    rot_z: 5
                  - type: TweenMoveHelper
                    EaseType: easeInQuad
                    loopType: pingPong
                    toTransform: MoveFrom
                    EndPoint: [2, 3, 9]
                  - type: EventFun
                    listofthings: [milk, bowl]
                    listofmove_obj: bowl
                    nxtbtn: bowl
                  - type: nxtbtn
                    scene_name: Next
                    listofobj_false: [bowl]
            """);

        // Checked first, with the faults as the message, so a binding problem is reported in words
        // before the field checks run.
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        var recipe = Find<TriggerScript>(result, "bowl");
        Assert.Equal((TriggerMode.ptt, "Ingredient", new Vector2(1.5f, -2f)), (recipe.triggermode, recipe.child_name, recipe.pos));
        var milk = result.Roots.Single(r => r.Name == "milk");
        // Sameness, not equality: the list must hold the very Drag that sits on milk.
        Assert.Same(milk.GetComponent<Drag>(), recipe.listofdrag_false.Single());
        Assert.True(milk.GetComponent<Drag>()!.pos_clamp);
        var move = milk.GetComponent<TweenMoveHelper>()!;
        // The scene sets no time, so the final 1 is the component's own default; the other three
        // values come from the file.
        Assert.Equal((EaseType.easeInQuad, LoopType.pingPong, TweenMoveHelper.ToTransform.MoveFrom, 1f),
            (move.EaseType, move.loopType, move.toTransform, move.time));
        Assert.Equal("bowl", milk.GetComponent<EventFun>()!.nxtbtn!.Name);
    }

    // The ingredient actions' needs, by kit: the dessert's furthest (jug_fun) and three others, the pizza's
    // furthest (Spoon2_fun) and nearest (board_fun); actions that read no element need none.
    [Theory]
    [InlineData("EventFun", "jug_fun", 16, "'listofthings' on EventFun needs at least 17 elements when jug_fun is bound, has 16")]
    [InlineData("EventFun", "jug_fun", 17, null)]
    [InlineData("EventFun", "bake_fun", 3, "'listofthings' on EventFun needs at least 4 elements when bake_fun is bound, has 3")]
    [InlineData("EventFun", "milk_fun", 3, "'listofthings' on EventFun needs at least 13 elements when milk_fun is bound, has 3")]
    [InlineData("EventFun", "sound_fun", 0, null)]
    [InlineData("pizza.EventFun", "Spoon2_fun", 20, "'listofthings' on pizza.EventFun needs at least 21 elements when Spoon2_fun is bound, has 20")]
    [InlineData("pizza.EventFun", "Spoon2_fun", 21, null)]
    [InlineData("pizza.EventFun", "board_fun", 0, "'listofthings' on pizza.EventFun needs at least 1 elements when board_fun is bound, has 0")]
    [InlineData("pizza.EventFun", "mask_fun", 0, null)]
    public void IngredientAction_BoundToAButton_NeedsListofthingsLongEnough(string kit, string action, int length, string? fault)
    {
        // Repeats one name because only the length matters. Length 0 gives an empty string, which
        // makes the list in the scene "[]".
        string things = string.Join(", ", Enumerable.Repeat("pan", length));
        // With two dollar signs, single braces stay literal for the onClick mapping and double
        // braces insert values.
        var result = Build($$"""
            objects:
              - name: pan
                components:
                  - type: {{kit}}
                    listofthings: [{{things}}]
                  - type: Button
                    onClick: [{target: pan, component: {{kit}}, method: {{action}}}]
            """);

        // Drops the prefix up to the first colon and space, then compares the entire list, so an
        // extra fault fails too. For jug_fun, 16 elements end at index 15 and yield the one fault
        // asking for 17, while 17 elements yield none.
        Assert.Equal(fault is null ? [] : [fault], result.Faults.Select(f => f[(f.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
    }

    // What each kit's drag reads on a press or a release without a test of its own is checked at load.
    [Theory]
    [InlineData("Drag", "listofanime_mdown: [pan]\n        listofstmdown: []", "listofstmdown")]
    [InlineData("Drag", "listofanime_mup: [pan, pan]\n        listofstmup: [a]", "listofstmup")]
    [InlineData("Drag", "listofsp_change: [pan]", "spObj_change")]
    [InlineData("Drag", "box_size2: [1, 1]", "no BoxCollider")]
    [InlineData("Drag", "listofanime_mdown: [pan]\n        listofstmdown: [pick]\n        listofsp_change: [pan]\n        spObj_change: pan", null)]
    [InlineData("pizza.Drag", "animeObj: rolling", "'rolling' has no Animator")]
    [InlineData("pizza.Drag", "box_size2: [1, 1]", "no BoxCollider")]
    [InlineData("pizza.Drag", "animeObj: pin\n        animename: roll\n        listofimge_false: []\n        scale_Addval: [0.1, 0.1]", null)]
    public void Drag_ChecksTheDataItsPressAndReleaseReadWithoutTesting(string kit, string fields, string? fault)
    {
        // The objects are chosen for the rows: "rolling" has no Animator, "pin" has one, and "pan"
        // lacks a BoxCollider, so setting box_size2 faults. Inserted text keeps its own
        // indentation, so further lines in a row's fields carry eight spaces to line up with the
        // first.
        var result = Build($"""
            objects:
              - name: rolling
              - name: pin
                components:
                  - type: Animator
              - name: pan
                components:
                  - type: SpriteRenderer
                  - type: Animator
                  - type: {kit}
                    {fields}
            """);

        // A row without a fault needs a wholly clean load. The others need just one fault that
        // mentions both Drag and the given text, so further faults are tolerated.
        if (fault is null)
        {
            Assert.True(result.Ok, string.Join("\n", result.Faults));
        }
        else
        {
            Assert.Contains(result.Faults, f => f.Contains("Drag", StringComparison.Ordinal) && f.Contains(fault, StringComparison.Ordinal));
        }
    }
}
