/*
 * Finds the scene object under a canvas point and works out the rectangle to draw around a chosen
 * one. Pick makes one pass over the active objects, keeping a best hit for each of three kinds,
 * and ranks the kinds only at the end. UI is compared in canvas coordinates, while sprites and
 * colliders need the main camera to turn the point into a world position. Outline goes the other
 * way, taking local corners through the object's matrix and the camera back to the canvas. Both
 * use SpriteRect, so a sprite's outline matches the area that can be picked.
 */
using System.Numerics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Editing;

/// <summary>
/// What is under a point of the canvas as it is drawn: a UI element first (the canvas draws over the
/// world, the last drawn on top), else the world sprite drawn in front, else a collider that has no
/// picture. Inactive objects are passed over.
/// </summary>
public static class ObjectPicker
{
    /// <summary>
    /// Null when nothing is hit. Without a main camera only UI can be found, and the zero point
    /// that stands in for the world position is not used.
    /// </summary>
    public static SceneObject? Pick(Engine engine, Vector2 reference)
    {
        SceneObject? ui = null, world = null, bare = null;
        ulong best = 0;
        var camera = Camera.Main(engine);
        var point = camera?.ReferenceToWorld(reference) ?? Vector3.Zero;
        int index = 0;
        foreach (var root in engine.Scenes.AllRoots())
        {
            foreach (var o in Walk(root))
            {
                // Counts objects in walk order, parents before children, and so settles ties
                // between sprites of equal layer and order.
                index++;
                foreach (var c in o.Components)
                {
                    if (c.IsDestroyed || !c.Enabled)
                    {
                        continue;
                    }
                    switch (c)
                    {
                        case UIElement e when UiLayout.Contains(e.CanvasRect, reference):
                            // Each later hit replaces the one before, so the last in walk order
                            // wins.
                            ui = o;
                            break;
                        case SpriteRenderer r when camera != null && r.sprite is { } s && Inside(o, s, point):
                            ulong key = Key(engine.Project.SortingLayerIndex(r.sortingLayerName), r.sortingOrder, index);
                            if (world is null || key >= best)
                            {
                                world = o;
                                best = key;
                            }
                            break;
                        case BoxCollider box when camera != null && InsideBox(o, box, point):
                            // Here the first hit is kept, as colliders have no drawing order to
                            // compare.
                            bare ??= o;
                            break;
                    }
                }
            }
        }
        return ui ?? world ?? bare;
    }

    /// <summary>
    /// The box around what the object shows, in canvas pixels (x, y of the top-left, width, height): its UI
    /// rectangle, its sprite, or its collider. Drawn every frame while it is chosen, so it allocates nothing.
    /// </summary>
    public static Vector4? Outline(Engine engine, SceneObject o)
    {
        UIElement? ui = null;
        SpriteRenderer? sprite = null;
        BoxCollider? box = null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIElement u when !u.IsDestroyed:
                    ui ??= u;
                    break;
                case SpriteRenderer { sprite: not null } r:
                    sprite ??= r;
                    break;
                case BoxCollider b:
                    box ??= b;
                    break;
            }
        }
        // Answered before the camera is asked for, so a UI object has an outline even in a scene
        // without one.
        if (ui != null)
        {
            return ui.CanvasRect;
        }
        if (Camera.Main(engine) is not { } camera)
        {
            return null;
        }
        // An object with neither sprite nor collider gets a square of 0.2 units around its origin,
        // so there is still something to show.
        var (lo, hi) = sprite is { sprite: { } s } ? SpriteRect(s)
            : box != null ? (new Vector2(box.center.X - box.size.X / 2, box.center.Y - box.size.Y / 2), new Vector2(box.center.X + box.size.X / 2, box.center.Y + box.size.Y / 2))
            : (new Vector2(-0.1f, -0.1f), new Vector2(0.1f, 0.1f));
        // All four corners are needed because the object may be turned. For a unit square turned
        // by 45 degrees, lo and hi alone land straight above each other and give a width of 0,
        // where the true width is about 1.41.
        var m = o.Transform.LocalToWorld;
        var a = camera.WorldToReference(Vector3.Transform(new Vector3(lo.X, lo.Y, 0), m));
        var b2 = camera.WorldToReference(Vector3.Transform(new Vector3(hi.X, lo.Y, 0), m));
        var c = camera.WorldToReference(Vector3.Transform(new Vector3(hi.X, hi.Y, 0), m));
        var d = camera.WorldToReference(Vector3.Transform(new Vector3(lo.X, hi.Y, 0), m));
        var min = Vector2.Min(Vector2.Min(a, b2), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b2), Vector2.Max(c, d));
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Packs the sort into one number: layer from bit 48 up, order in the 16 bits below it, index
    /// in the low 32. Adding 32768 keeps negative orders in sequence (-1 becomes 32767, 0 becomes
    /// 32768). The order must lie between -32768 and 32767 to stay within its bits.
    /// </summary>
    private static ulong Key(int layer, int order, int index) =>
        ((ulong)(uint)layer << 48) | ((ulong)(uint)(order + 32768) << 32) | (uint)index;

    /// <summary>
    /// The sprite's corners in local units, with the pivot, a fraction of its size, at the origin.
    /// 200 by 100 pixels at 100 per unit with pivot (0.5, 0.5) gives (-1, -0.5) to (1, 0.5). A
    /// PixelsPerUnit of 0 or less counts as 1, which avoids dividing by zero.
    /// </summary>
    private static (Vector2 lo, Vector2 hi) SpriteRect(Sprite s)
    {
        float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 1f;
        var lo = new Vector2(-s.Pivot.X * s.PixelWidth / ppu, -s.Pivot.Y * s.PixelHeight / ppu);
        return (lo, lo + new Vector2(s.PixelWidth / ppu, s.PixelHeight / ppu));
    }

    /// <summary>
    /// Brings the point into the object's own space, where the rectangle is upright whatever the
    /// rotation or scale. The point takes the object's depth first, so its own z plays no part. A
    /// matrix without an inverse, such as one with a zero scale, is never hit.
    /// </summary>
    private static bool Inside(SceneObject o, Sprite s, Vector3 world)
    {
        if (!Matrix4x4.Invert(o.Transform.LocalToWorld, out var inverse))
        {
            return false;
        }
        var local = Vector3.Transform(new Vector3(world.X, world.Y, o.Transform.Position.Z), inverse);
        var (lo, hi) = SpriteRect(s);
        return local.X >= lo.X && local.Y >= lo.Y && local.X <= hi.X && local.Y <= hi.Y;
    }

    private static bool InsideBox(SceneObject o, BoxCollider box, Vector3 world)
    {
        if (!Matrix4x4.Invert(o.Transform.LocalToWorld, out var inverse))
        {
            return false;
        }
        var local = Vector3.Transform(new Vector3(world.X, world.Y, o.Transform.Position.Z), inverse);
        // Only width and height are compared, not depth, and the edges count as inside: center 1
        // and size 2 cover 0 to 2.
        return MathF.Abs(local.X - box.center.X) <= box.size.X / 2 && MathF.Abs(local.Y - box.center.Y) <= box.size.Y / 2;
    }

    /// <summary>
    /// An inactive or destroyed object ends its whole branch, so children are not reached even when
    /// they are active themselves.
    /// </summary>
    private static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        if (!root.ActiveSelf || root.IsDestroyed)
        {
            yield break;
        }
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var o in Walk(child.Owner))
            {
                yield return o;
            }
        }
    }
}
