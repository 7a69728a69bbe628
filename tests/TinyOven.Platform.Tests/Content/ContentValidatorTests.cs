/*
 * Checks the content checks that sit around scene loading: the project file, the asset catalogue
 * and the validate command with its exit code and printed lines. Two tests read the repository's
 * own content and so fail when that content breaks; the others write small files into a
 * TempContent folder and compare the faults that come back. The broken-file tables pair a file's
 * text with the start of the one fault it must give, while the command tests compare the whole
 * output, including its order and the closing count.
 */
using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Data;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Content;

public class ContentValidatorTests
{
    [Fact]
    public void ShippedProject_LoadsIntoTheProjectSettings()
    {
        var faults = new ContentFaults();
        var project = ProjectFile.Load(TempContent.RepoContent(), faults);
        Assert.Empty(faults.Lines);
        Assert.Contains("Default", project.SortingLayers);
        Assert.Contains("layer1", project.SortingLayers);
        // Only the first three tags and their order are fixed; the project may list more after
        // them.
        Assert.Equal(["Untagged", "MainCamera", "Player"], project.Tags.Take(3));
        Assert.Equal((1920, 1080), (project.ReferenceWidth, project.ReferenceHeight));
        // An unknown layer name gets the index of Default rather than an error or -1.
        Assert.Equal(project.SortingLayers.ToList().IndexOf("Default"), project.SortingLayerIndex("no such layer"));
    }

    [Fact]
    public void DemoScene_LoadsAndRuns_WithTheTemplateOverride()
    {
        var content = TempContent.RepoContent();
        var project = ProjectFile.Load(content, new ContentFaults());
        var world = new TestWorld();
        // The source serves scenes by name from the content folder, so it has to be added before
        // LoadNow can find Demo. If loading fails, the engine's log lines become the assertion
        // message.
        world.Engine.Scenes.AddSource(new ContentSceneSource(content, project: project));
        Assert.True(world.Engine.Scenes.LoadNow("Demo"), string.Join("\n", world.EngineLines));
        world.Frames(3);
        Assert.Equal("Main Camera", Camera.Main(world.Engine)?.Name);
        var badge = world.Engine.Scenes.FindByPath("Badge")!;
        // Shine is a child that comes with the badge's template; the order of 2 is the value the
        // scene sets over the template's own.
        Assert.Equal(2, badge.Transform.Find("Shine")!.Owner.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.NotEqual(Mathx.Colour.White, badge.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal("demo_circle", world.Engine.Scenes.FindByPath("Box/Ball")!.GetComponent<SpriteRenderer>()!.sprite!.Id);
        Assert.True(badge.GetComponent<Platform.Physics.BoxCollider>()!.IsActiveAndEnabled);
    }

    public static TheoryData<string, string> BrokenProjects => new()
    {
        { "sortingLayers: [Default]\ntags: [Untagged]\nfirstScene: T\nreferenceSize: [1920, 1080]\n", "content/project.yaml:1: sortingLayers must include \"layer1\"" },
        { "sortingLayers: [Default, layer1]\ntags: [Player]\nfirstScene: T\nreferenceSize: [1920, 1080]\n", "content/project.yaml:2: tags must include \"Untagged\"" },
        { "sortingLayers: [Default, layer1, Default]\ntags: [Untagged]\nfirstScene: T\nreferenceSize: [1920, 1080]\n", "content/project.yaml:1: sortingLayers: 'Default' is listed twice" },
        { "sortingLayers: [Default, layer1]\ntags: [Untagged]\nfirstScene: Nope\nreferenceSize: [1920, 1080]\n", "content/project.yaml:3: firstScene 'Nope' has no file content/scenes/Nope.scene.yaml" },
        { "sortingLayers: [Default, layer1]\ntags: [Untagged]\nfirstScene: T\nreferenceSize: [1920]\n", "content/project.yaml:4: referenceSize needs [width, height]" },
        { "sortingLayers: [Default, layer1]\ntags: [Untagged]\nfirstScene: T\n", "content/project.yaml:1: the project file needs referenceSize" },
        { "sortingLayers: [Default, layer1]\ntags: [Untagged]\nfirstScene: T\nreferenceSize: [1920, 1080]\nlayers: []\n", "content/project.yaml:5: unknown key 'layers' in the project file" },
        { "sortingLayers: [Default, layer1\ntags: [Untagged]\n", "content/project.yaml:1: YAML syntax error: the parser stopped after this line" },
    };

    [Theory]
    [MemberData(nameof(BrokenProjects))]
    public void BrokenProject_GivesOneClearFault(string project, string expected)
    {
        using var content = new TempContent();
        content.Write("project.yaml", project);
        // Naming only the project file keeps faults of scenes and other content out of the count.
        // StartsWith leaves the tail of a message free to change, but a second fault fails the
        // case.
        var faults = new ContentValidator(content.ContentRoot, TempContent.Registry).Validate(["content/project.yaml"]);
        Assert.True(faults.Count == 1 && faults[0].StartsWith(expected, StringComparison.Ordinal), string.Join("\n", faults));
    }

    [Fact]
    public void BrokenProjectEntry_KeepsTheOtherEntries()
    {
        using var content = new TempContent();
        // Only referenceSize is bad. The width read below is still 1920, so a size that cannot be
        // read falls back to a default while the other three entries keep what the file says.
        content.Write("project.yaml", "sortingLayers: [Default, layer1, UI]\ntags: [Untagged, MainCamera]\nfirstScene: T\nreferenceSize: big\n");
        var faults = new ContentFaults();
        var project = ProjectFile.Load(content.ContentRoot, faults);
        Assert.Single(faults.Lines);
        Assert.Equal(["Untagged", "MainCamera"], project.Tags);
        Assert.Equal(["Default", "layer1", "UI"], project.SortingLayers);
        Assert.Equal(("T", 1920), (project.FirstScene, project.ReferenceWidth));
    }

    [Fact]
    public void ValidateCommand_PrintsEveryFaultAndFailsOnlyWhenThereAreFaults()
    {
        using var content = new TempContent();
        var output = new StringWriter();
        // An empty list of files means the whole folder. The fixture's own files have to be free
        // of faults for this to return 0.
        Assert.Equal(0, ContentValidator.ValidateCommand(content.ContentRoot, [], output));
        Assert.Equal("content OK", output.ToString().Trim());

        // Three files with one fault each: an unknown tag, an unknown component type, and a sound
        // id that fx.yaml has already declared.
        content.Write("scenes/T.scene.yaml", "objects:\n  - name: A\n    tag: Hero\n");
        content.Write("templates/t.yaml", "name: t\ncomponents: [{type: Nope}]\n");
        content.Write("sounds/more.yaml", "pop: {}\n");
        output = new StringWriter();
        Assert.Equal(1, ContentValidator.ValidateCommand(content.ContentRoot, [], output));
        // Catalogue faults come first, then scenes, then templates, and the count closes the list.
        // The repeated id is blamed on more.yaml, the second file to declare it, with the first
        // one named in the message.
        Assert.Equal([
            "content/sounds/more.yaml:1: id 'pop' is already declared in content/sounds/fx.yaml",
            "content/scenes/T.scene.yaml:3: unknown tag 'Hero' (tags are listed in content/project.yaml)",
            "content/templates/t.yaml:2: unknown component type 'Nope'",
            "3 faults",
        ], output.ToString().TrimEnd().Split('\n'));

        // Named files: only their own faults.
        output = new StringWriter();
        // A file may be named by its full path, as here, or by a path starting with content/, as
        // below. The exit code follows the named files alone, and the closing line uses the
        // singular for one fault.
        Assert.Equal(1, ContentValidator.ValidateCommand(content.ContentRoot, [Path.Combine(content.ContentRoot, "templates/t.yaml")], output));
        Assert.Equal(["content/templates/t.yaml:2: unknown component type 'Nope'", "1 fault"], output.ToString().TrimEnd().Split('\n'));
        output = new StringWriter();
        Assert.Equal(1, ContentValidator.ValidateCommand(content.ContentRoot, ["content/missing.scene.yaml"], output));
        Assert.StartsWith("content/missing.scene.yaml:1: no such file", output.ToString());
    }

    [Fact]
    public void ButtonWithoutAnImage_IsNotedAsAnInvisibleHitArea_WithoutFailing()
    {
        using var content = new TempContent();
        // Door has a Button alone and draws the note; Play has an Image beside its Button and must
        // not. A note does not count as a fault, so the exit code stays 0 and the output still
        // ends in "content OK".
        content.Write("scenes/T.scene.yaml", "objects:\n  - name: Door\n    components: [{type: Button}]\n"
            + "  - name: Play\n    components: [{type: Image}, {type: Button}]\n");
        var output = new StringWriter();
        Assert.Equal(0, ContentValidator.ValidateCommand(content.ContentRoot, [], output));
        Assert.Equal([
            "content/scenes/T.scene.yaml: note: 'Door' is a Button without an Image: an invisible hit area (nothing is drawn for it)",
            "content OK",
        ], output.ToString().TrimEnd().Split('\n'));

        // Named files: only their own notes.
        output = new StringWriter();
        Assert.Equal(0, ContentValidator.ValidateCommand(content.ContentRoot, ["content/project.yaml"], output));
        Assert.Equal("content OK", output.ToString().Trim());
    }

    [Fact]
    public void Catalogue_ReadsSpriteGeometryVariantsAndIds()
    {
        using var content = new TempContent();
        // Gives wide a pivot and a scale of its own. boxed gets no entry, so it shows the
        // defaults: a centred pivot and 100 pixels per unit.
        content.Write("art/sprites.yaml", "wide: {pivot: [0.5, 0], ppu: 50}\n");
        content.Write("art/variants.yaml", "wide_pink: {base: wide, colours: {\"#FFF4D6\": \"#FF9EC4\"}}\n");
        content.Write("animations/kitchen.yaml", "oven: {}\nwhisk: {}\n");
        content.Write("particles/fx.yaml", "sparkle: {}\n");
        var catalog = AssetCatalog.Load(content.ContentRoot);
        Assert.Empty(catalog.Faults);
        var wide = catalog.Sprite("wide")!;
        Assert.Equal((200, 100, new Vector2(0.5f, 0), 50f), (wide.PixelWidth, wide.PixelHeight, wide.Pivot, wide.PixelsPerUnit));
        // The width of this SVG is a percentage, which gives no pixel size, so 64 by 32 comes from
        // its viewBox.
        var boxed = catalog.Sprite("boxed")!;
        Assert.Equal((64, 32, new Vector2(0.5f, 0.5f), 100f), (boxed.PixelWidth, boxed.PixelHeight, boxed.Pivot, boxed.PixelsPerUnit));
        // A variant has no drawing of its own: size, the ppu of 50 and the SVG path come from its
        // base, wide, and it adds just the colour map.
        var pink = catalog.Sprite("wide_pink")!;
        Assert.Equal((200, 100, 50f), (pink.PixelWidth, pink.PixelHeight, pink.PixelsPerUnit));
        Assert.Equal("wide", catalog.Variant("wide_pink")!.Base);
        Assert.Equal("#FF9EC4", catalog.Variant("wide_pink")!.Colours["#FFF4D6"]);
        Assert.EndsWith("art/shapes/wide.svg", catalog.SvgPath("wide_pink")!.Replace('\\', '/'));
        // The ids are the top-level keys of the YAML file, sorted here so that the test does not
        // depend on the catalogue's order.
        Assert.Equal(["oven", "whisk"], catalog.Ids(AssetKind.AnimationController).Order());
        Assert.True(catalog.Has(AssetKind.Sound, "ding") && catalog.Has(AssetKind.ParticlePreset, "sparkle"));
        // Ids are kept apart by kind: sparkle is a particle preset and so is not found as a sound.
        Assert.False(catalog.Has(AssetKind.Sound, "sparkle"));
    }

    /// <summary>
    /// Each case adds one file to the fixture's folder, where wide and boxed already exist as SVG
    /// sprites. That is why an added boxed.svg or a variant called wide clashes, and why the file
    /// added is the one blamed.
    /// </summary>
    public static TheoryData<string, string, string> BrokenCatalogues => new()
    {
        { "art/sprites.yaml", "nope: {ppu: 10}\n", "content/art/sprites.yaml:1: unknown sprite 'nope'" },
        { "art/sprites.yaml", "wide: {ppu: 0}\n", "content/art/sprites.yaml:1: sprite 'wide': ppu needs a number above 0" },
        { "art/variants.yaml", "pink: {base: round, colours: {}}\n", "content/art/variants.yaml:1: variant 'pink': unknown base sprite 'round'" },
        { "art/variants.yaml", "pink:\n  base: wide\n  colours: {red: blue}\n", "content/art/variants.yaml:3: variant 'pink': colours must map" },
        { "art/variants.yaml", "wide: {base: boxed}\n", "content/art/variants.yaml:1: variant id 'wide' is already an SVG sprite" },
        { "art/other/boxed.svg", "<svg width=\"1\" height=\"1\"/>", "content/art/other/boxed.svg:1: sprite id 'boxed' is already drawn by content/art/boxed.svg" },
        { "art/odd.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"/>", "content/art/odd.svg:1: the <svg> element needs width and height in pixels, or a viewBox" },
        { "art/bad.svg", "<svg width='1' <g/>", "content/art/bad.svg:1: cannot read the SVG" },
        { "art/big.svg", "<svg width=\"100000\" height=\"10\"/>", "content/art/big.svg:1: the SVG is 100000 x 10 pixels; at most 8192 on a side" },
        { "particles/fx.yaml", "- sparkle\n", "content/particles/fx.yaml:1: expected a mapping whose keys are ids" },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void BrokenCatalogueFile_GivesOneClearFault(string file, string text, string expected)
    {
        using var content = new TempContent();
        content.Write(file, text);
        var faults = AssetCatalog.Load(content.ContentRoot).Faults;
        Assert.True(faults.Count == 1 && faults[0].StartsWith(expected, StringComparison.Ordinal), string.Join("\n", faults));
    }

    [Fact]
    public void MissingFolders_MakeAnEmptyCatalogue()
    {
        // The folder is never created. A catalogue for it must come back empty and without faults
        // instead of throwing.
        var dir = Path.Combine(Path.GetTempPath(), "tinyoven-empty-" + Guid.NewGuid().ToString("N")[..8], "content");
        var catalog = AssetCatalog.Load(dir);
        Assert.Empty(catalog.Faults);
        Assert.Empty(catalog.SpriteIds);
        Assert.Empty(catalog.Ids(AssetKind.Sound));
    }
}
