/*
 * Writes a small project and one YAML scene into a temporary folder, loads the scene with the
 * platform's scene loader and checks what comes back. The constructor writes the project file
 * first, because Build reads it from the same root, together with the asset catalog. Build then
 * writes the scene to one fixed path and returns its roots and faults. One test checks that values
 * and references reach the kit's components; the two theories check which faults are reported when
 * lists, references or colliders don't fit. Dispose removes the folder.
 */
using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;

namespace TinyOven.Game.Tests.Kit;

/// <summary>The kit's components as scene files give them: their fields bind, and the list lengths they rely on are checked.</summary>
public sealed class KitContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a case never sees another's files; ten hex
    /// digits of a fresh GUID keep parallel runs apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tinyoven-kit-" + Guid.NewGuid().ToString("N")[..10]);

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
        // A file still held open makes the delete throw IOException; swallowing it leaves a folder
        // in temp instead of failing a test whose checks have passed.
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
        // File.WriteAllText creates no folders, and the scene file lies one level below the root.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private SceneBuildResult Build(string scene)
    {
        Write("scenes/T.scene.yaml", scene);
        // Type names in the YAML are looked up in the assembly that declares Drag, so a component
        // from elsewhere would not be known here.
        var loader = new SceneLoader(root, ComponentRegistry.Of(typeof(Drag).Assembly), AssetCatalog.Load(root), ProjectFile.Load(root, new ContentFaults()));
        var engine = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent() });
        return loader.LoadFile(Path.Combine(root, "scenes/T.scene.yaml"), engine);
    }

    /// <summary>
    /// Searches root objects only, and Single throws if the name is missing or used twice.
    /// </summary>
    private static T Find<T>(SceneBuildResult result, string name) where T : Component =>
        result.Roots.Single(r => r.Name == name).GetComponent<T>()!;

    [Fact]
    public void SceneFile_BindsTheKitsDesignerFields()
    {
        // bowl refers to milk before milk is declared, so this scene also needs references to be
        // resolved after the objects exist.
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

        Assert.True(result.Ok, string.Join("\n", result.Faults));
        var recipe = Find<TriggerScript>(result, "bowl");
        Assert.Equal((TriggerMode.ptt, "Ingredient", new Vector2(1.5f, -2f)), (recipe.triggermode, recipe.child_name, recipe.pos));
        var milk = result.Roots.Single(r => r.Name == "milk");
        // The list names an object, yet it must bind to the very Drag component on it, not to a
        // second instance.
        Assert.Same(milk.GetComponent<Drag>(), recipe.listofdrag_false.Single());
        Assert.True(milk.GetComponent<Drag>()!.pos_clamp);
        var move = milk.GetComponent<TweenMoveHelper>()!;
        // The scene gives no time, so 1 is the component's own default.
        Assert.Equal((EaseType.easeInQuad, LoopType.pingPong, TweenMoveHelper.ToTransform.MoveFrom, 1f),
            (move.EaseType, move.loopType, move.toTransform, move.time));
        Assert.Equal("bowl", milk.GetComponent<EventFun>()!.nxtbtn!.Name);
    }

    /// <summary>
    /// The length needed depends on the bound method: 16 is one short for jug_fun and 17 passes,
    /// while sound_fun accepts an empty list.
    /// </summary>
    [Theory]
    [InlineData("jug_fun", 16, "'listofthings' on EventFun needs at least 17 elements when jug_fun is bound, has 16")]
    [InlineData("jug_fun", 17, null)]
    [InlineData("bake_fun", 3, "'listofthings' on EventFun needs at least 4 elements when bake_fun is bound, has 3")]
    [InlineData("milk_fun", 3, "'listofthings' on EventFun needs at least 13 elements when milk_fun is bound, has 3")]
    [InlineData("sound_fun", 0, null)]
    public void IngredientAction_BoundToAButton_NeedsListofthingsLongEnough(string action, int length, string? fault)
    {
        // The same object may fill every slot, since only the length counts here; length 0 gives
        // "[]".
        string things = string.Join(", ", Enumerable.Repeat("pan", length));
        // With two dollar signs, single braces stay literal for the YAML map and only double
        // braces insert a value.
        var result = Build($$"""
            objects:
              - name: pan
                components:
                  - type: EventFun
                    listofthings: [{{things}}]
                  - type: Button
                    onClick: [{target: pan, component: EventFun, method: {{action}}}]
            """);

        // Compares the full list, so an extra fault fails too. The text up to and including the
        // first ": " is cut off before comparing.
        Assert.Equal(fault is null ? [] : [fault], result.Faults.Select(f => f[(f.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
    }

    [Theory]
    [InlineData("listofanime_mdown: [pan]\n        listofstmdown: []", "listofstmdown")]
    [InlineData("listofanime_mup: [pan, pan]\n        listofstmup: [a]", "listofstmup")]
    [InlineData("listofsp_change: [pan]", "spObj_change")]
    [InlineData("box_size2: [1, 1]", "no BoxCollider")]
    [InlineData("listofanime_mdown: [pan]\n        listofstmdown: [pick]\n        listofsp_change: [pan]\n        spObj_change: pan", null)]
    public void Drag_ChecksTheDataItsPressAndReleaseReadWithoutTesting(string fields, string? fault)
    {
        // The second line of a multi-line case carries eight spaces: the placeholder is indented
        // by 20 and the closing quotes strip 12, so both fields line up under Drag.
        var result = Build($"""
            objects:
              - name: pan
                components:
                  - type: SpriteRenderer
                  - type: Animator
                  - type: Drag
                    {fields}
            """);

        if (fault is null)
        {
            Assert.True(result.Ok, string.Join("\n", result.Faults));
        }
        else
        {
            // Looks for one fault that holds both words, so further faults don't fail the case.
            Assert.Contains(result.Faults, f => f.Contains("Drag", StringComparison.Ordinal) && f.Contains(fault, StringComparison.Ordinal));
        }
    }
}
