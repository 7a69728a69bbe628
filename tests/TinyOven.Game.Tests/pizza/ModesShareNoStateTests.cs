/*
 * Drives the dessert and pizza versions of the drag, trigger and event components in one scene and
 * compares their static state. The constructor builds both kits before each test case. A test then
 * acts on one kit through world.Press, world.Touch or an animation action, and reads the saved
 * position or the counters of both. The checks work in pairs: the kit acted on must change, and
 * the other must keep its value.
 */
using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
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
    /// <summary>
    /// Set by the field initialiser, which runs before the constructor body that loads the scene
    /// into it.
    /// </summary>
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
            // The egg and the salt stand six units apart, so a press at one position can't land on
            // the other's collider.
            var egg = world.Obj("egg", at: new Vector3(-3f, 0f, 0f));
            egg.AddComponent<BoxCollider>();
            dessertDrag = egg.AddComponent<Drag>();
            var salt = world.Obj("salt", at: new Vector3(3f, 0f, 0f));
            salt.AddComponent<BoxCollider>();
            pizzaDrag = salt.AddComponent<PDrag>();
            // Each bowl carries its own object name as parent_name and the name of its kit's
            // ingredient as child_name, so the two recipes have no name in common.
            dessertBowl = Bowl<TriggerScript>("cake bowl", -6f);
            (dessertBowl.parent_name, dessertBowl.child_name, dessertBowl.count) = ("cake bowl", "egg", 1);
            pizzaBowl = Bowl<PTrigger>("dough bowl", 6f);
            (pizzaBowl.parent_name, pizzaBowl.child_name, pizzaBowl.count) = ("dough bowl", "salt", 1);
            dessertEvents = world.With<EventFun>("cake events");
            pizzaEvents = world.With<PEvents>("dough events");
            // One loop serves both classes, because nameof gives the bare method name and the two
            // classes name these three methods alike.
            foreach (var events in new Component[] { dessertEvents, pizzaEvents })
            {
                world.Keyframes(events.Owner, nameof(EventFun.TriggerCount_fun), nameof(EventFun.nxtSceneFun), nameof(EventFun.count_fun));
            }
            // Three sprites for each kit are enough for the two count_fun calls made below without
            // reaching the end of a list.
            for (int i = 0; i < 3; i++)
            {
                dessertEvents.listofsp_count.Add(Hidden($"batter {i}"));
                pizzaEvents.listofsp_count.Add(Hidden($"dough {i}"));
            }
        });
    }

    /// <summary>
    /// Sets the bowl three units above the ingredients, so nothing touches it until a test calls
    /// world.Touch.
    /// </summary>
    private T Bowl<T>(string name, float x) where T : Component, new()
    {
        var bowl = world.Obj(name, at: new Vector3(x, 3f, 0f));
        bowl.AddComponent<BoxCollider>().isTrigger = true;
        return bowl.AddComponent<T>();
    }

    /// <summary>
    /// Looks for the Animator on the component's own object, so an action reaches one kit only. The
    /// action must be one of the names registered through Keyframes in the constructor.
    /// </summary>
    private void Fire(Component events, string action) => world.Fire(events.GetComponent<Animator>()!, action);

    /// <summary>
    /// The sprite starts switched off, so finding it enabled later proves that count_fun did it.
    /// </summary>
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
        // Reads the lower-case member, which must still be null after a pizza press; the later
        // checks go through Instance, once a dessert press has taken place.
        Assert.Null(GameManager.instance);

        world.Release();
        world.Press(dessertDrag, -3f, 0f);
        world.Release();

        Assert.Equal(new Vector3(-3f, 0f, 0f), GameManager.Instance.is_old_position);
        // Repeated after the dessert press, since a shared hold would now contain (-3, 0, 0).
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

        // This only picks the action; nothing happens before run(). Both counters are at 2, so a
        // step to 3 and a restart to 0 each differ from an untouched counter. The last arm takes
        // any text not listed above it, so a new act needs its own arm.
        Action run = act switch
        {
            "pizza recipe" => () => world.Touch(pizzaDrag.Owner, pizzaBowl.Owner),
            "dessert recipe" => () => world.Touch(dessertDrag.Owner, dessertBowl.Owner),
            "pizza TriggerCount_fun" => () => Fire(pizzaEvents, nameof(PEvents.TriggerCount_fun)),
            "dessert TriggerCount_fun" => () => Fire(dessertEvents, nameof(EventFun.TriggerCount_fun)),
            "pizza nxtSceneFun" => () => Fire(pizzaEvents, nameof(PEvents.nxtSceneFun)),
            _ => () => Fire(dessertEvents, nameof(EventFun.nxtSceneFun)),
        };
        run();

        Assert.Equal((dessert, pizza), (TriggerScript.val, PTrigger.val));
    }

    [Fact]
    public void EachModesSpriteCounter_AdvancesAndRestartsOnItsOwn()
    {
        // The calls are uneven on purpose: two for pizza and one for dessert must give 2 and 1,
        // where a shared counter would show 3 on both sides.
        Fire(pizzaEvents, nameof(PEvents.count_fun));
        Fire(pizzaEvents, nameof(PEvents.count_fun));
        Fire(dessertEvents, nameof(EventFun.count_fun));

        Assert.Equal((1, 2), (EventFun.count, PEvents.count));
        // The second call enables index 1, so each call shows the sprite at the count it found
        // before adding one.
        Assert.True(pizzaEvents.listofsp_count[1].Enabled);
        Assert.True(dessertEvents.listofsp_count[0].Enabled && !dessertEvents.listofsp_count[1].Enabled);

        // A new action component restarts only its own mode's counter.
        world.Obj("more dough events").AddComponent<PEvents>();
        // No frame is run in between: adding the component to a loaded scene restarts the pizza
        // count from 2 to 0 at once, and the dessert count stays at 1.
        Assert.Equal((1, 0), (EventFun.count, PEvents.count));
    }
}
