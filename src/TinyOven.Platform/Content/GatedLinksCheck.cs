using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using TinyOven.Platform.Web;

namespace TinyOven.Platform.Content;

/// <summary>
/// Outside links open only through the grown-ups' gate: a button handler or an animation event that calls
/// an operation opening a link (<see cref="LinkOperations"/>) is a fault anywhere but in a list marked
/// <see cref="OutsideLinkGateAttribute"/>.
/// </summary>
internal static class GatedLinksCheck
{
    /// <summary>Every handler list of <paramref name="c"/> outside the gate, checked for link operations.</summary>
    public static void Run(Component c, TypeBinding binding, ComponentRegistry registry, Action<string, string> report)
    {
        foreach (var slot in binding.Members.Values)
        {
            if (slot.Type != typeof(List<ButtonHandler>) || slot.Info.IsDefined(typeof(OutsideLinkGateAttribute), inherit: true))
            {
                continue;
            }
            if (slot.Get(c) is not List<ButtonHandler> handlers)
            {
                continue;
            }
            foreach (var h in handlers)
            {
                if (h.component.Length > 0 && registry.TryResolve(h.component, out var type, out _) && LinkOperations.Opens(type, h.method))
                {
                    report(slot.Name, $"'{slot.Name}' on {ComponentRegistry.SceneName(c.GetType())} of '{c.Owner.Path}' calls {h.component}.{h.method}, "
                        + "which opens an outside link: bind it in a ParentGate's onPassed and call the gate's ask instead");
                }
            }
        }
    }

    /// <summary>An animation cannot wait for a grown-up: an event of its that calls a link operation is a fault.</summary>
    public static string? EventFault(Component target, string method, string controller) =>
        LinkOperations.Opens(target.GetType(), method)
            ? $"'controller' on Animator of '{target.Owner.Path}': animation controller '{controller}' has an event calling {ComponentRegistry.SceneName(target.GetType())}.{method}, "
                + "which opens an outside link: a link opens only from a ParentGate's onPassed"
            : null;
}
