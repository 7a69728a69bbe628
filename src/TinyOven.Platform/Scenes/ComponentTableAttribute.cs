using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// The component classes an assembly offers to scene files, written into it while it compiles (every
/// project of the game has the table generator): a native build cannot search an assembly's types, read
/// a method's body for the scene names it loads, nor make a generic type or a delegate type at run time.
/// So the table also names the lists its classes' fields hold and the methods data may call on them.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public abstract class ComponentTableAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Assembly, Dictionary<Type, ComponentEntry>> ByAssembly = new();

    private static readonly ConcurrentDictionary<Type, Func<IList>> Lists = new();

    // By declaring class, then "Name(parameter type)"; looked up at bind time only.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Func<Component, object?, IEnumerator?>>> Calls = new();

    // By class, the names of its methods that open an outside link.
    private static readonly ConcurrentDictionary<Type, HashSet<string>> LinkOpeners = new();

    private ComponentEntry[]? entries;

    public IReadOnlyList<ComponentEntry> Entries => entries ??= Make();

    /// <summary>The table of an assembly, or null when it was compiled without one.</summary>
    public static ComponentTableAttribute? Of(Assembly assembly) => assembly.GetCustomAttribute<ComponentTableAttribute>();

    /// <summary>The entry of a component class in its own assembly's table; null for a class no scene file can name.</summary>
    public static ComponentEntry? EntryOf(Type type) => Loaded(type.Assembly).GetValueOrDefault(type);

    /// <summary>
    /// A new empty list of the type a component's field declares. A native build cannot make a generic
    /// type's constructor at run time, so each table names the lists its classes hold.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Trimming.FieldCollections)]
    public static IList NewList(Type listType)
    {
        if (!Lists.TryGetValue(listType, out var make) && listType.IsGenericType)
        {
            Loaded(listType.GetGenericArguments()[0].Assembly);
            Lists.TryGetValue(listType, out make);
        }
        return make is null ? (IList)Activator.CreateInstance(listType)! : make();
    }

    /// <summary>The compiled call of a method data may name, or null when the table has none (a private method).</summary>
    public static Func<Component, object?, IEnumerator?>? CallOf(MethodInfo method, Type? parameter)
    {
        var declarer = method.DeclaringType!;
        Loaded(declarer.Assembly);
        return Calls.TryGetValue(declarer, out var byName) && byName.TryGetValue(CallKey(method.Name, parameter), out var call) ? call : null;
    }

    /// <summary>Whether a method of that name on the class (or a base it sees) opens an outside link, by the code's calls.</summary>
    public static bool OpensLink(Type type, string method)
    {
        Loaded(type.Assembly);
        if (!LinkOpeners.TryGetValue(type, out var names))
        {
            return false;
        }
        lock (names)
        {
            return names.Contains(method);
        }
    }

    protected abstract ComponentEntry[] Make();

    /// <summary>Names a method that opens an outside link, itself or through other methods of its assembly.</summary>
    protected static void KeepLinkOpener(Type type, string method)
    {
        var names = LinkOpeners.GetOrAdd(type, static _ => []);
        lock (names)
        {
            names.Add(method);
        }
    }

    /// <summary>Names a plain data class that scene files fill in, so that a native build keeps what they set.</summary>
    protected static void KeepData([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type) =>
        GC.KeepAlive(type);

    /// <summary>Names a list type that scene files fill in or copies copy.</summary>
    protected static void KeepList<T>() => Lists.TryAdd(typeof(List<T>), static () => new List<T>());

    /// <summary>Names a method data may call, with the call compiled (the argument is the parameter's value, or null).</summary>
    protected static void KeepCall(Type declarer, string name, Type? parameter, Func<Component, object?, IEnumerator?> call)
    {
        Calls.GetOrAdd(declarer, static _ => new(StringComparer.Ordinal)).TryAdd(CallKey(name, parameter), call);
    }

    private static string CallKey(string name, Type? parameter) => $"{name}({parameter?.FullName})";

    private static Dictionary<Type, ComponentEntry> Loaded(Assembly assembly) =>
        ByAssembly.TryGetValue(assembly, out var known) ? known
            : ByAssembly.GetOrAdd(assembly, static a => Of(a)?.Entries.ToDictionary(e => e.Type) ?? []);
}
