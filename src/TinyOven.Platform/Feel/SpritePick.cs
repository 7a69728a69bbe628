using System.Numerics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Feel;

/// <summary>
/// What a finger landed on when no collider took the press: the topmost drawn sprite under the point
/// (scenery on the project's first sorting layer does not count), lifted to the nearest object above it
/// that has a box collider, switched on or not, so a tap on the bowl's front picture wiggles the bowl and
/// a tap on an ingredient whose turn has not come wiggles that ingredient. Walks the scene once per such
/// tap, never per frame.
/// </summary>
internal static class SpritePick
{
    public static SceneObject? At(Engine engine, Vector2 point)
    {
        SpriteRenderer? best = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        var roots = engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Visit(engine, roots[i], point, ref best, ref bestLayer, ref bestOrder);
        }
        if (best is null)
        {
            return null;
        }
        for (var t = best.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<BoxCollider>() != null)
            {
                return t.Owner;
            }
        }
        return best.Owner;
    }

    private static void Visit(Engine engine, SceneObject obj, Vector2 point, ref SpriteRenderer? best, ref int bestLayer, ref int bestOrder)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var r = obj.GetComponent<SpriteRenderer>();
        if (r is { sprite: { } sprite } && r.IsActiveAndEnabled && r.color.A > 0.05f)
        {
            int layer = engine.Project.SortingLayerIndex(r.sortingLayerName);
            if (layer > 0 && (layer > bestLayer || (layer == bestLayer && r.sortingOrder >= bestOrder)) && Covers(r, sprite, point))
            {
                best = r;
                bestLayer = layer;
                bestOrder = r.sortingOrder;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(engine, children[i].Owner, point, ref best, ref bestLayer, ref bestOrder);
        }
    }

    private static bool Covers(SpriteRenderer r, Sprite sprite, Vector2 point)
    {
        if (!Matrix4x4.Invert(r.Transform.LocalToWorld, out var toLocal))
        {
            return false;
        }
        var local = Vector3.Transform(new Vector3(point, 0f), toLocal);
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
        return local.X >= x0 && local.X <= x0 + size.X && local.Y >= y0 && local.Y <= y0 + size.Y;
    }
}
