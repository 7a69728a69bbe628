using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using TinyOven.Platform.Data;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// The one way data calls a component's method by its name: button handlers, animation events, timed
/// sequences and delayed calls all bind here, once, and keep the typed call they get back. The scene
/// builder and the validator bind the same way, so what the validator passes is what will run.
/// <list type="bullet">
/// <item>Reachable: instance methods, public or not, declared on the component's class or on a base
/// class below <see cref="Component"/> (the engine's own entry points and object's methods are not
/// data's to call); generic methods and property or event accessors are not methods here. A method
/// declared again lower down (an override, or new) hides the one above it with the same parameters.</item>
/// <item>Parameters: none, or one int, float, bool, string or enum, taken by value.</item>
/// <item>Argument: data writes it as text. No text binds the parameterless overload only; text binds a
/// one-parameter overload whose type takes it, tried int, float, bool, enum, string. Never both: text
/// for a method without a parameter, or none for one with, is refused.</item>
/// <item>Conversion (<see cref="TryConvert"/>, by the value rules of <see cref="Scalars"/>): int a whole
/// number; float a finite number (a whole one too); bool true or false (also True, TRUE, False, FALSE; not 1 or 0);
/// enum a member's name as spelt; string any text.</item>
/// <item>Result: a method that returns a sequence (IEnumerator) has it started on its component by the
/// caller; a sequence started by name must return one. Any other result is dropped.</item>
/// </list>
/// Bindings are kept per type, name and argument, so a second bind is a lookup.
/// </summary>
public static class MethodBinder
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>One-parameter overloads are tried in this order, so "2" reaches an int before a string.</summary>
    private static readonly Type[] Order = [typeof(int), typeof(float), typeof(bool), typeof(Enum), typeof(string)];

    // Keyed by type, then by name (and argument): collections of reference keys and values run on code the
    // runtime ships compiled, where tuple keys had theirs compiled afresh at every start. A look-up allocates nothing.
    private static readonly ConcurrentDictionary<Type, TypeBindings> Cache = new();

    private static TypeBindings Of(Type type) =>
        Cache.TryGetValue(type, out var t) ? t : Cache.GetOrAdd(type, static ty => new TypeBindings(ty));

    /// <summary>What is known of one component type: its bindings by name and argument, and who declares its entry points.</summary>
    private sealed class TypeBindings(Type type)
    {
        private readonly ConcurrentDictionary<string, MethodBinding> bare = new(StringComparer.Ordinal);
        private readonly ConcurrentDictionary<string, ConcurrentDictionary<string, MethodBinding>> withArgument = new(StringComparer.Ordinal);
        private readonly ConcurrentDictionary<string, Type> declarers = new(StringComparer.Ordinal);

        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.ComponentMembers)]
        [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = Trimming.ComponentMembers)]
        public bool Overrides(string entryPoint)
        {
            if (!declarers.TryGetValue(entryPoint, out var declarer))
            {
                declarer = declarers.GetOrAdd(entryPoint,
                    type.GetMethod(entryPoint, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType ?? typeof(Component));
            }
            return declarer != typeof(Component);
        }

        public MethodBinding Bind(string name, string? argument)
        {
            if (argument is null)
            {
                return bare.TryGetValue(name, out var found) ? found : bare.GetOrAdd(name, Search(type, name, null));
            }
            var byArgument = withArgument.TryGetValue(name, out var a) ? a : withArgument.GetOrAdd(name, static _ => new(StringComparer.Ordinal));
            return byArgument.TryGetValue(argument, out var bound) ? bound : byArgument.GetOrAdd(argument, Search(type, name, argument));
        }
    }

    /// <summary>Binds <paramref name="name"/> on <paramref name="type"/> for the argument text (null: none).</summary>
    public static MethodBinding Bind(Type type, string name, string? argument) => Of(type).Bind(name, argument);

    /// <summary>Binds a parameterless method that returns a sequence, for starting it by name.</summary>
    public static MethodBinding BindSequence(Type type, string name)
    {
        var b = Bind(type, name, null);
        if (b.Call is { ReturnsSequence: false } call)
        {
            return MethodBinding.Refused($"{Describe(type, name)}() is not a sequence: it returns {TypeName(call.Method.ReturnType)}, not IEnumerator", found: true);
        }
        return b;
    }

    /// <summary>
    /// Whether a component type has its own <paramref name="entryPoint"/> (a parameterless virtual of
    /// <see cref="Component"/> such as Update or OnPointerDown): the engine calls an entry point by its
    /// name only on the types that override it.
    /// </summary>
    public static bool Overrides(Type type, string entryPoint) => Of(type).Overrides(entryPoint);

    /// <summary>The one conversion from data text to a parameter's value; false when the text does not suit the type.</summary>
    public static bool TryConvert(Type parameter, string text, out object? value)
    {
        value = null;
        if (parameter == typeof(string))
        {
            value = text;
            return true;
        }
        if (parameter == typeof(int))
        {
            bool ok = Scalars.TryInt(text, out int i);
            value = i;
            return ok;
        }
        if (parameter == typeof(float))
        {
            bool ok = Scalars.TryFloat(text, out float f);
            value = f;
            return ok;
        }
        if (parameter == typeof(bool))
        {
            bool ok = Scalars.TryBool(text, out bool b);
            value = b;
            return ok;
        }
        if (parameter.IsEnum && Array.IndexOf(Enum.GetNames(parameter), text) >= 0)
        {
            value = Enum.Parse(parameter, text);
            return true;
        }
        return false;
    }

    /// <summary>
    /// For a message after nothing bound: "; Bowl has Count(int)" when one of the types has a reachable
    /// method of that name with other parameters, else "".
    /// </summary>
    public static string NearMiss(IEnumerable<Type> types, string name)
    {
        foreach (var type in types)
        {
            foreach (var m in Reachable(type, name))
            {
                return $"; {type.Name} has {name}({string.Join(", ", Array.ConvertAll(m.GetParameters(), p => TypeName(p.ParameterType)))})";
            }
        }
        return "";
    }

    /// <summary>A parameter type as data writers know it: int, float, bool, string, or the type's name.</summary>
    public static string TypeName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t == typeof(void) ? "nothing" : t.Name;

    private static MethodBinding Search(Type type, string name, string? argument)
    {
        var named = Reachable(type, name).ToList();
        if (named.Count == 0)
        {
            return MethodBinding.Refused($"{type.Name} has no method '{name}'", found: false);
        }
        var usable = named.FindAll(m => m.GetParameters() is var ps && (ps.Length == 0 || (ps.Length == 1 && Takes(ps[0]))));
        if (usable.Count == 0)
        {
            return MethodBinding.Refused($"{Describe(type, name)} cannot be bound: it must take no parameter or one int, float, bool, string or enum", found: true);
        }
        if (argument is null)
        {
            return usable.Find(m => m.GetParameters().Length == 0) is { } none
                ? MethodBinding.Bound(new BoundCall(type, none, null, null, null))
                : MethodBinding.Refused($"{Describe(type, name)} needs an argument ({TypeName(usable[0].GetParameters()[0].ParameterType)})", found: true);
        }
        var withOne = usable.FindAll(m => m.GetParameters().Length == 1);
        if (withOne.Count == 0)
        {
            return MethodBinding.Refused($"{Describe(type, name)} takes no argument", found: true);
        }
        foreach (var kind in Order)
        {
            foreach (var m in withOne)
            {
                var p = m.GetParameters()[0].ParameterType;
                if ((p == kind || (kind == typeof(Enum) && p.IsEnum)) && TryConvert(p, argument, out var value))
                {
                    return MethodBinding.Bound(new BoundCall(type, m, p, argument, value));
                }
            }
        }
        string wanted = string.Join(" or ", withOne.Select(m => TypeName(m.GetParameters()[0].ParameterType)));
        return MethodBinding.Refused($"argument '{argument}' does not suit {Describe(type, name)}({wanted})", found: true);
    }

    private static string Describe(Type type, string name) => $"{type.Name}.{name}";

    private static bool Takes(ParameterInfo p) =>
        !p.ParameterType.IsByRef && !p.IsOut
        && (p.ParameterType == typeof(int) || p.ParameterType == typeof(float) || p.ParameterType == typeof(bool)
            || p.ParameterType == typeof(string) || p.ParameterType.IsEnum);

    /// <summary>The methods data may name, most derived first; a lower declaration hides a higher one with the same parameters.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Trimming.ComponentMembers)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Trimming.ComponentMembers)]
    private static IEnumerable<MethodInfo> Reachable(Type type, string name)
    {
        var seen = new List<Type[]>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.IsSpecialName)
                {
                    continue;
                }
                var ps = Array.ConvertAll(m.GetParameters(), p => p.ParameterType);
                if (seen.Exists(s => s.AsSpan().SequenceEqual(ps)))
                {
                    continue;
                }
                seen.Add(ps);
                yield return m;
            }
        }
    }
}

/// <summary>What binding a name gave: the typed call, or why not, in the words loading and the validator use.</summary>
public sealed class MethodBinding
{
    private MethodBinding(BoundCall? call, string refusal, bool found)
    {
        Call = call;
        Refusal = refusal;
        Found = found;
    }

    public BoundCall? Call { get; }

    /// <summary>Why nothing bound ("Bowl has no method 'bake'"); empty when bound.</summary>
    public string Refusal { get; }

    /// <summary>The type has a reachable method of that name (it may still not suit the argument).</summary>
    public bool Found { get; }

    internal static MethodBinding Bound(BoundCall call) => new(call, "", true);

    internal static MethodBinding Refused(string why, bool found) => new(null, why, found);
}
