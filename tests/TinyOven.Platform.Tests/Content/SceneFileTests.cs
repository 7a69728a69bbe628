/*
 * Checks the way from scene YAML to live objects: fields bound on components, transforms and
 * nesting, templates, button handlers, component names and loading through the engine. Most tests
 * pass text to TempContent.Build, assert result.Ok first so that a failure prints the faults, then
 * read result.Roots, which keeps the order of the entries. Templates are written before Build,
 * because the scene text refers to them. The last two tests write scene files instead and load
 * them by name through a ContentSceneSource added to a TestWorld. Tests that need content create
 * their own TempContent and dispose it, so they share no files.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Content;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Content;

public class SceneFileTests
{
    /// <summary>
    /// Objects for the reference fields to point at. The closing quotes leave two spaces before
    /// each entry, so the text lines up with "- name: P" when BuildProbe inserts it at the margin;
    /// another indent would break the YAML.
    /// </summary>
    private const string Others = """
          - name: Bowl
            components:
              - type: SpriteRenderer
              - type: Image
            children:
              - name: Batter
                components:
                  - type: SpriteRenderer
                    sortingOrder: 7
        """;

    /// <summary>
    /// Builds a scene whose first root, P, has a Probe with a single field set, followed by the
    /// objects of Others. The value goes into the YAML as it stands, so the caller does any
    /// quoting: '42' stays text, and a colour such as "#FF8000" needs quotes because a bare # after
    /// a space starts a YAML comment.
    /// </summary>
    private static Probe BuildProbe(TempContent content, string field, string value)
    {
        var result = content.Build($"""
            objects:
              - name: P
                components:
                  - type: Probe
                    {field}: {value}
            {Others}
            """);
        // The faults serve as the assertion message, so a failed binding tells why instead of
        // ending in a null component below.
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        return result.Roots[0].GetComponent<Probe>()!;
    }

    /// <summary>
    /// Turns a bound value into short text, so that one theory can compare fields of many types
    /// with a plain string. It calls itself for the parts of vectors, colours, cakes and lists: two
    /// Vector2 points become [0,1;2,3]. The order of the arms matters: string comes before
    /// IEnumerable, or "ab" would print as [a;b], and Transform has its own "T:" mark to tell it
    /// from the object at the same path. Booleans and enums fall to the last arm, giving "True" or
    /// "Strawberry".
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        Vector2 p => $"{Show(p.X)},{Show(p.Y)}",
        Vector3 p => $"{Show(p.X)},{Show(p.Y)},{Show(p.Z)}",
        Colour c => $"{Show(c.R)},{Show(c.G)},{Show(c.B)},{Show(c.A)}",
        Sprite s => $"{s.Id} {s.PixelWidth}x{s.PixelHeight}",
        SceneObject o => o.Path,
        Transform t => "T:" + t.Owner.Path,
        Component c => $"{c.GetType().Name}@{c.Owner.Path}",
        Cake k => $"{k.ID}/{Show(k.cakeLocked)}/{k.price}",
        string s => s,
        IEnumerable e => "[" + string.Join(";", e.Cast<object?>().Select(Show)) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Each row gives a Probe field, its YAML and the text Show must return. Some rows pin down
    /// defaults: [1, 2] in a Vector3 leaves z at 0, a colour of six digits gets alpha 1, and a cake
    /// without cakeLocked or price shows null and 0. Hex pairs are divided by 255, so 80 is
    /// 128/255, shown as 0.502. The null sign ~ gives empty text in a string field but null in a
    /// sprite field. "Bowl:Image" picks a component on the object at that path.
    /// </summary>
    [Theory]
    [InlineData("text", "hello there", "hello there")]
    [InlineData("text", "'42'", "42")]
    [InlineData("text", "~", "")]
    [InlineData("count", "-12", "-12")]
    [InlineData("speed", "2.5", "2.5")]
    [InlineData("speed", "3", "3")]
    [InlineData("ratio", "0.125", "0.125")]
    [InlineData("flag", "true", "True")]
    [InlineData("flavour", "Strawberry", "Strawberry")]
    [InlineData("v2", "[1, -2.5]", "1,-2.5")]
    [InlineData("v3", "[1, 2, 3]", "1,2,3")]
    [InlineData("v3", "[1, 2]", "1,2,0")]
    [InlineData("tint", "\"#FF8000\"", "1,0.502,0,1")]
    [InlineData("tint", "\"#00000080\"", "0,0,0,0.502")]
    [InlineData("tint", "[0.5, 0.25, 1, 0.5]", "0.5,0.25,1,0.5")]
    [InlineData("ints", "[3, 1, 2]", "[3;1;2]")]
    [InlineData("ints", "[]", "[]")]
    [InlineData("names", "[a, 'b c']", "[a;b c]")]
    [InlineData("points", "[[0, 1], [2, 3]]", "[0,1;2,3]")]
    [InlineData("picture", "wide", "wide 200x100")]
    [InlineData("picture", "boxed", "boxed 64x32")]
    [InlineData("pictures", "[boxed, wide]", "[boxed 64x32;wide 200x100]")]
    [InlineData("picture", "~", "null")]
    [InlineData("target", "Bowl/Batter", "Bowl/Batter")]
    [InlineData("anchor", "Bowl", "T:Bowl")]
    [InlineData("renderer", "Bowl/Batter", "SpriteRenderer@Bowl/Batter")]
    [InlineData("element", "Bowl:Image", "Image@Bowl")]
    [InlineData("objects", "[Bowl, Bowl/Batter, P]", "[Bowl;Bowl/Batter;P]")]
    [InlineData("cakes", "[{ID: c1, cakeLocked: Bowl, price: 3}, {ID: c2}]", "[c1/Bowl/3;c2/null/0]")]
    [InlineData("fixedList", "[4, 5]", "[4;5]")]
    [InlineData("sound", "ding", "ding")]
    public void Field_IsBoundFromItsYamlForm(string field, string yaml, string expected)
    {
        using var content = new TempContent();
        var probe = BuildProbe(content, field, yaml);
        // Reflection finds public fields only, so a row whose name has no public field on Probe
        // fails here with a null reference.
        var value = typeof(Probe).GetField(field)!.GetValue(probe);
        Assert.Equal(expected, Show(value));
    }

    /// <summary>
    /// Covers the short forms of the transform keys. A single rotation turns about z, so 90 becomes
    /// (0, 0, 90), and a single scale fills all three axes. With two numbers the missing z depends
    /// on the field: scale [3, 4] gets 1, while the collider's size [2, 1] gets 0.
    /// </summary>
    [Fact]
    public void ObjectEntries_SetNameTagActiveTransformAndNesting()
    {
        using var content = new TempContent();
        var result = content.Build("""
            objects:
              - name: Root
                tag: Player
                active: false
                position: [1, 2, 3]
                rotation: 90
                scale: 2
                children:
                  - name: Kid
                    rotation: [10, 20, 30]
                    scale: [3, 4]
                    components:
                      - type: BoxCollider
                        enabled: false
                        size: [2, 1]
            """);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        var root = Assert.Single(result.Roots);
        Assert.Equal(("Player", false), (root.Tag, root.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 90), root.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        var kid = root.Transform.Find("Kid")!.Owner;
        Assert.Equal(new Vector3(10, 20, 30), kid.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(3, 4, 1), kid.Transform.LocalScale);
        var box = kid.GetComponent<BoxCollider>()!;
        Assert.False(box.Enabled);
        Assert.Equal(new Vector3(2, 1, 0), box.size);
    }

    /// <summary>
    /// Places one template twice, once with overrides and once plain, so that anything leaking from
    /// Butter would show in Ingredient. Keys under set read "Component.field" for the template's
    /// root, "path:Component.field" for a child and "path:active" for the child object itself.
    /// </summary>
    [Fact]
    public void Templates_AreInstantiatedWithOverrides_AndRelativePathsPerInstance()
    {
        using var content = new TempContent();
        content.Write("templates/kit/ingredient.yaml", """
            name: Ingredient
            components:
              - type: SpriteRenderer
                sprite: wide
                sortingOrder: 1
              - type: Witness
                other: ./Hand
            children:
              - name: Hand
                components:
                  - type: SpriteRenderer
                    sprite: boxed
                  - type: Probe
                    target: .
                    objects: [./Hand/Tip, Table]
                children:
                  - name: Tip
            """);
        var result = content.Build("""
            objects:
              - name: Table
              - template: kit/ingredient
                name: Butter
                position: [2, 0]
                set:
                  SpriteRenderer.sprite: boxed
                  Hand:SpriteRenderer.sortingOrder: 5
                  Hand:Probe.count: 9
                  Hand/Tip:active: false
                  Witness.enabled: false
                children:
                  - name: Extra
                    components:
                      - type: Probe
                        target: ./Hand
              - template: kit/ingredient
            """);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        Assert.Equal(["Table", "Butter", "Ingredient"], result.Roots.Select(r => r.Name));
        var butter = result.Roots[1];
        var plain = result.Roots[2];
        Assert.Equal(new Vector3(2, 0, 0), butter.Transform.LocalPosition);
        Assert.Equal("boxed", butter.GetComponent<SpriteRenderer>()!.sprite!.Id);
        // Only the sprite was overridden; the order of 1 from the template must survive beside it.
        Assert.Equal(1, butter.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal("wide", plain.GetComponent<SpriteRenderer>()!.sprite!.Id);
        var hand = butter.Transform.Find("Hand")!.Owner;
        Assert.Equal(5, hand.GetComponent<SpriteRenderer>()!.sortingOrder);
        // The plain instance keeps the default order, so the 5 set on Butter's Hand did not change
        // the shared template.
        Assert.Equal(0, plain.Transform.Find("Hand")!.Owner.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(9, hand.GetComponent<Probe>()!.count);
        Assert.False(butter.Transform.Find("Hand/Tip")!.Owner.ActiveSelf);
        Assert.False(butter.GetComponent<Witness>()!.Enabled);
        Assert.True(plain.GetComponent<Witness>()!.Enabled);
        // "./" is each instance's own root, not the first instance's.
        Assert.Same(hand, butter.GetComponent<Witness>()!.other);
        Assert.Same(plain.Transform.Find("Hand")!.Owner, plain.GetComponent<Witness>()!.other);
        // The Probe sits on Hand, yet "." gives Butter: the dot means the root of the template
        // instance, not the object that holds the component.
        Assert.Same(butter, hand.GetComponent<Probe>()!.target);
        // A path without "./" is looked up from the scene's roots, so one list can mix parts of
        // the instance with objects outside it.
        Assert.Equal(["Butter/Hand/Tip", "Table"], hand.GetComponent<Probe>()!.objects.Select(o => o.Path));
        // Extra is added by the scene, not the template, but its "./" still starts at the instance
        // it was added to.
        Assert.Same(hand, butter.Transform.Find("Extra")!.Owner.GetComponent<Probe>()!.target);
    }

    /// <summary>
    /// Overrides apply from the innermost level outwards, and the outermost one given wins. Left's
    /// count goes from 1 in spot to 2 in plate and 20 in big_plate; Right's goes from 1 to 3 and
    /// then to 30, set by the scene.
    /// </summary>
    [Fact]
    public void NestedTemplates_TakeOverridesFromEveryLevel_AndTheSceneHasTheLastWord()
    {
        using var content = new TempContent();
        content.Write("templates/spot.yaml", """
            name: Spot
            components:
              - type: Probe
                count: 1
                target: .
            """);
        content.Write("templates/plate.yaml", """
            name: Plate
            children:
              - template: spot
                name: Left
                set: {Probe.count: 2}
              - template: spot
                name: Right
                set: {Probe.count: 3, Probe.target: ./}
            """);
        content.Write("templates/big_plate.yaml", """
            template: plate
            name: BigPlate
            set:
              Left:Probe.count: 20
            """);
        var result = content.Build("""
            objects:
              - template: big_plate
                set:
                  Right:Probe.count: 30
            """);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        var plate = Assert.Single(result.Roots);
        Assert.Equal("BigPlate", plate.Name);
        var left = plate.Transform.Find("Left")!.Owner.GetComponent<Probe>()!;
        var right = plate.Transform.Find("Right")!.Owner.GetComponent<Probe>()!;
        Assert.Equal((20, 30), (left.count, right.count));
        Assert.Same(left.Owner, left.target);
        // The "./" for Right is written in plate.yaml but resolves to the spot instance it is set
        // on, not to the plate around it.
        Assert.Same(right.Owner, right.target);
    }

    /// <summary>
    /// Arguments are kept as text, so 2 and false print just as written. A handler may leave out
    /// the argument, or the component when the method belongs to the object itself, as SetActive
    /// does; the missing part then prints as nothing.
    /// </summary>
    [Fact]
    public void ButtonHandlers_AreBoundWithTargetMethodAndArgument()
    {
        using var content = new TempContent();
        var result = content.Build("""
            objects:
              - name: Logic
                components:
                  - type: Probe
              - name: Play
                components:
                  - type: Button
                    onClick:
                      - {target: Logic, component: Probe, method: Add, argument: 2}
                      - {target: Logic, component: Probe, method: Pour}
                      - {target: Logic, method: SetActive, argument: false}
            """);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        var handlers = result.Roots[1].GetComponent<Button>()!.onClick;
        Assert.Equal(["Probe.Add(2)", "Probe.Pour()", ".SetActive(false)"], handlers.Select(h => $"{h.component}.{h.method}({h.argument})"));
        Assert.All(handlers, h => Assert.Same(result.Roots[0], h.target));
    }

    /// <summary>
    /// A short name is enough for a platform or test component when no other shares it. Dough lies
    /// outside TinyOven, so it needs its namespace, and so does Twin, which exists in two.
    /// </summary>
    [Theory]
    [InlineData("Probe", typeof(Probe))]
    [InlineData("TinyOven.Platform.Tests.Content.Probe", typeof(Probe))]
    [InlineData("SpriteRenderer", typeof(SpriteRenderer))]
    [InlineData("pizza.Dough", typeof(pizza.Dough))]
    [InlineData("TinyOven.Platform.Tests.Content.TwinA.Twin", typeof(TwinA.Twin))]
    public void ComponentNames_ResolveByTheSceneFileRule(string name, Type expected)
    {
        Assert.True(TempContent.Registry.TryResolve(name, out var type, out var error), error);
        Assert.Equal(expected, type);
    }

    /// <summary>
    /// The full message is compared because it must tell the writer what to do: for Twin it lists
    /// both full names, in a fixed order.
    /// </summary>
    [Theory]
    [InlineData("Dough", "unknown component type 'Dough'")]
    [InlineData("Twin", "component type 'Twin' is ambiguous; write one of: TinyOven.Platform.Tests.Content.TwinA.Twin, TinyOven.Platform.Tests.Content.TwinB.Twin")]
    public void ComponentNames_UnknownOrShared_AreRefused(string name, string message)
    {
        Assert.False(TempContent.Registry.TryResolve(name, out _, out var error));
        Assert.Equal(message, error);
    }

    /// <summary>
    /// First refers to an object that comes later in the file, so the reference can only be bound
    /// once the whole tree exists. Witness notes what it saw in Awake: "Inner" proves that binding
    /// came before it. Two frames are run to show that Start is called once, not once a frame.
    /// </summary>
    [Fact]
    public void LoadedScene_Runs_WithReferencesBoundBeforeTheFirstEntryPoint()
    {
        using var content = new TempContent();
        content.Write("scenes/Run.scene.yaml", """
            objects:
              - name: First
                components:
                  - type: Witness
                    other: Second/Inner
              - name: Second
                children:
                  - name: Inner
            """);
        var world = new TestWorld();
        world.Engine.Scenes.AddSource(new ContentSceneSource(content.ContentRoot, TempContent.Registry));
        Assert.True(world.Engine.Scenes.LoadNow("Run"));
        world.Frames(2);
        var recorder = world.Engine.Find("First")!.GetComponent<Witness>()!;
        Assert.Equal(("Inner", 1), (recorder.seenAtAwake, recorder.starts));
        Assert.True(recorder.IsActiveAndEnabled);
        Assert.Equal("Run", world.Engine.Scenes.Active.Name);
        Assert.Same(world.Engine.Scenes.FindByPath("Second/Inner"), recorder.other);
    }

    /// <summary>
    /// Good is loaded first so there is a scene to lose. Loading Bad must return false, leave Good
    /// active with its object Keep, and log the fault with the line of the unknown type, the fourth
    /// of the file.
    /// </summary>
    [Fact]
    public void FaultyScene_IsRefused_AndTheCurrentSceneStays()
    {
        using var content = new TempContent();
        content.Write("scenes/Good.scene.yaml", "objects:\n  - name: Keep\n");
        content.Write("scenes/Bad.scene.yaml", "objects:\n  - name: X\n    components:\n      - type: Nope\n");
        var world = new TestWorld();
        world.Engine.Scenes.AddSource(new ContentSceneSource(content.ContentRoot, TempContent.Registry));
        Assert.True(world.Engine.Scenes.LoadNow("Good"));
        Assert.False(world.Engine.Scenes.LoadNow("Bad"));
        Assert.Equal("Good", world.Engine.Scenes.Active.Name);
        Assert.NotNull(world.Engine.Find("Keep"));
        Assert.Contains("content/scenes/Bad.scene.yaml:4: unknown component type 'Nope'", world.EngineLines);
    }
}
