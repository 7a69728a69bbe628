using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>
/// The kit's test world with the pizza scenes' class-wide state back at its start values and the
/// scenes that the pizza scene components load by name, each empty.
/// </summary>
internal sealed class PizzaSceneWorld
{
    public PizzaSceneWorld()
    {
        pizza.Scene6.sp_inc = 11;
        pizza.Scene6.value = 0;
        pizza.Scene6.instance = null;
        Scene8.value = 0;
        Scene8.instance = null;
        Scene9.sp_inc = 11;
        Scene9.value = 0;
        Scene9.instance = null;
        Kit = new KitWorld();
        var named = new CodeSceneSource();
        foreach (var name in new[] { "Scene06", "Scene07", "Scene08", "Scene09", "MainSelection" })
        {
            named.Add(name, (_, _) => { });
        }
        Kit.Engine.Scenes.AddSource(named);
    }

    public KitWorld Kit { get; }

    public SceneObject? Survivor(string name) => Kit.Engine.Scenes.Survivors.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);
}
