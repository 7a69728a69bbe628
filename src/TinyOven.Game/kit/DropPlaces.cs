using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;

/// <summary>
/// Where a held thing can be dropped when the game is played with keys or a switch: every object one of
/// whose contact recipes (the dessert's or the pizza's) names it as its pair, with its trigger switched
/// on. The focus offers these and carries the thing into them as a finger would, so the recipe runs as it
/// does for a finger.
/// </summary>
public sealed class DropPlaces
{
    // Scratch for one engine's frame: looked through while something is held, so it is kept, not made anew.
    private readonly List<TriggerScript> dessert = [];
    private readonly List<pizza.TriggerScript> pizzas = [];

    public void Of(SceneObject held, List<SceneObject> into)
    {
        var colliders = held.Engine.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.Owner == held || into.Contains(c.Owner))
            {
                continue;
            }
            if (Takes(c.Owner, held))
            {
                into.Add(c.Owner);
            }
        }
    }

    private bool Takes(SceneObject owner, SceneObject held)
    {
        dessert.Clear();
        owner.GetComponents(dessert);
        foreach (var t in dessert)
        {
            if (t.IsActiveAndEnabled && ContactPair.Matches((int)t.triggermode, owner, held, t.parent_name, t.child_name))
            {
                return true;
            }
        }
        pizzas.Clear();
        owner.GetComponents(pizzas);
        foreach (var t in pizzas)
        {
            if (t.IsActiveAndEnabled && ContactPair.Matches((int)t.triggermode, owner, held, t.parent_name, t.child_name))
            {
                return true;
            }
        }
        return false;
    }
}
