using TinyOven.Game.Tests.Kit;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>A kit world with the pizza mode's class-wide state back at its start as well as the dessert mode's.</summary>
internal static class PizzaWorld
{
    public static KitWorld Create()
    {
        var world = new KitWorld();
        pizza.TriggerScript.val = 0;
        pizza.EventFun.count = 0;
        pizza.GameManager.instance = null;
        return world;
    }
}
