using System.Collections.Concurrent;
using System.Reflection;

namespace TinyOven.Platform.Animation;

/// <summary>
/// Finds the method an animation event names on a component type: an instance method of that name,
/// public or not, declared on the type or a base, that takes the event's argument type or, failing that,
/// no argument. An int written in the file also reaches a float parameter.
/// </summary>
internal static class EventMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // By type, then by name, one slot per argument kind. Keys of reference types only: a tuple key would
    // be generic code over a value type, which the JIT compiles while the first scene loads.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Lookup>> Cache = new();

    private sealed class Lookup
    {
        public readonly MethodInfo?[] Methods = new MethodInfo?[4];
        public readonly bool[] Known = new bool[4];
    }

    private static readonly ConcurrentDictionary<MethodInfo, Type?> ParameterTypes = new();

    public static MethodInfo? Find(Type type, string name, EventArgKind kind)
    {
        var lookup = Cache.GetOrAdd(type, static _ => new ConcurrentDictionary<string, Lookup>(StringComparer.Ordinal))
            .GetOrAdd(name, static _ => new Lookup());
        int k = (int)kind;
        if (Volatile.Read(ref lookup.Known[k]))
        {
            return lookup.Methods[k];
        }
        // Two threads may search at once; they find the same method.
        var found = Search(type, name, kind);
        lookup.Methods[k] = found;
        Volatile.Write(ref lookup.Known[k], true);
        return found;
    }

    /// <summary>The one parameter's type, or null for none; cached, as GetParameters copies its array on every call.</summary>
    public static Type? ParameterType(MethodInfo method) =>
        ParameterTypes.GetOrAdd(method, static m => m.GetParameters() is [var p] ? p.ParameterType : null);

    /// <summary>
    /// For messages when <see cref="Find"/> found nothing: "; Bowl has Count(int)" when a method of that name
    /// exists with other parameters (the event's argument is of the wrong type), else "".
    /// </summary>
    public static string NearMiss(IEnumerable<Type> types, string name)
    {
        foreach (var type in types)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags))
                {
                    if (m.Name == name && !m.IsGenericMethodDefinition)
                    {
                        var ps = string.Join(", ", Array.ConvertAll(m.GetParameters(), p => TypeName(p.ParameterType)));
                        return $"; {type.Name} has {name}({ps})";
                    }
                }
            }
        }
        return "";
    }

    private static string TypeName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t.Name;

    private static MethodInfo? Search(Type type, string name, EventArgKind kind)
    {
        Type? wanted = kind switch
        {
            EventArgKind.Int => typeof(int),
            EventArgKind.Float => typeof(float),
            EventArgKind.String => typeof(string),
            _ => null,
        };
        if (wanted != null && Match(type, name, wanted) is { } exact)
        {
            return exact;
        }
        if (kind == EventArgKind.Int && Match(type, name, typeof(float)) is { } widened)
        {
            return widened;
        }
        return Match(type, name, null);
    }

    private static MethodInfo? Match(Type type, string name, Type? parameter)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var ps = m.GetParameters();
                if (parameter is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == parameter)
                {
                    return m;
                }
            }
        }
        return null;
    }
}
