using System.Numerics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.UI;

/// <summary>
/// The canvas side of the pointer. A press goes to the topmost (last drawn) active, enabled button or
/// scroll view under it; a click is a release over the same button it was pressed on. A press on a
/// button inside a scroll view becomes a scroll once the pointer has moved far enough, and then does
/// not click. Handlers run in order, each inside the fault barrier, then the button's Clicked event.
/// Made after the pointer system, it becomes the pointer's UI by itself. The back key (Escape) clicks
/// the topmost shown, interactable button marked <see cref="Button.backKey"/>, and nothing when there
/// is none: a scene opts in by marking its back or exit button.
/// </summary>
public sealed partial class UISystem : IFrameSystem, IUiPointerTarget
{
    /// <summary>Reference pixels a press on a button in a scroll view may wander before it scrolls instead.</summary>
    public const float ScrollSlop = 24f;

    private Button? heldButton;
    private ScrollView? scroll;
    private ScrollView? scrollBehindButton;
    private Vector2 pressPoint;
    private Vector2 contentAtPress;

    public UISystem(Engine engine)
    {
        Engine = engine;
        if (engine.GetSystem<PointerSystem>() is { Ui: null } pointer)
        {
            pointer.Ui = this;
        }
    }

    public Engine Engine { get; }

    public void BeforeUpdate(Engine engine)
    {
        if (engine.GetSystem<PointerSystem>() is { BackPressed: true } && BackButton() is { } back)
        {
            Click(back);
        }
    }

    /// <summary>The button the back key presses now: the last drawn (topmost) shown, interactable one marked for it.</summary>
    public Button? BackButton()
    {
        Button? found = null;
        var roots = Engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            FindBack(roots[i], ref found);
        }
        var survivors = Engine.Scenes.Survivors;
        for (int i = 0; i < survivors.Count; i++)
        {
            FindBack(survivors[i], ref found);
        }
        return found;
    }

    private static void FindBack(SceneObject obj, ref Button? found)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { backKey: true, interactable: true } b && b.IsActiveAndEnabled && !b.IsDestroyed)
            {
                found = b;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FindBack(children[i].Owner, ref found);
        }
    }

    public bool PressWasDead { get; private set; }

    public bool Press(Vector2 referencePoint)
    {
        Cancel();
        PressWasDead = false;
        FindHits(referencePoint);
        pressPoint = referencePoint;
        if (hitButton != null && (hitScroll is null || hitButtonOrder > hitScrollOrder))
        {
            heldButton = hitButton;
            heldButton.IsHeld = heldButton.interactable;
            PressWasDead = !heldButton.interactable;
            scrollBehindButton = hitScroll != null && IsAncestor(hitScroll.Owner, hitButton.Owner) ? hitScroll : null;
            if (scrollBehindButton?.content is { } c)
            {
                contentAtPress = c.position;
            }
            hitButton = null;
            hitScroll = null;
            return true;
        }
        if (hitScroll != null)
        {
            BeginScroll(hitScroll);
            hitButton = null;
            hitScroll = null;
            return true;
        }
        return false;
    }

    public void Drag(Vector2 referencePoint)
    {
        if (heldButton != null && scrollBehindButton != null && Vector2.Distance(referencePoint, pressPoint) > ScrollSlop)
        {
            heldButton.IsHeld = false;
            heldButton = null;
            var s = scrollBehindButton;
            scrollBehindButton = null;
            if (s.IsActiveAndEnabled && s.content != null)
            {
                scroll = s;
                contentAtPress = s.content.position;
            }
        }
        if (scroll is { content: { } content } && scroll.IsActiveAndEnabled && !scroll.IsDestroyed)
        {
            scroll.ScrollTo(contentAtPress + (referencePoint - pressPoint));
        }
    }

    public void Release(Vector2 referencePoint)
    {
        var button = heldButton;
        Cancel();
        if (button is null || !button.IsActiveAndEnabled || button.IsDestroyed || !button.interactable)
        {
            return;
        }
        if (UiLayout.Contains(button.CanvasRect, referencePoint))
        {
            Click(button);
        }
    }

    public void ComponentDestroyed(Component component)
    {
        if (component == heldButton || component == scroll || component == scrollBehindButton)
        {
            Cancel();
        }
    }

    private void Cancel()
    {
        if (heldButton != null)
        {
            heldButton.IsHeld = false;
        }
        heldButton = null;
        scroll = null;
        scrollBehindButton = null;
    }

    private void BeginScroll(ScrollView s)
    {
        if (s.content is null)
        {
            scroll = null;
            return;
        }
        scroll = s;
        contentAtPress = s.content.position;
    }
}
