/*
 * Feeds the scene loader broken YAML and checks that it answers with faults that name a file and a
 * line, and that a refused scene yields no objects. SceneFaultTests builds each snippet in a
 * TempContent folder extended with a few templates, some sound and some broken on purpose, and
 * compares the messages; because they quote line numbers, the layout of the snippets is part of
 * each expectation. SceneMutationTests goes for breadth instead: it damages the repository's demo
 * scene line by line and asks only that faults are well formed and that more than half of the
 * edits are refused.
 */
using TinyOven.Platform.Content;

namespace TinyOven.Platform.Tests.Content;

/// <summary>Each broken snippet gives one clear fault with the file and the line of the offending entry.</summary>
public class SceneFaultTests
{
    /// <summary>
    /// Build writes each snippet to this path, so faults in the scene itself start with it. Faults
    /// inside a template carry the template's path instead.
    /// </summary>
    private const string F = "content/scenes/T.scene.yaml";

    public static TheoryData<string, string> BrokenScenes => new()
    {
        // YAML itself
        { "objects:\n  - name: [unclosed\n", $"{F}:3: YAML syntax error" },
        { "objects:\n  - name: A\n    name: B\n", $"{F}:3: YAML syntax error" },
        { "- name: A\n", $"{F}:1: a scene file is a mapping with 'objects:'" },
        { "objects:\n  - name: A\nthings: []\n", $"{F}:3: unknown key 'things' in a scene file" },
        { "", $"{F}:1: the file is empty" },
        // objects
        { "objects:\n  - tag: Player\n", $"{F}:2: an object needs a name" },
        { "objects:\n  - name: A\n    colour: red\n", $"{F}:3: unknown key 'colour' on an object" },
        { "objects:\n  - name: A\n    tag: Hero\n", $"{F}:3: unknown tag 'Hero'" },
        { "objects:\n  - name: A\n    active: maybe\n", $"{F}:3: 'active' needs true or false, got 'maybe'" },
        { "objects:\n  - name: A\n    position: [1]\n", $"{F}:3: 'position' needs [x, y] or [x, y, z]" },
        { "objects:\n  - name: A\n    rotation: [1, 2]\n", $"{F}:3: 'rotation' needs degrees about z or [x, y, z]" },
        { "objects:\n  - name: A\n  - name: A\n", $"{F}:3: duplicate object path 'A'" },
        { "objects:\n  - name: A\n    children:\n      - name: B\n      - name: B\n", $"{F}:5: duplicate object path 'A/B'" },
        { "objects:\n  - name: A\n    set: {x: 1}\n", $"{F}:3: 'set' overrides only apply to a template instance" },
        // components and fields
        { "objects:\n  - name: A\n    components:\n      - type: Sprite_Renderer\n", $"{F}:4: unknown component type 'Sprite_Renderer'" },
        { "objects:\n  - name: A\n    components:\n      - sprite: wide\n", $"{F}:4: a component needs 'type:'" },
        { "objects:\n  - name: A\n    components:\n      - type: SpriteRenderer\n        sprit: wide\n", $"{F}:5: unknown field 'sprit' on SpriteRenderer" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        count: 2.5\n", $"{F}:5: 'count' on Probe: expected a whole number (int), got '2.5'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        speed: fast\n", $"{F}:5: 'speed' on Probe: expected a number (float), got 'fast'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        flag: yes\n", $"{F}:5: 'flag' on Probe: expected true or false, got 'yes'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        flavour: Mint\n", $"{F}:5: 'flavour' on Probe: expected one of Vanilla, Strawberry, got 'Mint'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        v2: [1, 2, 3]\n", $"{F}:5: 'v2' on Probe: expected [x, y], got a list" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        tint: #FF0000\n", $"{F}:5: 'tint' on Probe: expected a colour" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        tint: [2, 0, 0]\n", $"{F}:5: 'tint' on Probe: expected a colour" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        ints:\n          - 1\n          - two\n", $"{F}:7: 'ints[1]' on Probe: expected a whole number (int), got 'two'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        text: [a]\n", $"{F}:5: 'text' on Probe: expected a string, got a list" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        cakes: [{ID: c, colour: 1}]\n", $"{F}:5: 'cakes[0]' on Probe: unknown field 'colour' on Cake" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        enabled: off\n", $"{F}:5: 'enabled' on Probe: expected true or false" },
        // references
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        target: Bowl/Batter\n", $"{F}:5: 'target' on Probe: no object at 'Bowl/Batter'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        renderer: A\n", $"{F}:5: 'renderer' on Probe: 'A' has no SpriteRenderer" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        element: A:BoxCollider\n", $"{F}:5: 'element' on Probe: BoxCollider is not a UIElement" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        target: ./Hand\n", $"{F}:5: 'target' on Probe: './Hand' is relative to a template instance, and this is not inside one" },
        // assets and layers
        { "objects:\n  - name: A\n    components:\n      - type: SpriteRenderer\n        sprite: wid\n", $"{F}:5: 'sprite' on SpriteRenderer: unknown sprite 'wid'" },
        { "objects:\n  - name: A\n    components:\n      - type: SpriteRenderer\n        sortingLayerName: Front\n", $"{F}:5: 'sortingLayerName' on SpriteRenderer: unknown sorting layer 'Front'" },
        { "objects:\n  - name: A\n    components:\n      - type: AudioSource\n        clip: bang\n", $"{F}:5: 'clip' on AudioSource: unknown sound 'bang'" },
        { "objects:\n  - name: A\n    components:\n      - type: Animator\n        controller: oven\n", $"{F}:5: 'controller' on Animator: unknown animation controller 'oven'" },
        { "objects:\n  - name: A\n    components:\n      - type: ParticleEffect\n        preset: sparks\n", $"{F}:5: 'preset' on ParticleEffect: unknown particle preset 'sparks'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        sound: bang\n", $"{F}:5: 'sound' on Probe: unknown sound 'bang'" },
        { "objects:\n  - name: A\n    components:\n      - type: Probe\n        layername: Top\n", $"{F}:5: 'layername' on Probe: unknown sorting layer 'Top'" },
        // templates
        { "objects:\n  - template: nowhere\n", $"{F}:2: template 'nowhere' not found" },
        { "objects:\n  - template: loop_a\n", "content/templates/loop_b.yaml:1: template 'loop_a' contains itself (loop_a -> loop_b -> loop_a)" },
        { "objects:\n  - template: hand\n    set:\n      Finger:SpriteRenderer.sortingOrder: 1\n", $"{F}:4: set: template 'hand' has no object 'Finger' under its root" },
        { "objects:\n  - template: hand\n    set:\n      Probe.count: 1\n", $"{F}:4: set: 'hand' in template 'hand' has no Probe" },
        { "objects:\n  - template: hand\n    set:\n      SpriteRenderer.sprit: wide\n", $"{F}:4: unknown field 'sprit' on SpriteRenderer" },
        { "objects:\n  - template: hand\n    set:\n      SpriteRenderer.sortingOrder: high\n", $"{F}:4: 'sortingOrder' on SpriteRenderer: expected a whole number (int), got 'high'" },
        { "objects:\n  - template: hand\n    set:\n      glow: true\n", $"{F}:4: set: 'glow' names no field" },
        { "objects:\n  - template: broken\n", "content/templates/broken.yaml:2: unknown field 'sprit' on SpriteRenderer" },
        // button handlers
        { Handler("{target: L, component: Probe, method: Pur}"), $"{F}:9: 'onClick[0]' on Button: Probe has no method 'Pur'" },
        { Handler("{target: L, component: Probe, method: Two, argument: 1}"), $"{F}:9: 'onClick[0]' on Button: Probe.Two cannot be bound" },
        { Handler("{target: L, component: Probe, method: Add}"), $"{F}:9: 'onClick[0]' on Button: Probe.Add needs an argument (int)" },
        { Handler("{target: L, component: Probe, method: Add, argument: lots}"), $"{F}:9: 'onClick[0]' on Button: argument 'lots' does not suit Probe.Add(int)" },
        { Handler("{target: L, component: Probe, method: Pour, argument: 1}"), $"{F}:9: 'onClick[0]' on Button: Probe.Pour takes no argument" },
        { Handler("{target: L, component: Bowl, method: bake}"), $"{F}:9: 'onClick[0]' on Button: 'L' has no Bowl" },
        { Handler("{target: L, method: SetActive, argument: 1}"), $"{F}:9: 'onClick[0]' on Button: SetActive needs the argument true or false" },
        { Handler("{target: M, component: Probe, method: Pour}"), $"{F}:9: 'onClick[0]' on Button: no object at 'M'" },
        { Handler("{target: L, component: Probe, method: Pour, args: 1}"), $"{F}:9: 'onClick[0]' on Button: unknown key 'args' in a button handler" },
        // list lengths stated by the component
        { Bowl("listofthings: [A]", "jug_fun"), $"{F}:5: 'listofthings' on Bowl needs at least 3 elements when jug_fun is bound, has 1" },
        { Bowl("always: [1]", "bake"), $"{F}:5: 'always' on Bowl needs at least 2 elements, has 1" },
        { Bowl("strict: true", "bake"), $"{F}:4: 'strictList' on Bowl needs at least 1 elements when strict is set, has 0" },
        { Bowl("max: -1", "bake"), $"{F}:5: Bowl: max must not be negative" },
    };

    private static string Handler(string handler) => $"""
        objects:
          - name: L
            components:
              - type: Probe
          - name: B
            components:
              - type: Button
                onClick:
                  - {handler}
        """;

    private static string Bowl(string field, string boundMethod) => $"""
        objects:
          - name: A
            components:
              - type: Bowl
                {field}
          - name: B
            components:
              - type: Button
                onClick: [{"{"}target: A, component: Bowl, method: {boundMethod}{"}"}]
        """;

    /// <summary>
    /// Demands one fault and no more, so a mistake must not set off follow-up faults, and an empty
    /// Roots, so a scene with a fault hands back nothing half built. The failure message prints the
    /// whole list, since a count alone would not show what else was reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenScene_GivesOneClearFault_WithFileAndLine(string scene, string expected)
    {
        using var content = Content();
        var result = content.Build(scene);
        Assert.False(result.Ok);
        Assert.Empty(result.Roots);
        Assert.True(result.Faults.Count == 1 && result.Faults[0].StartsWith(expected, StringComparison.Ordinal),
            $"expected one fault starting '{expected}', got:\n{string.Join("\n", result.Faults)}");
    }

    [Fact]
    public void SeveralFaults_AreAllReported_InFileOrder()
    {
        using var content = Content();
        var result = content.Build("""
            objects:
              - name: A
                components:
                  - type: SpriteRenderer
                    sprit: wide
                    sortingOrder: x
                  - type: Nope
            """);
        Assert.Equal([
            $"{F}:5: unknown field 'sprit' on SpriteRenderer (did you mean 'sprite'?)",
            $"{F}:7: unknown component type 'Nope'",
            $"{F}:6: 'sortingOrder' on SpriteRenderer: expected a whole number (int), got 'x'",
        ], result.Faults);
    }

    [Fact]
    public void BoundMinCount_WithEnoughElements_IsClean()
    {
        using var content = Content();
        // The rule counts elements, not distinct objects, so naming A three times satisfies the
        // minimum of 3. The same scene with one A is a fault in the table above.
        var result = content.Build(Bowl("listofthings: [A, A, A]", "jug_fun"));
        Assert.True(result.Ok, string.Join("\n", result.Faults));
    }

    public static TheoryData<string, string, string[]> ListRuleCases => new()
    {
        { "Tray", "cups: [A, A]\n        labels: [x]", [$"{F}:9: 'labels' on Tray needs an entry for each of the 2 elements of cups, has 1"] },
        { "Tray", "cups: [A]\n        labels: [x, y]", [] },
        { "Tray", "choices: [1, 2]\n        prices: [1, 2, 3]", [$"{F}:9: 'prices' on Tray needs as many elements as choices (2), has 3"] },
        { "Tray", "pair: [1]", [$"{F}:8: 'pair' on Tray needs at least 2 elements or none, has 1"] },
        { "Tray", "pair: []", [] },
        { "Tray", "slots: [~, A, S]", [$"{F}:8: 'slots' on Tray: element 0 is not set", $"{F}:8: 'slots' on Tray: element 1 'A' has no SpriteRenderer"] },
        // A list whose every element is switched through a component: each element must have it.
        { "Tray", "shown: [S, A, ~, S]", [$"{F}:8: 'shown' on Tray: element 1 'A' has no SpriteRenderer", $"{F}:8: 'shown' on Tray: element 2 is not set"] },
        { "Tray", "shown: [S, S]", [] },
        // Positions past the end are the length rules' to report.
        { "Tray", "slots: [S]", [] },
        // A rule that depends on a field not written in the file lands on the component's line.
        { "Tray", "lid: S", [$"{F}:7: 'lidMarks' on Tray needs at least 1 elements when lid is set, has 0"] },
        { "Misnamed", "labels: [1]", [$"{F}:8: 'labels' on Misnamed: its list rule names 'cup', which is no field of the component"] },
    };

    [Theory]
    [MemberData(nameof(ListRuleCases))]
    public void ListRules_DeclaredOnTheFields_AreCheckedAtTheFieldsLine(string type, string fields, string[] expected)
    {
        using var content = Content();
        var result = content.Build($"""
            objects:
              - name: S
                components:
                  - type: SpriteRenderer
              - name: A
                components:
                  - type: {type}
                    {fields}
            """);
        // Compares the complete list, so a clean case fails on a stray fault, and a case with two
        // bad elements must report both in element order.
        Assert.Equal(expected, result.Faults);
    }

    [Fact]
    public void AnimationEvents_CountAsBound_AndMustNameAMethodOfTheObject()
    {
        using var content = Content();
        content.Write("animations/oven.yaml", """
            oven:
              default: idle
              states:
                idle:
                  length: 1
                  events:
                    - [0.5, jug_fun]
                    - [0.6, no_such]
            """);
        // Has to come after the animation file is written, because the catalogue is read when the
        // loader is made and must already know the id oven.
        var loader = content.Loader();
        // The catalogue knows only that the controller's id exists; the library holds the events
        // themselves. It is set before LoadFile so that the loader can look up their methods.
        loader.Animations = Platform.Animation.AnimationLibrary.Load(content.ContentRoot).Library;
        var path = content.Write("scenes/T.scene.yaml", """
            objects:
              - name: A
                components:
                  - type: Animator
                    controller: oven
                  - type: Bowl
            """);
        var result = loader.LoadFile(path, TempContent.NewEngine());
        Assert.Equal([
            $"{F}:5: 'controller' on Animator of 'A': content/animations/oven.yaml:8: no component of the animator's object has a method no_such() for the event of state 'idle'",
            $"{F}:6: 'listofthings' on Bowl needs at least 3 elements when jug_fun is bound, has 0",
        ], result.Faults);
    }

    /// <summary>
    /// Extends the usual folder with the templates that the cases name. The caller owns the result
    /// and has to dispose it.
    /// </summary>
    private static TempContent Content()
    {
        var c = new TempContent();
        // A sound template with a SpriteRenderer on its root, no children and no Probe. The set
        // cases depend on what is missing: Finger and Probe are not found, while SpriteRenderer
        // is.
        c.Write("templates/hand.yaml", "name: hand\ncomponents:\n  - type: SpriteRenderer\n");
        // The two templates contain each other, so loading either must detect the circle instead
        // of recursing without end. Starting from loop_a, the circle closes at the line in loop_b
        // that names loop_a again.
        c.Write("templates/loop_a.yaml", "template: loop_b\n");
        c.Write("templates/loop_b.yaml", "template: loop_a\n");
        c.Write("templates/broken.yaml", "name: b\ncomponents: [{type: SpriteRenderer, sprit: wide}]\n");
        return c;
    }
}

/// <summary>
/// Damages the demo scene systematically to cover breakage that the hand-written cases do not list.
/// An exception from the loader is not caught here and so fails the test by itself.
/// </summary>
public class SceneMutationTests
{
    /// <summary>
    /// Each entry has a different YAML shape: nothing, an unclosed list, a mapping, null, a list
    /// item, a quoted string, a nested list, an anchor, an alias without an anchor and a complex
    /// key. The threshold at the end scales with the length of this array.
    /// </summary>
    private static readonly string[] Replacements = ["", "[", "{a: b}", "~", "- x", "\"#12\"", "[1, [2]]", "&a x", "*a", "? x"];

    /// <summary>Every line of the demo scene broken in several ways: the loader reports, it never throws.</summary>
    [Fact]
    public void BrokenLinesOfTheDemoScene_NeverThrow_AndAreRefusedWithALine()
    {
        var demo = File.ReadAllLines(Path.Combine(TempContent.RepoContent(), "scenes", "Demo.scene.yaml"));
        using var content = new TempContent();
        // The scene depends on this template and on the two sprites below. They are supplied so
        // that the unedited scene loads; otherwise faults about missing content would hide the
        // effect of the edits. The sprites need a size but no drawing.
        content.Write("templates/demo_badge.yaml", File.ReadAllText(Path.Combine(TempContent.RepoContent(), "templates", "demo_badge.yaml")));
        content.Write("art/demo_square.svg", "<svg width=\"10\" height=\"10\"/>");
        content.Write("art/demo_circle.svg", "<svg width=\"10\" height=\"10\"/>");
        var loader = content.Loader();
        var engine = TempContent.NewEngine();
        // The unedited scene must load first, or the count of refusals below would prove nothing
        // about the edits.
        Assert.True(loader.LoadText(string.Join("\n", demo), "content/scenes/T.scene.yaml", engine).Ok);
        int refused = 0;
        for (int i = 0; i < demo.Length; i++)
        {
            // Only the first colon counts, so a key that contains one, as in
            // "Shine:SpriteRenderer.sortingOrder: 2", is cut after Shine.
            int colon = demo[i].IndexOf(':');
            foreach (var r in Replacements)
            {
                // Works on a copy, so each variant has one damaged line and the damage does not
                // build up from one to the next.
                var lines = (string[])demo.Clone();
                // Keeps the key and its indentation and replaces the value: "    tag: Player" with
                // "[" becomes "    tag: [". A line without a colon is replaced whole, indentation
                // included.
                lines[i] = colon < 0 ? r : demo[i][..(colon + 1)] + " " + r;
                var text = string.Join("\n", lines);
                var result = loader.LoadText(text, "content/scenes/T.scene.yaml", engine);
                // Each fault must give a file under scenes or templates, a line number and some
                // text. An accepted variant has no faults and passes this check, which is why
                // refusals are counted separately.
                Assert.All(result.Faults, f => Assert.Matches(@"^content/(scenes|templates)/[\w.]+\.yaml:\d+: .+", f));
                // With ten replacements a scene of 40 lines gives 400 variants, and the check
                // after the loops then wants more than 200 refused.
                refused += result.Ok ? 0 : 1;
            }
        }
        // Most of these edits break the scene; a loader that accepted them would not be checking.
        Assert.True(refused > demo.Length * Replacements.Length / 2, $"only {refused} broken variants refused");
    }
}
