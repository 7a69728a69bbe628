using TinyOven.Game.Tests.Kit;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>A kit world for the pizza kit's tests (every class-wide value of both modes is back at its start).</summary>
internal static class PizzaWorld
{
    public static KitWorld Create()
    {
        return new KitWorld();
    }
}
