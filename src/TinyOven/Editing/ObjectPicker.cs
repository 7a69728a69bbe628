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
                            bare ??= o;
                            break;
                    }
                }
            }
        }
        return ui ?? world ?? bare;
    }

    /// <summary>The four corners of what the object shows, in canvas pixels: its UI rectangle, its sprite, or its collider.</summary>
    public static Vector2[]? Corners(Engine engine, SceneObject o)
    {
        if (o.Components.OfType<UIElement>().FirstOrDefault(u => !u.IsDestroyed) is { } e)
        {
            var r = e.CanvasRect;
            return [new(r.X, r.Y), new(r.X + r.Z, r.Y), new(r.X + r.Z, r.Y + r.W), new(r.X, r.Y + r.W)];
        }
        if (Camera.Main(engine) is not { } camera)
        {
            return null;
        }
        Vector2 lo, hi;
        if (o.Components.OfType<SpriteRenderer>().FirstOrDefault(r => r.sprite != null) is { sprite: { } s })
        {
            (lo, hi) = SpriteRect(s);
        }
        else if (o.Components.OfType<BoxCollider>().FirstOrDefault() is { } box)
        {
            lo = new Vector2(box.center.X - box.size.X / 2, box.center.Y - box.size.Y / 2);
            hi = new Vector2(box.center.X + box.size.X / 2, box.center.Y + box.size.Y / 2);
        }
        else
        {
            lo = new Vector2(-0.1f, -0.1f);
            hi = new Vector2(0.1f, 0.1f);
        }
        var m = o.Transform.LocalToWorld;
        return [.. new[] { new Vector2(lo.X, lo.Y), new Vector2(hi.X, lo.Y), new Vector2(hi.X, hi.Y), new Vector2(lo.X, hi.Y) }
            .Select(p => camera.WorldToReference(Vector3.Transform(new Vector3(p, 0), m)))];
    }

    private static ulong Key(int layer, int order, int index) =>
        ((ulong)(uint)layer << 48) | ((ulong)(uint)(order + 32768) << 32) | (uint)index;

    private static (Vector2 lo, Vector2 hi) SpriteRect(Sprite s)
    {
        float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 1f;
        var lo = new Vector2(-s.Pivot.X * s.PixelWidth / ppu, -s.Pivot.Y * s.PixelHeight / ppu);
        return (lo, lo + new Vector2(s.PixelWidth / ppu, s.PixelHeight / ppu));
    }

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
        return MathF.Abs(local.X - box.center.X) <= box.size.X / 2 && MathF.Abs(local.Y - box.center.Y) <= box.size.Y / 2;
    }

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
