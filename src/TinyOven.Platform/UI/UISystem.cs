using System.Globalization;
using System.Numerics;
using System.Reflection;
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
public sealed class UISystem : IFrameSystem, IUiPointerTarget
{
    /// <summary>Reference pixels a press on a button in a scroll view may wander before it scrolls instead.</summary>
    public const float ScrollSlop = 24f;

    private static readonly Dictionary<(Type, string), MethodInfo[]> MethodCache = [];

    private Button? heldButton;
    private ScrollView? scroll;
    private ScrollView? scrollBehindButton;
    private Vector2 pressPoint;
    private Vector2 contentAtPress;

    // Scratch for the hit walk: the topmost button and scroll view so far.
    private Button? hitButton;
    private ScrollView? hitScroll;
    private int hitButtonOrder;
    private int hitScrollOrder;
    private int walkOrder;
    private Vector2 canvas;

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

    /// <summary>Runs the button's handlers and its Clicked event as a click would (scripts and tests use it).</summary>
    public void Click(Button button)
    {
        Run(button, "button", button.onClick, "onClick");
        Engine.Faults.Run(button, "Clicked", button.RaiseClicked);
    }

    /// <summary>
    /// Runs a designer-set list of calls held by <paramref name="source"/> (a button's onClick, or any
    /// component's list of the same handlers) in order, each inside the fault barrier, as a click would.
    /// </summary>
    public void Run(Component source, string kind, List<ButtonHandler> handlers, string listName)
    {
        int count = handlers.Count;
        for (int i = 0; i < count && i < handlers.Count; i++)
        {
            var h = handlers[i];
            string slot = listName + "[" + i + "]";
            Engine.Faults.Run(source, slot, () => Invoke(source, kind, h, slot));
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

    private void Invoke(Component source, string kind, ButtonHandler h, string slot)
    {
        if (h.target is null || h.target.IsDestroyed)
        {
            Engine.EngineLog.Write($"ui: {kind} '{source.Owner.Path}': handler '{h.method}' has no target");
            return;
        }
        if (h.method == "SetActive")
        {
            if (!TryParseBool(h.argument, out bool on))
            {
                Engine.EngineLog.Write($"ui: {kind} '{source.Owner.Path}': SetActive on '{h.target.Path}' needs true or false, not '{h.argument}'");
                return;
            }
            h.target.SetActive(on);
            return;
        }
        var comps = h.target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !TypeMatches(c.GetType(), h.component))
            {
                continue;
            }
            var methods = Methods(c.GetType(), h.method);
            if (methods.Length == 0)
            {
                continue;
            }
            if (TryBind(methods, h.argument, out var method, out var args))
            {
                try
                {
                    method.Invoke(c, args);
                }
                catch (TargetInvocationException e)
                {
                    // The fault is the handler's component's, so the log names it and its object, not the list's holder.
                    Engine.Faults.Report(e, c, $"{h.method} ({slot} of {kind} '{source.Owner.Path}')");
                }
                return;
            }
            Engine.EngineLog.Write($"ui: {kind} '{source.Owner.Path}': {c.GetType().Name}.{h.method} on '{h.target.Path}' cannot take the argument '{h.argument}'");
            return;
        }
        string on2 = string.IsNullOrEmpty(h.component) ? "" : h.component + ".";
        Engine.EngineLog.Write($"ui: {kind} '{source.Owner.Path}': no public method {on2}{h.method} with no argument or one int, float, string or bool on '{h.target.Path}'");
    }

    private static bool TypeMatches(Type t, string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return true;
        }
        return t.Name == name || t.FullName == name || (t.FullName?.EndsWith("." + name, StringComparison.Ordinal) ?? false);
    }

    private static MethodInfo[] Methods(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var found))
            {
                var list = new List<MethodInfo>();
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition)
                    {
                        continue;
                    }
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && IsArgumentType(ps[0].ParameterType)))
                    {
                        list.Add(m);
                    }
                }
                found = [.. list];
                MethodCache[(type, name)] = found;
            }
            return found;
        }
    }

    private static bool IsArgumentType(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool);

    private static bool TryBind(MethodInfo[] methods, string? argument, out MethodInfo method, out object?[]? args)
    {
        // No argument in data: the parameterless overload, else a one-argument one with the type's zero value.
        if (argument is null)
        {
            foreach (var m in methods)
            {
                if (m.GetParameters().Length == 0)
                {
                    method = m;
                    args = null;
                    return true;
                }
            }
        }
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && TryParse(ps[0].ParameterType, argument, out var value))
            {
                method = m;
                args = [value];
                return true;
            }
        }
        foreach (var m in methods)
        {
            if (m.GetParameters().Length == 0)
            {
                method = m;
                args = null;
                return true;
            }
        }
        method = null!;
        args = null;
        return false;
    }

    private static bool TryParse(Type t, string? text, out object? value)
    {
        value = null;
        if (t == typeof(string))
        {
            value = text ?? "";
            return true;
        }
        if (t == typeof(int))
        {
            if (text is null)
            {
                value = 0;
                return true;
            }
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
            {
                value = i;
                return true;
            }
            return false;
        }
        if (t == typeof(float))
        {
            if (text is null)
            {
                value = 0f;
                return true;
            }
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            {
                value = f;
                return true;
            }
            return false;
        }
        if (t == typeof(bool))
        {
            if (text is null)
            {
                value = false;
                return true;
            }
            if (TryParseBool(text, out bool b))
            {
                value = b;
                return true;
            }
        }
        return false;
    }

    private static bool TryParseBool(string? text, out bool value)
    {
        value = false;
        if (text is null)
        {
            return false;
        }
        if (bool.TryParse(text, out value))
        {
            return true;
        }
        if (text == "1" || text == "0")
        {
            value = text == "1";
            return true;
        }
        return false;
    }
}
