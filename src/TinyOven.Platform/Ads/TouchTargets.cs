using System.Numerics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Ads;

/// <summary>Something a child can touch now, with the rectangle it takes on the canvas (reference pixels, y down).</summary>
public readonly record struct TouchTarget(SceneObject Object, TouchTargetKind Kind, Vector4 Rect);

public enum TouchTargetKind
{
    /// <summary>An interactable button that has something to do.</summary>
    Button,

    /// <summary>An enabled collider whose object takes presses (a drag, a tap spot); the box that encloses it.</summary>
    Collider,
}

/// <summary>
/// Every place a press would do something, as the pointer sees them: what must stay clear of whatever lies
/// over the game (an ad banner). A button with no handler only swallows presses (an overlay), so it is left
/// out; so is a trigger zone that only waits for a dragged thing.
/// </summary>
public static class TouchTargets
{
    public static void Collect(Engine engine, List<TouchTarget> into)
    {
        var canvas = new Vector2(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight);
        var camera = Camera.Main(engine);
        var roots = engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], Vector2.Zero, canvas, camera, into);
        }
        var survivors = engine.Scenes.Survivors;
        for (int i = 0; i < survivors.Count; i++)
        {
            Walk(survivors[i], Vector2.Zero, canvas, camera, into);
        }
    }

    /// <summary>Overlap with positive area: rectangles that only touch along an edge share nothing a finger can hit.</summary>
    public static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W;

    private static void Walk(SceneObject obj, Vector2 shift, Vector2 canvas, Camera? camera, List<TouchTarget> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var comps = obj.Components;
        var childShift = shift;
        bool takesPresses = PointerSystem.AnyTakesPresses(obj);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (c is UIElement e)
            {
                childShift += e.childShift;
                if (e is Button { IsActiveAndEnabled: true, interactable: true } b && b.HasHandlers)
                {
                    into.Add(new TouchTarget(obj, TouchTargetKind.Button, UiLayout.Rect(b, canvas, shift)));
                }
            }
            else if (c is BoxCollider { IsActiveAndEnabled: true } box && takesPresses && camera != null)
            {
                into.Add(new TouchTarget(obj, TouchTargetKind.Collider, OnCanvas(box.WorldBox, camera)));
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i].Owner, childShift, canvas, camera, into);
        }
    }

    private static Vector4 OnCanvas(in WorldBox box, Camera camera)
    {
        var ext = box.Extent;
        var a = camera.WorldToReference(new Vector3(box.Center - ext, 0f));
        var b = camera.WorldToReference(new Vector3(box.Center + ext, 0f));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
