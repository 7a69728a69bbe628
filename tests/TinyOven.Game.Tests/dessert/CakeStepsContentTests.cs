/*
 * Checks which faults the scene loader reports when a cake step's lists in the scene file are too
 * short, unset or point at objects without the needed component. The constructor writes a minimal
 * project into a temporary directory, and Dispose removes it; xUnit builds a new instance for each
 * case, so each loads from its own directory. Cases pairs a YAML fragment with the expected
 * messages, and Faults puts that fragment under the Logic object, loads the scene and returns the
 * messages.
 */
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Dessert;

/// <summary>The cake steps' scene data is checked as the scene loads: the parts they use and one entry per cake or choice.</summary>
public sealed class CakeStepsContentTests : IDisposable
{
    /// <summary>
    /// Ten hex digits of a new Guid keep cases and parallel runs out of each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "tinyoven-cakes-" + Guid.NewGuid().ToString("N")[..10]);

    public CakeStepsContentTests()
    {
        Write("project.yaml", """
            sortingLayers: [Default, layer1]
            tags: [Untagged, MainCamera]
            firstScene: T
            referenceSize: [1920, 1080]
            """);
        // The project's one sprite, whose name "s" fills the lists that Sprites writes.
        Write("art/s.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10"/>""");
    }

    public void Dispose()
    {
        try
        {
            // An exception from Dispose would fail a test that had passed, so a directory that
            // cannot be deleted is left behind.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private List<string> Faults(string components)
    {
        // The raw string loses the indent of its closing quotes, which puts the fragment at column
        // zero. Its lines must therefore bring their own indent, deeper than "components:", or
        // they fall outside the Logic object.
        Write("scenes/T.scene.yaml", $"""
            objects:
              - name: sr
                components:
                  - type: SpriteRenderer
              - name: anim
                components:
                  - type: Animator
              - name: spoon
                components:
                  - type: BoxCollider
                  - type: Scale_script
              - name: fx
                components:
                  - type: ParticleEffect
              - name: Logic
                components:
            {components}
            """);
        var loader = new SceneLoader(root, ComponentRegistry.Of(typeof(Drag).Assembly), AssetCatalog.Load(root), ProjectFile.Load(root, new ContentFaults()));
        var engine = new Engine(new EngineOptions { GameLog = Log.Silent(), EngineLog = Log.Silent() });
        var result = loader.LoadFile(Path.Combine(root, "scenes/T.scene.yaml"), engine);
        // Cuts each fault after its first ": " only, so a later colon, as in "'listofthings' on
        // Scene4: element 4 is not set", stays in the message.
        return [.. result.Faults.Select(f => f[(f.IndexOf(": ", StringComparison.Ordinal) + 2)..])];
    }

    /// <summary>
    /// Sprites(3) gives "[s, s, s]" and Sprites(0) gives "[]".
    /// </summary>
    private static string Sprites(int n) => "[" + string.Join(", ", Enumerable.Repeat("s", n)) + "]";

    /// <summary>
    /// With no arguments this is a scene without faults, so each argument brings in a single
    /// departure. The two positions set the length the cream lists must match, and element 1 of the
    /// things is the one that needs an Animator.
    /// </summary>
    private static string Scene4(string? cream3 = null, string? bowlcake = null, string? things = null) => $"""
                  - type: Scene4
                    listofpos: [[0, 0], [1, 0]]
                    listofparticle: [fx, fx]
                    listofbowlcake: {bowlcake ?? "[]"}
                    listofcake: {Sprites(5)}
                    listofcream0: {Sprites(2)}
                    listofcream1: {Sprites(2)}
                    listofcream2: {Sprites(2)}
                    listofcream3: {cream3 ?? Sprites(2)}
                    listofcream4: {Sprites(2)}
                    listofthings: {things ?? "[sr, anim, sr, sr, sr, sr, sr, sr, sr]"}
        """;

    private static string Scene5(string things) => $"""
                  - type: Scene5
                    listofball: {Sprites(3)}
                    listofcream: {Sprites(3)}
                    listofcakecream0: {Sprites(3)}
                    listofcakecream1: {Sprites(3)}
                    listofcakecream2: {Sprites(3)}
                    listofcakecream3: {Sprites(3)}
                    listofcakecream4: {Sprites(3)}
                    listofthings: {things}
        """;

    /// <summary>
    /// An empty array means the scene must load without faults; otherwise messages and their order
    /// must match exactly. The spoon passes as element 4 of Scene5 because it has both the
    /// BoxCollider and the Scale_script, while "sr" there gives one fault for each. In the Scene3
    /// case the unset elements 2 and 6 add no message, so only the short list is reported.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { Scene4(), [] },
        { Scene4(bowlcake: Sprites(5)), [] },
        { Scene4(cream3: Sprites(1)), ["'listofcream3' on Scene4 needs as many elements as listofpos (2), has 1"] },
        { Scene4(bowlcake: Sprites(2)), ["'listofbowlcake' on Scene4 needs at least 5 elements or none, has 2"] },
        { Scene4(things: "[sr, sr, sr, sr, sr, sr, sr, sr, sr]"), ["'listofthings' on Scene4: element 1 'sr' has no Animator"] },
        { Scene4(things: "[sr, anim, sr, sr, ~, sr, sr, sr, sr]"), ["'listofthings' on Scene4: element 4 is not set"] },
        { Scene5("[sr, sr, sr, sr, spoon, sr, sr]"), [] },
        { Scene5("[sr, sr, sr, sr, sr, sr, sr]"), ["'listofthings' on Scene5: element 4 'sr' has no BoxCollider", "'listofthings' on Scene5: element 4 'sr' has no Scale_script"] },
        {
            $"""
                  - type: Scene3
                    listofbowl: {Sprites(5)}
                    listoftopbase: {Sprites(4)}
                    listofbakebake: {Sprites(5)}
                    listofthings: [sr, sr, ~, sr, anim, sr, ~, sr]
        """,
            ["'listoftopbase' on Scene3 needs at least 5 elements, has 4"]
        },
        {
            """
                  - type: SetPosition
                    obj: sr
                    listofpos: [[0, 0], [1, 1], [2, 2]]
        """,
            ["'listofpos' on SetPosition needs at least 5 elements when obj is set, has 3"]
        },
        {
            """
                  - type: SetPosition
                    listofpos: []
        """,
            []
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SceneData_IsCheckedForThePartsAndEntriesTheStepReads(string components, string[] expected)
    {
        Assert.Equal(expected, Faults(components));
    }
}
