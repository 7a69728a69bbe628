/*
 * Runs the cake-dressing steps of the dessert game one at a time and checks which sprite each
 * scene object ends up showing. A loader such as LoadScene4 fills a step's lists inside the
 * fixture, a test clicks handlers by their text, and the sprite ids are compared with the expected
 * places. The steps hand choices on through statics: SelectionScene.value, Scene4.cakesprite,
 * Scene4.colorsprite and Scene5.creamsprite. Order therefore matters: a cake set before loading
 * reaches the first frame, while one set afterwards reaches only the click.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Game.Tests.Dessert;

/// <summary>
/// The steps that dress the chosen cake and record the cream colour and the ice cream. Every per-cake and
/// per-choice list holds sprites named after their place ("cake3", "cream3-4"), so a wrong index shows.
/// </summary>
[Collection(KitState.Name)]
public sealed class CakeStepsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own world. The
    /// choices are static and do not belong to that instance, yet several tests expect them to be
    /// null at the start.
    /// </summary>
    private readonly KitWorld world = new();

    /// <summary>
    /// Only the id is ever compared; size and pivot are filler. The signature also lets the method
    /// serve as the sprite lookup that DessertDefaults.Seed takes.
    /// </summary>
    private static Sprite S(string id) => new(id, 10, 10, new Vector2(0.5f, 0.5f));

    /// <summary>
    /// Numbers run from zero to match list indexes: Per("cream3-", 8) gives "cream3-0" to
    /// "cream3-7", so the sprite at index 4 is "cream3-4".
    /// </summary>
    private static List<Sprite> Per(string prefix, int n) => [.. Enumerable.Range(0, n).Select(i => S(prefix + i))];

    /// <summary>Objects with a sprite renderer that shows "designed{n}" until a step changes it.</summary>
    private List<SceneObject> Things(int n)
    {
        var things = new List<SceneObject>();
        for (int i = 0; i < n; i++)
        {
            var o = world.Obj("thing" + i);
            o.AddComponent<SpriteRenderer>().sprite = S("designed" + i);
            things.Add(o);
        }
        return things;
    }

    /// <summary>
    /// Throws when the object has no SpriteRenderer, but gives null when the renderer is there
    /// without a sprite.
    /// </summary>
    private static string? Shown(SceneObject o) => o.GetComponent<SpriteRenderer>()!.sprite?.Id;

    // ---- Scene3 ----

    private Scene3 LoadScene3()
    {
        // Assigned inside the callback, which Load runs before it returns; the lists have to be
        // filled there so that they are ready for the step's first frame.
        Scene3 s = null!;
        world.Load(() =>
        {
            s = world.With<Scene3>("Logic");
            s.listofbowl = Per("bowl", 5);
            s.listoftopbase = Per("top", 5);
            s.listofbakebake = Per("baked", 5);
            s.listofthings = Things(8);
            // Starts disabled so that finding it enabled after the door click proves the click did
            // it.
            s.listofthings[4].AddComponent<Animator>().Enabled = false;
            world.Buttons(s, "door_fun");
        });
        return s;
    }

    /// <summary>
    /// Cakes 0 and 4 are the two ends of the five-sprite lists, and 3 lies between them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void Scene3_FirstFrame_DressesBowlTopAndBakedCakeOfTheChosenCake_AndNothingElse(int cake)
    {
        SelectionScene.value = cake;
        var s = LoadScene3();

        Assert.Equal("bowl" + cake, Shown(s.listofthings[0]));
        Assert.Equal("top" + cake, Shown(s.listofthings[1]));
        Assert.Equal("baked" + cake, Shown(s.listofthings[7]));
        // Guards against dressing too much: these five must still carry the sprites that Things
        // gave them.
        Assert.All(new[] { 2, 3, 4, 5, 6 }, i => Assert.Equal("designed" + i, Shown(s.listofthings[i])));
    }

    [Fact]
    public void Scene3_Door_HidesButtonAndHand_AndPlaysTheBakingFromItsStart()
    {
        var s = LoadScene3();
        var animator = s.listofthings[4].GetComponent<Animator>()!;
        // Read after loading, so the later comparison counts only the rebind made by the click.
        // Exactly one more means the animation was put back to its start once.
        int rebinds = animator.RebindCount;

        world.Click(s, "door_fun");

        // The two are hidden in different ways: thing 3 is deactivated as a whole object, while
        // thing 5 only has its renderer switched off.
        Assert.False(s.listofthings[3].ActiveSelf);
        Assert.False(s.listofthings[5].GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal("maincam2", animator.CurrentState);
        Assert.True(animator.Enabled);
        Assert.Equal(rebinds + 1, animator.RebindCount);
        Assert.Empty(world.Faults);
    }

    // ---- Scene4 ----

    private Scene4 LoadScene4(bool withBowlCake = true)
    {
        // Passing false leaves the bowl cake list empty, which the first-frame table uses to show
        // that thing 3 then keeps its designed sprite.
        Scene4 s = null!;
        world.Load(() =>
        {
            s = world.With<Scene4>("Logic");
            // Position i is (i, -i), so each spot is distinct and a mixed-up axis or sign would
            // show, as with (4, -4) for colour 4.
            s.listofpos = [.. Enumerable.Range(0, 8).Select(i => new Vector2(i, -i))];
            s.listofbowlcake = withBowlCake ? Per("bowlcake", 5) : [];
            s.listofcake = Per("cake", 5);
            // The first number is the cake and the second the colour: cake picks one of five
            // lists, colour one of its eight sprites.
            s.listofcream0 = Per("cream0-", 8);
            s.listofcream1 = Per("cream1-", 8);
            s.listofcream2 = Per("cream2-", 8);
            s.listofcream3 = Per("cream3-", 8);
            s.listofcream4 = Per("cream4-", 8);
            s.listofparticle = [.. Enumerable.Range(0, 8).Select(i => world.With<ParticleEffect>("splash" + i))];
            s.listofthings = Things(9);
            s.listofthings[1].AddComponent<Animator>().Enabled = false;
            // Registers "bar_fun, 0" to "bar_fun, 7" and "cakebtn_fun"; a test has to pass Click
            // the same text, argument included.
            world.Buttons(s, [.. Enumerable.Range(0, 8).Select(i => $"bar_fun, {i}"), "cakebtn_fun"]);
        });
        return s;
    }

    [Fact]
    public void Scene4_SecondColour_ReplacesTheFirst_StopsItsSplash_AndMovesTheRingThereIn0Point4Seconds()
    {
        SelectionScene.value = 3;
        var s = LoadScene4();
        var ring = s.listofthings[0].Transform;

        world.Click(s, "bar_fun, 1");
        // Thirty frames outlast the 24 that a ring move takes, so the second move starts from a
        // ring at rest on colour 1.
        world.Frames(30);
        world.Click(s, "bar_fun, 4");

        // Cake 3 selects listofcream3 and colour 4 its fifth sprite, hence "cream3-4" both on the
        // cake and in the record.
        Assert.Equal("cream3-4", Shown(s.listofthings[5]));
        Assert.Equal("cream3-4", Scene4.colorsprite?.Id);
        Assert.False(s.listofparticle[1].IsEmitting);
        Assert.True(s.listofparticle[4].IsEmitting);
        // Thing 8 has its renderer disabled, whereas thing 2 is made invisible by a zero alpha in
        // its colour.
        Assert.False(s.listofthings[8].GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(new Colour(1f, 1f, 1f, 0f), s.listofthings[2].GetComponent<SpriteRenderer>()!.color);
        var camera = s.listofthings[1].GetComponent<Animator>()!;
        Assert.Equal("maincam2", camera.CurrentState);
        Assert.True(camera.Enabled);

        // Taken after the click, so the 24 frames counted from here cover the whole 0.4 seconds at
        // 60 frames a second. Halfway, X must have left its start and not yet reached 4, which
        // rules out both a jump and a standstill; at the end the ring sits exactly on (4, -4) with
        // its depth unchanged.
        var from = ring.LocalPosition;
        world.Frames(12);
        var mid = ring.LocalPosition;
        Assert.InRange(mid.X, from.X + 0.1f, 3.9f);
        world.Frames(12);
        Assert.Equal(new Vector3(4f, -4f, from.Z), ring.LocalPosition);
    }

    /// <summary>
    /// The values lie one step outside the valid range on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Scene4_ACakeOutside0To4_KeepsTheCreamShown_ButRunsTheOtherSteps(int cake)
    {
        var s = LoadScene4();
        // Set only after loading, so the first frame is dressed with the earlier cake and the
        // click alone meets the bad one.
        SelectionScene.value = cake;

        world.Click(s, "bar_fun, 2");

        Assert.Equal("designed5", Shown(s.listofthings[5]));
        // The record follows what the renderer shows, so with no new cream it holds the designed
        // sprite and not null.
        Assert.Equal("designed5", Scene4.colorsprite?.Id);
        Assert.True(s.listofparticle[2].IsEmitting);
        Assert.Equal("maincam2", s.listofthings[1].GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void Scene4_CakeButton_HidesBarAndButton_AndTurnsTheCamera()
    {
        var s = LoadScene4();

        world.Click(s, "cakebtn_fun");

        Assert.False(s.listofthings[6].ActiveSelf);
        Assert.False(s.listofthings[7].ActiveSelf);
        var camera = s.listofthings[1].GetComponent<Animator>()!;
        // Same animator as for a colour choice, but with state "maincam1" where a colour plays
        // "maincam2".
        Assert.Equal("maincam1", camera.CurrentState);
        Assert.True(camera.Enabled);
    }

    // ---- Scene5 ----

    private Scene5 LoadScene5()
    {
        Scene5 s = null!;
        world.Load(() =>
        {
            s = world.With<Scene5>("Logic");
            s.listofball = Per("ball", 7);
            s.listofcream = Per("cup", 7);
            // Named by cake, then ice cream: "top3-2" is ice cream 2 on cake 3.
            s.listofcakecream0 = Per("top0-", 7);
            s.listofcakecream1 = Per("top1-", 7);
            s.listofcakecream2 = Per("top2-", 7);
            s.listofcakecream3 = Per("top3-", 7);
            s.listofcakecream4 = Per("top4-", 7);
            s.listofthings = Things(7);
            // The renderer, the collider and the pulse all begin switched off, so each one found
            // enabled later was enabled by the click.
            s.listofthings[1].GetComponent<SpriteRenderer>()!.Enabled = false;
            s.listofthings[4].AddComponent<BoxCollider>().Enabled = false;
            var pulse = s.listofthings[4].AddComponent<Scale_script>();
            pulse.scale_pos = new Vector2(1.2f, 1.2f);
            pulse.Enabled = false;
            world.Buttons(s, [.. Enumerable.Range(0, 7).Select(i => $"icecream_fun, {i}")]);
        });
        return s;
    }

    /// <summary>
    /// Cake and ice cream differ in each row, and the rows reach both ends of both ranges, so
    /// swapped indexes cannot pass.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(3, 2)]
    [InlineData(4, 0)]
    public void Scene5_IceCream_GoesOnSpoonsCupAndCake_AndTheSpoonBecomesTouchableAndPulses(int cake, int ice)
    {
        SelectionScene.value = cake;
        var s = LoadScene5();
        var spoon = s.listofthings[4];

        world.Click(s, $"icecream_fun, {ice}");

        Assert.Equal("ball" + ice, Shown(s.listofthings[0]));
        Assert.Equal("ball" + ice, Shown(s.listofthings[3]));
        Assert.Equal("cup" + ice, Shown(s.listofthings[1]));
        Assert.True(s.listofthings[1].GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal($"top{cake}-{ice}", Shown(s.listofthings[2]));
        Assert.Equal($"top{cake}-{ice}", Scene5.creamsprite?.Id);
        Assert.True(spoon.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(spoon.GetComponent<Scale_script>()!.Enabled);
        // Compares scale over ten frames because an enabled script alone would not prove movement;
        // the direction of the change is left open.
        float before = spoon.Transform.LocalScale.X;
        world.Frames(10);
        Assert.NotEqual(before, spoon.Transform.LocalScale.X);
    }

    [Fact]
    public void Scene5_ACakeOutside0To4_KeepsTheTopShown_ButTheSpoonsStillGetTheScoop()
    {
        var s = LoadScene5();
        // Comes after the load for the same reason as in the Scene4 test: only the click should
        // see cake 9.
        SelectionScene.value = 9;

        world.Click(s, "icecream_fun, 1");

        Assert.Equal("designed2", Shown(s.listofthings[2]));
        Assert.Equal("designed2", Scene5.creamsprite?.Id);
        Assert.Equal("ball1", Shown(s.listofthings[0]));
        Assert.True(s.listofthings[4].GetComponent<BoxCollider>()!.Enabled);
    }

    // ---- first frames ----

    // One row a first frame: the step, what came before it, the sprites its things show then ("index=sprite")
    // and what it records for the steps after it. Without the lists a choice needs, the designed sprite stays.
    public static TheoryData<string, string, string, string> FirstFrames => new()
    {
        { "Scene4", "cake 3", "3=bowlcake3 4=cake3", "cakesprite=cake3 colorsprite=designed5" },
        { "Scene4", "cake 2, no bowl cakes", "3=designed3 4=cake2", "cakesprite=cake2 colorsprite=designed5" },
        { "Scene5", "cake 3 in cream 5", "5=cake3 6=cream3-5", "creamsprite=designed2" },
        { "Scene5", "no colour step", "5=designed5 6=designed6", "creamsprite=designed2" },
    };

    [Theory]
    [MemberData(nameof(FirstFrames))]
    public void FirstFrame_DressesTheChosenCake_AndRecordsTheChoices(string step, string before, string shown, string recorded)
    {
        List<SceneObject> things;
        if (step == "Scene4")
        {
            // The row's text is also its setup: a text starting with "cake 3" selects cake 3, any
            // other Scene4 row selects cake 2.
            SelectionScene.value = before.StartsWith("cake 3", StringComparison.Ordinal) ? 3 : 2;
            var s = LoadScene4(withBowlCake: !before.Contains("no bowl cakes", StringComparison.Ordinal));
            Assert.Same(s, Scene4.instance);
            things = s.listofthings;
        }
        else
        {
            // Stands in for a finished Scene4 by filling its statics directly. The "no colour
            // step" row leaves them null, and things 5 and 6 then keep their designed sprites.
            if (before != "no colour step")
            {
                (Scene4.cakesprite, Scene4.colorsprite) = (S("cake3"), S("cream3-5"));
            }
            var s = LoadScene5();
            Assert.Same(s, Scene5.instance);
            things = s.listofthings;
        }

        foreach (var (index, sprite) in Pairs(shown))
        {
            Assert.Equal(sprite, Shown(things[int.Parse(index, System.Globalization.CultureInfo.InvariantCulture)]));
        }
        foreach (var (field, sprite) in Pairs(recorded))
        {
            // Names other than the first two read creamsprite, so a further recorded field needs
            // an arm of its own.
            var record = field switch
            {
                "cakesprite" => Scene4.cakesprite,
                "colorsprite" => Scene4.colorsprite,
                _ => Scene5.creamsprite,
            };
            Assert.Equal(sprite, record?.Id);
        }
        Assert.Empty(world.Faults);
    }

    /// <summary>
    /// Splits on spaces, then at the first equals sign: "5=cake3 6=cream3-5" gives ("5", "cake3")
    /// and ("6", "cream3-5"). Ids therefore cannot contain spaces, and an entry without an equals
    /// sign throws.
    /// </summary>
    private static IEnumerable<(string, string)> Pairs(string text) =>
        text.Split(' ').Select(p => (p[..p.IndexOf('=')], p[(p.IndexOf('=') + 1)..]));

    // ---- what the steps carry ----

    [Fact]
    public void Choices_LiveOnAcrossSceneLoads_AndAChoiceMadeAgainReplacesTheRecord()
    {
        SelectionScene.value = 1;
        var colour = LoadScene4();
        world.Click(colour, "bar_fun, 6");
        world.Click(colour, "bar_fun, 2");
        // Load only requests the scene; the frame after it carries out the change, so the name is
        // checked afterwards.
        world.Engine.Scenes.Load("Next");
        world.Frame();

        Assert.Equal("Next", world.SceneName);
        Assert.Equal("cake1", Scene4.cakesprite?.Id);
        Assert.Equal("cream1-2", Scene4.colorsprite?.Id);

        // Scene5 gets its colour from the statics that Scene4 left behind, and shows the second
        // choice, 2, not the first, 6.
        var ice = LoadScene5();
        Assert.Equal("cream1-2", Shown(ice.listofthings[6]));
        world.Click(ice, "icecream_fun, 3");
        world.Click(ice, "icecream_fun, 5");
        Assert.Equal("top1-5", Scene5.creamsprite?.Id);
    }

    // ---- SetPosition ----

    [Theory]
    [InlineData(0, 1f, 2f)]
    [InlineData(4, -3f, 0.5f)]
    public void SetPosition_PlacesItsObjectForTheChosenCake_WithZAtZero(int cake, float x, float y)
    {
        SelectionScene.value = cake;
        SceneObject placed = null!;
        world.Load(() =>
        {
            // Starts away from the expected place on all three axes, so the depth must visibly go
            // from 4 to 0.
            placed = world.Obj("Glow", at: new Vector3(9f, 9f, 4f));
            var p = world.With<SetPosition>("Placer");
            p.obj = placed;
            p.listofpos = [new(1f, 2f), new(0f, 0f), new(0f, 0f), new(0f, 0f), new(-3f, 0.5f)];
        });

        Assert.Equal(new Vector3(x, y, 0f), placed.Transform.LocalPosition);
    }

    [Fact]
    public void SetPosition_WithoutAnObject_DoesNothing()
    {
        // The obj field is left unset while a position is available, so the missing object is the
        // only thing being tested.
        world.Load(() => world.With<SetPosition>("Placer").listofpos = [new(1f, 2f)]);

        Assert.Empty(world.Faults);
    }

    // ---- a dessert step started on its own ----

    [Theory]
    [InlineData("Scene2", 0, true)]
    [InlineData("Scene5", 4, true)]
    [InlineData("Scene1", 0, false)]
    [InlineData("CakeSelection", 4, false)]
    public void Defaults_SeedTheCakeItsFirstColourAndIceCream_OnlyForTheDessertSteps(string scene, int cake, bool seeded)
    {
        // No row uses cake 3, so a 3 that survives shows that Seed left the selection alone.
        SelectionScene.value = 3;
        var (cakeId, colourId, creamId) = DessertDefaults.PerCake[cake];

        // S makes a sprite for any id, which is why nothing can be reported missing here, whether
        // the scene is seeded or not.
        Assert.Equal(seeded, DessertDefaults.Seed(scene, cake, S, out var missing));

        Assert.Empty(missing);
        Assert.Equal(seeded ? cake : 3, SelectionScene.value);
        Assert.Equal(seeded ? cakeId : null, Scene4.cakesprite?.Id);
        Assert.Equal(seeded ? colourId : null, Scene4.colorsprite?.Id);
        Assert.Equal(seeded ? creamId : null, Scene5.creamsprite?.Id);
    }

    [Fact]
    public void Defaults_NameEverySpriteTheCatalogueLacks()
    {
        var (cakeId, colourId, creamId) = DessertDefaults.PerCake[4];

        // The lookup knows only the cake, so the colour and the cream are listed as missing, in
        // that order, while the cake is still recorded.
        DessertDefaults.Seed("Scene4", 4, id => id == cakeId ? S(id) : null, out var missing);

        Assert.Equal([colourId, creamId], missing);
        Assert.Equal(cakeId, Scene4.cakesprite?.Id);
        Assert.Null(Scene4.colorsprite);
    }
}
