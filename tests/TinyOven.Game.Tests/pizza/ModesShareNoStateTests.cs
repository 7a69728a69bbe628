using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using PDrag = pizza.Drag;
using PEvents = pizza.EventFun;
using PGameManager = pizza.GameManager;
using PTrigger = pizza.TriggerScript;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>
/// One scene holding both modes' kits side by side: whatever one mode's components do to class-wide
/// state, the other mode's stays as it was.
/// </summary>
[Collection(KitState.Name)]
public class ModesShareNoStateTests
{
    private readonly KitWorld world = PizzaWorld.Create();
    private Drag dessertDrag = null!;
    private PDrag pizzaDrag = null!;
    private TriggerScript dessertBowl = null!;
    private PTrigger pizzaBowl = null!;
    private EventFun dessertEvents = null!;
    private PEvents pizzaEvents = null!;

    public ModesShareNoStateTests()
    {
        world.Load(() =>
        {
            var egg = world.Obj("egg", at: new Vector3(-3f, 0f, 0f));
            egg.AddComponent<BoxCollider>();
            dessertDrag = egg.AddComponent<Drag>();
            var salt = world.Obj("salt", at: new Vector3(3f, 0f, 0f));
            salt.AddComponent<BoxCollider>();
            pizzaDrag = salt.AddComponent<PDrag>();
            dessertBowl = world.With<TriggerScript>("cake bowl");
            dessertBowl.count = 1;
            pizzaBowl = world.With<PTrigger>("dough bowl");
            pizzaBowl.count = 1;
            dessertEvents = world.With<EventFun>("cake events");
            pizzaEvents = world.With<PEvents>("dough events");
            for (int i = 0; i < 3; i++)
            {
                dessertEvents.listofsp_count.Add(Hidden($"batter {i}"));
                pizzaEvents.listofsp_count.Add(Hidden($"dough {i}"));
            }
        });
    }

    private SpriteRenderer Hidden(string name)
    {
        var sr = world.With<SpriteRenderer>(name);
        sr.Enabled = false;
        return sr;
    }

    [Fact]
    public void APizzaPress_SavesIntoThePizzaHoldOnly_AndADessertPressIntoTheDessertHoldOnly()
    {
        world.Press(pizzaDrag, 3f, 0f);

        Assert.Equal(new Vector3(3f, 0f, 0f), PGameManager.Instance.is_old_position);
        Assert.Null(GameManager.instance);

        world.Release();
        world.Press(dessertDrag, -3f, 0f);
        world.Release();

        Assert.Equal(new Vector3(-3f, 0f, 0f), GameManager.Instance.is_old_position);
        Assert.Equal(new Vector3(3f, 0f, 0f), PGameManager.Instance.is_old_position);
        Assert.Equal(new Vector3(3f, 0f, 0f), pizzaDrag.Transform.Position);
        Assert.Empty(world.Faults);
    }

    // Which mode acts, how, and the two step counters afterwards (dessert, pizza), both starting at 2.
    [Theory]
    [InlineData("pizza recipe", 2, 3)]
    [InlineData("dessert recipe", 3, 2)]
    [InlineData("pizza TriggerCount_fun", 2, 3)]
    [InlineData("dessert TriggerCount_fun", 3, 2)]
    [InlineData("pizza nxtSceneFun", 2, 0)]
    [InlineData("dessert nxtSceneFun", 0, 2)]
    public void EachModesStepCounter_IsTouchedOnlyByItsOwnComponents(string act, int dessert, int pizza)
    {
        (TriggerScript.val, PTrigger.val) = (2, 2);

        Action run = act switch
        {
            "pizza recipe" => () => pizzaBowl.trigger_fun(null, null),
            "dessert recipe" => () => dessertBowl.trigger_fun(null, null),
            "pizza TriggerCount_fun" => pizzaEvents.TriggerCount_fun,
            "dessert TriggerCount_fun" => dessertEvents.TriggerCount_fun,
            "pizza nxtSceneFun" => pizzaEvents.nxtSceneFun,
            _ => dessertEvents.nxtSceneFun,
        };
        run();

        Assert.Equal((dessert, pizza), (TriggerScript.val, PTrigger.val));
    }

    [Fact]
    public void EachModesSpriteCounter_AdvancesAndRestartsOnItsOwn()
    {
        pizzaEvents.count_fun();
        pizzaEvents.count_fun();
        dessertEvents.count_fun();

        Assert.Equal((1, 2), (EventFun.count, PEvents.count));
        Assert.True(pizzaEvents.listofsp_count[1].Enabled);
        Assert.True(dessertEvents.listofsp_count[0].Enabled && !dessertEvents.listofsp_count[1].Enabled);

        // A new action component restarts only its own mode's counter.
        world.Obj("more dough events").AddComponent<PEvents>();
        Assert.Equal((1, 0), (EventFun.count, PEvents.count));
    }
}
