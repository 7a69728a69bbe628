using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.UI;

/// <summary>
/// The calls a click makes: a button's handlers in order, each inside the fault barrier, then its
/// Clicked event. Each handler runs the call bound when its scene was built (see <see cref="MethodBinder"/>),
/// and refuses at a click exactly what loading refuses.
/// </summary>
public sealed partial class UISystem
{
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

    private void Invoke(Component source, string kind, ButtonHandler h, string slot)
    {
        if (h.target is null || h.target.IsDestroyed)
        {
            Engine.EngineLog.Write($"ui: {kind} '{source.Owner.Path}': handler '{h.method}' has no target");
            return;
        }
        if (h.OnObject)
        {
            if (ButtonHandler.ObjectCall(h.method, h.argument, out bool on) is { } why)
            {
                Engine.EngineLog.Write($"ui: {kind} '{source.Owner.Path}': {why} (on '{h.target.Path}')");
                return;
            }
            h.target.SetActive(on);
            return;
        }
        var comps = h.target.Components;
        string? refusal = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !h.Names(c.GetType()))
            {
                continue;
            }
            var bound = h.Bind(c.GetType());
            if (bound.Call is { } call)
            {
                try
                {
                    if (call.Invoke(c) is { } routine)
                    {
                        c.StartSequence(routine);
                    }
                }
                catch (Exception e)
                {
                    // The fault is the handler's component's, so the log names it and its object, not the list's holder.
                    Engine.Faults.Report(e, c, $"{h.method} ({slot} of {kind} '{source.Owner.Path}')");
                }
                return;
            }
            refusal = bound.Refusal;
            if (bound.Found)
            {
                break;
            }
        }
        Engine.EngineLog.Write(refusal is null
            ? $"ui: {kind} '{source.Owner.Path}': '{h.target.Path}' has no {h.component}"
            : $"ui: {kind} '{source.Owner.Path}': {refusal} (on '{h.target.Path}')");
    }
}
