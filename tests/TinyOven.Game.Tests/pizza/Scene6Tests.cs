/*
 * Checks the topping step: choosing a topping, tapping it onto the pizza, and leaving for the next
 * or previous scene. Load builds the scene and must come first; a topping must then be chosen
 * before PlaceAt, because the pizza's collider starts disabled and the choice enables it. Placed
 * toppings become children of the "fruiteObj" container, which is carried to the cut choice by
 * next and removed by back. The chosen index and the drawing order are static, so they outlive a
 * scene, and the tests read them directly from the class.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static value and sp_inc
/// need.
/// </summary>
[Collection(KitState.Name)]
public class Scene6Tests
{
    private readonly PizzaSceneWorld pizzaWorld = new();
    private pizza.Scene6 toppings = null!;
    private SpriteRenderer template = null!, hint = null!;
    private BoxCollider pizzaBox = null!;
    private AudioSource pop = null!;
    private ParticleEffect sparkle = null!;
    private SceneObject done = null!;
    private readonly Sprite[] sprites = [new Sprite("olive", 60, 60, new Vector2(0.5f, 0.5f)), new Sprite("corn", 40, 40, new Vector2(0.5f, 0.5f))];

    private KitWorld World => pizzaWorld.Kit;

    private void Load(bool container = true)
    {
        World.Load(() =>
        {
            // The pizza is moved and turned by 30 degrees, and the container below sits elsewhere
            // again. A placement that mixed up local and world coordinates would therefore miss
            // the position checked in the tests.
            var pizzaObj = World.Obj("pizza", at: new Vector3(1f, -1f, 0f));
            pizzaObj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            pizzaBox = pizzaObj.AddComponent<BoxCollider>();
            pizzaBox.size = new Vector3(6f, 6f, 1f);
            // Disabled here so that a test can see the choice of a topping turn it on.
            pizzaBox.Enabled = false;
            toppings = pizzaObj.AddComponent<pizza.Scene6>();
            template = World.With<SpriteRenderer>("template");
            template.Owner.Transform.LocalPosition = new Vector3(50f, 0f, 0f);
            hint = World.With<SpriteRenderer>("hint");
            hint.Enabled = false;
            pop = World.With<AudioSource>("pop");
            sparkle = World.With<ParticleEffect>("sparkle");
            done = World.Obj("next");
            done.SetActive(false);
            // The component finds its objects by position in this list: template, pizza, hint,
            // sound, effect, then the object shown after a placement. Reordering them breaks the
            // setup.
            toppings.listofthings.AddRange([template.Owner, pizzaObj, hint.Owner, pop.Owner, sparkle.Owner, done]);
            for (int i = 0; i < sprites.Length; i++)
            {
                var image = World.With<Image>("button" + i);
                image.sprite = sprites[i];
                toppings.listofsprite.Add(image);
                // Gives each topping its own scale: index 0 gets (0.5, 0.7) and index 1 gets (1.5,
                // 1.7), so a wrong index shows up in the placed object.
                toppings.listofscale.Add(new Vector2(0.5f + i, 0.7f + i));
            }
            if (container)
            {
                World.Obj("fruiteObj", at: new Vector3(-2f, 3f, 0f));
            }
            World.Buttons(toppings, "btn_fun, 0", "btn_fun, 1", "nxt_fun", "back_fun");
        });
    }

    private SceneObject PlaceAt(float x, float y)
    {
        // Taps at a world position and returns what the component recorded as its latest
        // placement. The pizza must already be tappable, or LastPlaced would not be the result of
        // this tap.
        World.Tap(toppings, x, y);
        return toppings.LastPlaced!;
    }

    /// <summary>
    /// Needs the container to exist in the scene, since the lookup result is used without a null
    /// check.
    /// </summary>
    private List<SceneObject> Placed() =>
        World.Engine.Scenes.FindByName("fruiteObj")!.Transform.Children.Select(t => t.Owner).ToList();

    [Fact]
    public void ChoosingATopping_ShowsTheHint_GivesTheTemplateItsPicture_AndMakesThePizzaTappable()
    {
        Load();

        World.Click(toppings, "btn_fun, 1");

        Assert.Equal(1, pizza.Scene6.value);
        Assert.True(hint.Enabled);
        Assert.Same(sprites[1], template.sprite);
        Assert.True(pizzaBox.Enabled);
    }

    [Fact]
    public void APlacement_DropsTheChosenToppingWhereTheFingerIs_InTheContainer()
    {
        Load();
        World.Click(toppings, "btn_fun, 0");
        // Choosing twice shows that the later choice decides the picture and the scale.
        World.Click(toppings, "btn_fun, 1");

        var placed = PlaceAt(2f, -0.5f);

        Assert.Equal("fruiteObj", placed.Transform.Parent!.Owner.Name);
        // Positions pass through the rotated and shifted transforms, so they are compared within
        // 0.001 instead of exactly.
        Assert.True(Vector2.Distance(new Vector2(2f, -0.5f), new Vector2(placed.Transform.Position.X, placed.Transform.Position.Y)) < 1e-3f, $"at {placed.Transform.Position}");
        Assert.Equal(0f, placed.Transform.Position.Z, 3);
        Assert.Equal(30f, placed.Transform.EulerAngles.Z, 3);
        // Topping 1 was chosen, so the scale is (0.5 + 1, 0.7 + 1), with z left at 0.
        Assert.Equal(new Vector3(1.5f, 1.7f, 0f), placed.Transform.LocalScale);
        Assert.Same(sprites[1], placed.GetComponent<SpriteRenderer>()!.sprite);
        Assert.False(hint.Enabled);
        Assert.Equal(1, pop.PlayCount);
        Assert.Equal(1, sparkle.PlayCount);
        Assert.True(done.ActiveSelf);
        Assert.Equal(1, World.Engine.Settings.GetInt("Scene06"));
        Assert.Empty(World.Faults);
    }

    [Fact]
    public void Placements_DrawEachAboveTheLast_AndGoOnFromThereOnALaterVisit()
    {
        Load();
        World.Click(toppings, "btn_fun, 0");
        PlaceAt(0f, 0f);
        PlaceAt(0.5f, 0f);
        PlaceAt(1f, 0f);
        Assert.Equal([11, 12, 13], Placed().Select(o => o.GetComponent<SpriteRenderer>()!.sortingOrder));

        // The second Load makes a new scene with an empty container. Only the static counter
        // carries over, so the single topping there gets order 14 after the earlier 11, 12 and 13.
        Load();
        World.Click(toppings, "btn_fun, 1");
        PlaceAt(0f, 0f);

        Assert.Equal([14], Placed().Select(o => o.GetComponent<SpriteRenderer>()!.sortingOrder));
        // The counter ends one above the last order used, ready for the next placement.
        Assert.Equal(15, pizza.Scene6.sp_inc);
    }

    [Fact]
    public void Next_KeepsTheToppingsForTheCutChoice_WhichLoadsOneSecondLater()
    {
        Load();
        World.Click(toppings, "btn_fun, 0");
        PlaceAt(0f, 0f);
        PlaceAt(1f, 1f);

        World.Click(toppings, "nxt_fun");
        // One second is 60 frames, so after 59 the old scene must still be there and the next
        // frame brings the load.
        World.Frames(59);
        Assert.Equal("Fixture", World.SceneName);
        World.Frame();

        Assert.Equal("Scene08", World.SceneName);
        var carried = pizzaWorld.Survivor("fruiteObj");
        Assert.NotNull(carried);
        Assert.Equal(2, carried.Transform.ChildCount);
        // A lookup by name in the new scene must give the carried container itself, as later steps
        // find the toppings that way.
        Assert.Same(carried, World.Engine.Find("fruiteObj"));
    }

    [Fact]
    public void Back_RemovesEveryTopping_AndGoesToTheOvenAtOnce()
    {
        Load();
        World.Click(toppings, "btn_fun, 0");
        var first = PlaceAt(0f, 0f);

        World.Click(toppings, "back_fun");
        World.Frame();

        Assert.Equal("Scene07", World.SceneName);
        Assert.True(first.IsDestroyed);
        Assert.Null(pizzaWorld.Survivor("fruiteObj"));
    }

    [Fact]
    public void WithoutAContainer_APlacementStillShows_AndTheToppingsAreCarriedOn()
    {
        Load(container: false);
        World.Click(toppings, "btn_fun, 0");

        var first = PlaceAt(0f, 0f);
        var second = PlaceAt(1f, 0f);

        Assert.Empty(World.Faults);
        var made = World.Engine.Find("fruiteObj")!;
        Assert.Same(made, first.Transform.Parent!.Owner);
        Assert.Same(made, second.Transform.Parent!.Owner);
        // Two placements leave one line about the missing container: the first placement makes it
        // and the second finds it.
        Assert.Single(World.EngineLines, l => l.Contains("no scene object 'fruiteObj'", StringComparison.Ordinal));

        World.Click(toppings, "nxt_fun");
        World.Frames(60);
        Assert.Equal("Scene08", World.SceneName);
        Assert.Equal(2, pizzaWorld.Survivor("fruiteObj")!.Transform.ChildCount);
    }

    [Theory]
    [InlineData("next", "Scene08")]
    [InlineData("back", "Scene07")]
    public void WithoutAContainer_LeavingStillLeaves(string button, string scene)
    {
        Load(container: false);

        if (button == "next")
        {
            World.Click(toppings, "nxt_fun");
        }
        else
        {
            World.Click(toppings, "back_fun");
        }
        // 60 frames are enough for both cases: back loads at once and next loads after one second.
        World.Frames(60);

        Assert.Equal(scene, World.SceneName);
        Assert.Empty(World.Faults);
    }
}
