using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Pizza;

/// <summary>
/// The kit's test world (every class-wide value back at its start) with the
/// scenes that the pizza scene components load by name, each empty.
/// </summary>
internal sealed class PizzaSceneWorld
{
    public PizzaSceneWorld()
    {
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
