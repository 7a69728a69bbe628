using System.Collections.Concurrent;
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

    private ComponentRegistry(IEnumerable<Assembly> assemblies)
    {
        var fullNames = new Dictionary<string, Type>(StringComparer.Ordinal);
        var seen = new HashSet<Assembly>();
        foreach (var asm in assemblies)
        {
            if (!seen.Add(asm) || !SeesPlatform(asm))
            {
                continue;
            }
            foreach (var t in TypesOf(asm))
            {
                if (t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)
                    || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }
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

    /// <summary>The component classes of every loaded assembly that sees the platform, of the entry program's references, and of <paramref name="extra"/>.</summary>
    public static ComponentRegistry FromLoadedAssemblies(IEnumerable<Assembly>? extra = null)
    {
        var list = new List<Assembly> { typeof(Component).Assembly };
        var entry = Assembly.GetEntryAssembly();
        if (entry != null)
        {
            list.Add(entry);
            // Referenced assemblies load lazily; the game's may not be loaded yet when content is read.
            foreach (var name in entry.GetReferencedAssemblies())
            {
                if (name.Name is { } n && n.StartsWith("TinyOven", StringComparison.Ordinal))
                {
                    try
                    {
                        list.Add(Assembly.Load(name));
                    }
                    catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                    {
                        // A reference that is not shipped beside the program has no components to offer.
                    }
                }
            }
        }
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

    public IEnumerable<Type> Types => byName.Values.Distinct();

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

    private static bool SeesPlatform(Assembly asm)
    {
        var platform = typeof(Component).Assembly;
        if (asm == platform)
        {
            return true;
        }
        if (asm.IsDynamic)
        {
            return false;
        }
        string platformName = platform.GetName().Name!;
        return asm.GetReferencedAssemblies().Any(r => r.Name == platformName);
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
