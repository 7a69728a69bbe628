using System.Numerics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Physics;

/// <summary>
/// The colliders that are enabled on active objects, kept up to date by their enable and disable calls, so
/// picking and contacts never walk the scene graph. A collider gets a new serial each time it is enabled:
/// serials order contact delivery and tell a re-enabled collider from the one that left.
/// </summary>
public sealed class ColliderSet
{
    private readonly List<BoxCollider> items = [];
    private int nextSerial;

    public int Count => items.Count;

    /// <summary>In no particular order; a collider destroyed this frame is still here until the frame ends.</summary>
    public BoxCollider this[int index] => items[index];

    internal void Add(BoxCollider c)
    {
        if (c.setIndex >= 0)
        {
            return;
        }
        c.serial = ++nextSerial;
        c.setIndex = items.Count;
        items.Add(c);
    }

    internal void Remove(BoxCollider c)
    {
        int i = c.setIndex;
        if (i < 0)
        {
            return;
        }
        int last = items.Count - 1;
        var moved = items[last];
        items[i] = moved;
        moved.setIndex = i;
        items.RemoveAt(last);
        c.setIndex = -1;
    }

    /// <summary>
    /// The collider a press at this world point goes to: among the live ones whose box contains it, the
    /// nearest the camera (smallest z), then the one whose object's sprite draws on top (sorting layer, then
    /// order), then the one enabled last: in a freshly loaded scene that is the later one in the
    /// hierarchy, which is also the one drawn on top when everything else is equal.
    /// </summary>
    public BoxCollider? Pick(Vector2 worldPoint, ProjectSettings project)
    {
        BoxCollider? best = null;
        float bestZ = 0f;
        int bestLayer = 0, bestOrder = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            var box = WorldBox.Of(c);
            if (!box.Contains(worldPoint))
            {
                continue;
            }
            var (layer, order) = DrawRank(c, project);
            if (best is null || box.Z < bestZ
                || (box.Z == bestZ && (layer > bestLayer
                    || (layer == bestLayer && (order > bestOrder
                        || (order == bestOrder && c.serial > best.serial))))))
            {
                best = c;
                bestZ = box.Z;
                bestLayer = layer;
                bestOrder = order;
            }
        }
        return best;
    }

    private static (int Layer, int Order) DrawRank(BoxCollider c, ProjectSettings project)
    {
        var r = c.Owner.GetComponent<SpriteRenderer>();
        return r is { Enabled: true }
            ? (project.SortingLayerIndex(r.sortingLayerName), r.sortingOrder)
            : (int.MinValue, int.MinValue);
    }
}
