using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.UI;

/// <summary>
/// What a click calls, from scene data: a method of a component as <see cref="MethodBinder"/> binds it
/// (no argument, or one int, float, bool, string or enum), or an object's SetActive.
/// </summary>
public sealed class ButtonHandler
{
    public SceneObject? target;

    /// <summary>The component type on the target (its scene-file name); empty for SetActive.</summary>
    public string component = "";

    /// <summary>The method name, or "SetActive".</summary>
    public string method = "";

    /// <summary>The argument as written in the scene file; its type comes from the method.</summary>
    public string? argument;

    // Set when the scene is built: the type 'component' named there, and the call bound on it. A handler
    // made in code binds at its first click. Not public, so a copied button shares them and data cannot set them.
    private string? resolvedName;
    private Type? resolvedType;
    private MethodBinding? binding;

    /// <summary>Without a component the handler calls the object itself, which only SetActive does.</summary>
    internal bool OnObject => component.Length == 0;

    /// <summary>Why an object call is refused (null when it is SetActive with true or false), as loading and a click say it.</summary>
    internal static string? ObjectCall(string method, string? argument, out bool on)
    {
        on = false;
        if (method != "SetActive")
        {
            return $"'{method}' needs a component (only SetActive works on the object itself)";
        }
        return Scalars.TryBool(argument, out on) ? null : "SetActive needs the argument true or false";
    }

    /// <summary>Keeps what loading resolved, so a click calls what the validator checked.</summary>
    internal void Resolved(Type type, MethodBinding bound)
    {
        resolvedName = component;
        resolvedType = type;
        if (bound.Call != null)
        {
            binding = bound;
        }
    }

    /// <summary>The component is one this handler names: of the type loading resolved, or by its name for a handler made in code.</summary>
    internal bool Names(Type t) =>
        resolvedType != null && resolvedName == component ? resolvedType.IsAssignableFrom(t) : NameMatches(t, component);

    /// <summary>The call on a component of type <paramref name="t"/>: the one bound at load when nothing has changed since, else bound now.</summary>
    internal MethodBinding Bind(Type t)
    {
        if (binding is { Call: { } call } b && call.Type == t && call.Name == method && call.Argument == argument)
        {
            return b;
        }
        var fresh = MethodBinder.Bind(t, method, argument);
        if (fresh.Call != null)
        {
            binding = fresh;
        }
        return fresh;
    }

    private static bool NameMatches(Type t, string name) =>
        t.Name == name || t.FullName == name || (t.FullName?.EndsWith("." + name, StringComparison.Ordinal) ?? false);
}
