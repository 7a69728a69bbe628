/*
 * Writes a tiny project with one scene file to a temporary folder, loads it with the real
 * SceneLoader and compares the faults that the loader reports. Each test supplies only the YAML of
 * the objects; Faults adds the rest and returns the messages without their prefix.
 */
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>The pizza kit as scene files give it: its own type names bind, and what its steps read untested is checked at load.</summary>
public sealed class PizzaKitContentTests : IDisposable
{
    /// <summary>
    /// The random part gives each test case a folder of its own, as xUnit builds the class anew for
    /// each.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tinyoven-pizza-kit-" + Guid.NewGuid().ToString("N")[..10]);

    /// <summary>
    /// Delete throws when the folder is missing, so each test has to call Faults, which creates it.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    private List<string> Faults(string objects)
    {
        // Creates the root on the way, which the project file below needs.
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "project.yaml"), "sortingLayers: [Default, layer1]\ntags: [Untagged, MainCamera]\nfirstScene: T\nreferenceSize: [1920, 1080]\n");
        var file = Path.Combine(root, "scenes", "T.scene.yaml");
        File.WriteAllText(file, "objects:\n" + objects);
        var loader = new SceneLoader(root, ComponentRegistry.Of(typeof(pizza.Drag).Assembly), AssetCatalog.Load(root), ProjectFile.Load(root, new ContentFaults()));
        var result = loader.LoadFile(file, new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent() }));
        // Cuts each message after its first ": ", so expected texts begin with what follows.
        return result.Faults.Select(f => f[(f.IndexOf(": ", StringComparison.Ordinal) + 2)..]).ToList();
    }

    // The pizza actions' needs, by the one that reaches furthest (Spoon2_fun) and the nearest (board_fun).
    [Theory]
    [InlineData("Spoon2_fun", 20, "'listofthings' on pizza.EventFun needs at least 21 elements when Spoon2_fun is bound, has 20")]
    [InlineData("Spoon2_fun", 21, null)]
    [InlineData("board_fun", 0, "'listofthings' on pizza.EventFun needs at least 1 elements when board_fun is bound, has 0")]
    [InlineData("mask_fun", 0, null)]
    public void IngredientAction_BoundToAButton_NeedsListofthingsLongEnough(string action, int length, string? fault)
    {
        // The same object may fill the list many times, since only the length counts; zero gives
        // an empty list.
        string things = string.Join(", ", Enumerable.Repeat("pan", length));
        // With two dollar signs only double braces insert a value, so the single ones stay as
        // YAML.
        var faults = Faults($$"""
              - name: pan
                components:
                  - type: pizza.EventFun
                    listofthings: [{{things}}]
                  - type: Button
                    onClick: [{target: pan, component: pizza.EventFun, method: {{action}}}]
            """);

        Assert.Equal(fault is null ? [] : [fault], faults);
    }

    /// <summary>
    /// Here rolling has no components, pin has an Animator, and pan has no BoxCollider. The extra
    /// lines in the last row carry eight spaces to match the depth of the inserted fields.
    /// </summary>
    [Theory]
    [InlineData("animeObj: rolling", "'rolling' has no Animator")]
    [InlineData("box_size2: [1, 1]", "no BoxCollider")]
    [InlineData("animeObj: pin\n        animename: roll\n        listofimge_false: []\n        scale_Addval: [0.1, 0.1]", null)]
    public void Drag_ChecksTheAnimatorAndTheColliderItsHoldUsesWithoutTesting(string fields, string? fault)
    {
        var faults = Faults($"""
              - name: rolling
              - name: pin
                components:
                  - type: Animator
              - name: pan
                components:
                  - type: pizza.Drag
                    {fields}
            """);

        if (fault is null)
        {
            Assert.Empty(faults);
        }
        else
        {
            // Looks for a part of the message, so its full wording is not fixed here.
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
        }
    }
}
