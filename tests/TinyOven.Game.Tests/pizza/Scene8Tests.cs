/*
 * Checks the cut-choice step: what its first frame records, that the chosen cut is remembered, and
 * where next and back lead. Load builds the scene, with or without a toppings container, and has
 * to run before a button is clicked. The choice is kept in the static Scene8.value, which the
 * eating step reads after this scene is gone. Next waits one second before loading, while back
 * loads at once and removes the toppings.
 */
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Animation;

namespace TinyOven.Game.Tests.Pizza;

[Collection(KitState.Name)]
public class Scene8Tests
{
    private readonly PizzaSceneWorld pizzaWorld = new();
    private KitWorld World => pizzaWorld.Kit;
    private Scene8 choice = null!;

    private void Load(bool withToppings)
    {
        World.Load(() =>
        {
            choice = World.With<Scene8>("logic");
            var camera = World.With<Animator>("camera");
            choice.listofthings.Add(camera.Owner);
            if (withToppings)
            {
                World.Obj("fruiteObj");
            }
            World.Buttons(choice, "btn_fun, 2", "btn_fun, 3", "nxt_fun", "back_fun");
        });
    }

    [Fact]
    public void FirstFrame_LogsAndMarksTheSceneReached()
    {
        Load(withToppings: false);

        Assert.Equal(["in List0"], World.GameLines);
        Assert.Equal(1, World.Engine.Settings.GetInt("Scene08"));
        Assert.Same(choice, Scene8.instance);
    }

    [Fact]
    public void TheChoice_OutlivesTheScene()
    {
        Load(withToppings: false);
        World.Click(choice, "btn_fun, 3");
        // The second press replaces the first, so 2 is the value expected after the scene change.
        World.Click(choice, "btn_fun, 2");

        // Loads another scene directly, without the buttons, so that only the static field can
        // carry the choice over.
        World.Engine.Scenes.LoadNow("Scene06");

        Assert.Equal(2, Scene8.value);
    }

    [Fact]
    public void Next_LoadsTheCuttingSceneOneSecondLater()
    {
        Load(withToppings: false);

        World.Click(choice, "nxt_fun");
        World.Frames(59);
        Assert.Equal("Fixture", World.SceneName);
        World.Frame();
        Assert.Equal("Scene09", World.SceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_RemovesTheToppingsWhenThereAreAny_AndGoesBackToTheToppingsAtOnce(bool withToppings)
    {
        Load(withToppings);
        var toppings = World.Engine.Find("fruiteObj");
        // Marks the container the way the topping step leaves it. Otherwise the scene load would
        // destroy it anyway, and the test could not tell whether back removes it.
        toppings?.SurviveSceneLoads();

        World.Click(choice, "back_fun");
        World.Frame();

        Assert.Equal("Scene06", World.SceneName);
        Assert.Null(pizzaWorld.Survivor("fruiteObj"));
        Assert.True(toppings is null || toppings.IsDestroyed);
        Assert.Empty(World.Faults);
    }
}
