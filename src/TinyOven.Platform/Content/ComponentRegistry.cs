using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using TinyOven.Platform.Data;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Content;

/// <summary>
/// Every component class that scene files may name. Engine classes (namespace TinyOven.*) go by their
/// class name ("SpriteRenderer"); game classes by their full name ("Drag", "pizza.Drag"). Every class is
/// also reachable by its full .NET name, which settles a name that two classes share.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> clashes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, TypeBinding> bindings = new();

    private readonly Dictionary<Type, ComponentEntry> entries = [];

    private ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        var fullNames = new Dictionary<string, Type>(StringComparer.Ordinal);
        var seen = new HashSet<Assembly>();
        foreach (var asm in assemblies)
        {
            if (!seen.Add(asm) || ComponentTableAttribute.Of(asm) is not { } table)
            {
                continue;
            }
            foreach (var entry in table.Entries)
            {
                var t = entry.Type;
                entries[t] = entry;
                fullNames[DotName(t)] = t;
                string name = SceneName(t);
                if (clashes.TryGetValue(name, out var list))
                {
                    list.Add(t);
                }
                else if (byName.Remove(name, out var other))
                {
                    clashes[name] = [other, t];
                }
                else
                {
                    byName[name] = t;
                }
            }
        }
        foreach (var (name, t) in fullNames)
        {
            byName.TryAdd(name, t);
        }
    }

    /// <summary>The component classes of every loaded assembly that has a table of them, and of <paramref name="extra"/>.</summary>
    public static ComponentRegistry FromLoadedAssemblies(IEnumerable<Assembly>? extra = null)
    {
        var list = new List<Assembly> { typeof(Component).Assembly };
        list.AddRange(AppDomain.CurrentDomain.GetAssemblies());
        if (extra != null)
        {
            list.AddRange(extra);
        }
        return new ComponentRegistry(list);
    }

    /// <summary>Exactly the platform's classes and those of the given assemblies.</summary>
    public static ComponentRegistry Of(params Assembly[] assemblies) =>
        new([typeof(Component).Assembly, .. assemblies]);

    /// <summary>The name a scene file uses for a component class.</summary>
    public static string SceneName(Type t) =>
        t.Namespace is { } ns && (ns == "TinyOven" || ns.StartsWith("TinyOven.", StringComparison.Ordinal)) ? t.Name : DotName(t);

    public IEnumerable<Type> Types => entries.Keys;

    /// <summary>A new component of a class this registry resolved.</summary>
    public Component Create(Type type) => entries[type].Create();

    /// <summary>The table entry of a component class this registry holds.</summary>
    public bool TryEntry(Type type, [NotNullWhen(true)] out ComponentEntry? entry) => entries.TryGetValue(type, out entry);

    public bool TryResolve(string name, out Type type, out string error)
    {
        if (byName.TryGetValue(name, out var t))
        {
            type = t;
            error = "";
            return true;
        }
        type = typeof(Component);
        error = clashes.TryGetValue(name, out var list)
            ? $"component type '{name}' is ambiguous; write one of: {string.Join(", ", list.Select(DotName))}"
            : $"unknown component type '{name}'{NearestName.Hint(name, byName.Keys)}";
        return false;
    }

    internal TypeBinding Binding(Type t) => bindings.GetOrAdd(t, static type => new TypeBinding(type));

    private static string DotName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');
}
