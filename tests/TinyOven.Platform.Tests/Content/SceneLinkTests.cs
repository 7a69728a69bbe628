/*
 * Checks what ContentValidator reports when content files name each other: scenes that lead to
 * scenes, the project lists that excuse them, a script, and stray files. The theory writes a row
 * of Cases into a new TempContent, after the shared Project text and the row's own extra lines,
 * validates everything and compares the whole list of faults. Door and Hatch are there to be named
 * inside those YAML strings, so their names and members are part of the test data. Two separate
 * facts cover named files the game does not read and template chains that go too deep.
 */
using TinyOven.Platform.Content;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Content;

/// <summary>Leaves its scene for one named in data: by a field, or by a button's argument.</summary>
public sealed class Door : Component
{
    /// <summary>
    /// FieldTo sets this by its exact name inside a string, which the compiler does not check, so a
    /// rename must be made in both places.
    /// </summary>
    public string? scene_name;

    /// <summary>
    /// ButtonTo names this method in an onClick entry and gives the scene as its argument, so the
    /// link can be checked from the data alone.
    /// </summary>
    public void Open(string scene) => Engine.Scenes.Load(scene);

    public void Leave() => Engine.Scenes.Load(scene_name ?? "");
}

/// <summary>Leaves for a scene its code names.</summary>
public sealed class Hatch : Component
{
    /// <summary>
    /// In its row of Cases this literal is the only link to Cellar: T.scene.yaml there holds a
    /// Hatch and no scene name, yet no fault is wanted. It must stay equal to the file name and the
    /// ends entry of that row.
    /// </summary>
    public void Leave() => Engine.Scenes.Load("Cellar");
}

/// <summary>The validator's checks across files: scene names, reachability, leading on, scripts and unknown files.</summary>
public class SceneLinkTests
{
    private const string Project = """
        sortingLayers: [Background, Default, layer1, UI]
        tags: [Untagged, MainCamera, Player]
        firstScene: T
        referenceSize: [1920, 1080]
        """;

    /// <summary>
    /// The argument sits on the ninth line, the line the 'Uu' fault names, so adding a line above
    /// it changes the expected text. With two dollar signs only {{scene}} is filled in, and the
    /// single braces stay as YAML.
    /// </summary>
    private static string ButtonTo(string scene) => $$"""
        objects:
          - name: Logic
            components:
              - type: Door
          - name: Go
            components:
              - type: Button
                onClick:
                  - {target: Logic, component: Door, method: Open, argument: {{scene}}}
        """;

    private static string FieldTo(string scene) => $"objects:\n  - name: Logic\n    components:\n      - type: Door\n        scene_name: {scene}\n";

    /// <summary>
    /// Without a component this scene has no way on, so the project has to list it under ends or
    /// samples for the content to pass.
    /// </summary>
    private const string Nowhere = "objects:\n  - name: Wall\n";

    /// <summary>
    /// An unfinished scene needs no file and may say what follows it: with Middle: [After], T leads
    /// to Middle and Middle to After, so After counts as reached. Naming another scene does not
    /// make a scene reached: Lost points at U, but nothing points at Lost.
    /// </summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        // project extra, files (path=text), the faults wanted (empty: content OK)
        { "ends: [U]", ["scenes/T.scene.yaml=" + ButtonTo("U"), "scenes/U.scene.yaml=" + Nowhere], [] },
        { "ends: [U]", ["scenes/T.scene.yaml=" + ButtonTo("Uu"), "scenes/U.scene.yaml=" + Nowhere],
            ["content/scenes/T.scene.yaml:9: scene 'Uu' does not exist (did you mean 'U'? no content/scenes/Uu.scene.yaml; a scene still to be built goes under unfinished in content/project.yaml)"] },
        { "ends: [U]", ["scenes/T.scene.yaml=" + FieldTo("Uu"), "scenes/U.scene.yaml=" + Nowhere],
            ["content/scenes/T.scene.yaml:5: scene 'Uu' does not exist (did you mean 'U'? no content/scenes/Uu.scene.yaml; a scene still to be built goes under unfinished in content/project.yaml)"] },
        { "unfinished: [Later]", ["scenes/T.scene.yaml=" + FieldTo("Later")], [] },
        { "ends: [U]", ["scenes/T.scene.yaml=" + FieldTo("U"), "scenes/U.scene.yaml=" + Nowhere, "scenes/Lost.scene.yaml=" + FieldTo("U")],
            ["content/scenes/Lost.scene.yaml:1: scene 'Lost' is not reached from the first scene 'T' (no reached scene names it; a sample or test scene goes under samples in content/project.yaml)"] },
        { "ends: [U]\nsamples: [Lost]", ["scenes/T.scene.yaml=" + FieldTo("U"), "scenes/U.scene.yaml=" + Nowhere, "scenes/Lost.scene.yaml=" + Nowhere], [] },
        { "", ["scenes/T.scene.yaml=" + FieldTo("U"), "scenes/U.scene.yaml=" + Nowhere],
            ["content/scenes/U.scene.yaml:1: scene 'U' leads nowhere: its data names no next scene (a scene that ends a path goes under ends in content/project.yaml)"] },
        { "ends: [After]\nunfinished:\n  - Middle: [After]", ["scenes/T.scene.yaml=" + FieldTo("Middle"), "scenes/After.scene.yaml=" + Nowhere], [] },
        { "ends: [Cellar]", ["scenes/T.scene.yaml=objects:\n  - name: Logic\n    components:\n      - type: Hatch\n", "scenes/Cellar.scene.yaml=" + Nowhere], [] },
        { "ends: [Gone]\nsamples: [Demo]", [],
            ["content/project.yaml:5: ends: 'Gone' has no file content/scenes/Gone.scene.yaml", "content/project.yaml:6: samples: 'Demo' has no file content/scenes/Demo.scene.yaml"] },
        { "ends: [T]", ["scripts/walk.txt=wait 1\ntapp Bowl\n"], ["content/scripts/walk.txt:2: unknown command 'tapp'"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScenesLinkUp_AsTheProjectSays(string projectExtra, string[] files, string[] wanted)
    {
        using var content = new TempContent();
        content.Write("project.yaml", Project + "\n" + projectExtra + "\n");
        foreach (var f in files)
        {
            // Splits at the first '=', so the text may hold further ones but the path may not.
            int eq = f.IndexOf('=', StringComparison.Ordinal);
            content.Write(f[..eq], f[(eq + 1)..]);
        }
        var faults = new ContentValidator(content.ContentRoot, TempContent.Registry).ValidateAll();
        // Count, order and exact wording must all match. The message prints both lists, as a bare
        // Assert.True would only say that the result was false.
        Assert.True(wanted.SequenceEqual(faults), "wanted:\n" + string.Join("\n", wanted) + "\ngot:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void ANamedFileTheGameDoesNotRead_IsAFault()
    {
        using var content = new TempContent();
        content.Write("project.yaml", Project + "\nends: [T]\n");
        content.Write("notes.txt", "remember the eggs\n");
        content.Write("scenes/T.yaml", "objects: []\n");
        // Three paths are named and two faults wanted, in the order given: scenes/T.yaml is
        // refused because a scene's name must end in .scene.yaml, while the T.scene.yaml path adds
        // no fault.
        var faults = new ContentValidator(content.ContentRoot, TempContent.Registry).Validate(["content/notes.txt", "content/scenes/T.yaml", "content/scenes/T.scene.yaml"]);
        Assert.Equal(2, faults.Count);
        Assert.StartsWith("content/notes.txt:1: not a file the game reads: project.yaml, ads.yaml", faults[0]);
        Assert.StartsWith("content/scenes/T.yaml:1: not a file the game reads", faults[1]);
    }

    [Fact]
    public void TemplatesNestedTooDeep_AreOneFault_NotARunawayBuild()
    {
        using var content = new TempContent();
        for (int i = 0; i < 40; i++)
        {
            content.Write($"templates/chain/c{i}.yaml", $"name: c{i}\nchildren:\n  - template: chain/c{i + 1}\n");
        }
        content.Write("templates/chain/c40.yaml", "name: end\n");
        var result = content.Build("objects:\n  - template: chain/c0\n");
        Assert.Contains(result.Faults, f => f.StartsWith("content/templates/chain/c15.yaml:3: templates nested more than 16 deep (chain/c0 -> ", StringComparison.Ordinal));
    }
}
