using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.UI;

/// <summary>Hit testing: which button or scroll view a press lands on, found by the draw list's own walk.</summary>
public sealed partial class UISystem
{
    // Scratch for the hit walk: the topmost button and scroll view so far.
    private Button? hitButton;
    private ScrollView? hitScroll;
    private int hitButtonOrder;
    private int hitScrollOrder;
    private int walkOrder;
    private Vector2 canvas;

    /// <summary>
    /// What a press at <paramref name="point"/> (reference pixels) would be taken by on the canvas: the
    /// button it would hold (null when a scroll view or nothing takes it). False when the canvas would not
    /// take the press at all, so it goes on to the world.
    /// </summary>
    public bool TakesPressAt(Vector2 point, out Button? button)
    {
        FindHits(point);
        button = hitButton != null && (hitScroll is null || hitButtonOrder > hitScrollOrder) ? hitButton : null;
        bool taken = hitButton != null || hitScroll != null;
        hitButton = null;
        hitScroll = null;
        return taken;
    }

    /// <summary>The button a press at this canvas point would land on (switched off or not), or null.</summary>
    public Button? ButtonAt(Vector2 referencePoint)
    {
        FindHits(referencePoint);
        var found = hitButton;
        hitButton = null;
        hitScroll = null;
        return found;
    }

    private void FindHits(Vector2 point)
    {
        hitButton = null;
        hitScroll = null;
        walkOrder = 0;
        canvas = new Vector2(Engine.Project.ReferenceWidth, Engine.Project.ReferenceHeight);
        var roots = Engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], Vector2.Zero, point);
        }
        var survivors = Engine.Scenes.Survivors;
        for (int i = 0; i < survivors.Count; i++)
        {
            Walk(survivors[i], Vector2.Zero, point);
        }
    }

    // The same walk and shifts as the draw list, so the hit element is the one drawn on top.
    private void Walk(SceneObject obj, Vector2 shift, Vector2 point)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var comps = obj.Components;
        var childShift = shift;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIElement e || e.IsDestroyed)
            {
                continue;
            }
            childShift += e.childShift;
            if (!e.IsActiveAndEnabled)
            {
                continue;
            }
            walkOrder++;
            if (e is Button b && UiLayout.Contains(UiLayout.Rect(b, canvas, shift), point))
            {
                hitButton = b;
                hitButtonOrder = walkOrder;
            }
            else if (e is ScrollView s && UiLayout.Contains(UiLayout.Rect(s, canvas, shift), point))
            {
                hitScroll = s;
                hitScrollOrder = walkOrder;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Walk(children[i].Owner, childShift, point);
        }
    }

    private static bool IsAncestor(SceneObject ancestor, SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Owner == ancestor)
            {
                return true;
            }
        }
        return false;
    }
}
