using System.Collections;
using System.Reflection;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// A method bound once from its name: calling it is a delegate call with the argument converted at bind
/// time, so no lookup and nothing allocated per call.
/// </summary>
public sealed class BoundCall
{
    private readonly Invoker invoker;

    internal BoundCall(Type type, MethodInfo method, Type? parameter, string? argument, object? value)
    {
        Type = type;
        Method = method;
        Parameter = parameter;
        Argument = argument;
        Value = value;
        invoker = Invoker.For(method, parameter, value);
    }

    /// <summary>The component type it was bound on (the method may be declared on a base of it).</summary>
    public Type Type { get; }

    public MethodInfo Method { get; }

    public string Name => Method.Name;

    /// <summary>The parameter's type, or null for none.</summary>
    public Type? Parameter { get; }

    /// <summary>The argument text it was bound for, or null for none.</summary>
    public string? Argument { get; }

    /// <summary>The argument converted to the parameter's type.</summary>
    public object? Value { get; }

    public bool ReturnsSequence => typeof(IEnumerator).IsAssignableFrom(Method.ReturnType);

    /// <summary>Calls the method on <paramref name="target"/> (an instance of <see cref="Type"/>); its sequence when it returns one, else null.</summary>
    public IEnumerator? Invoke(Component target) => invoker.Call(target);

    public override string ToString() => $"{Type.Name}.{Name}({(Parameter is null ? "" : MethodBinder.TypeName(Parameter))})";
}

/// <summary>
/// The delegate behind a bound call: an open-instance delegate of the method's own signature (virtual
/// methods still dispatch on the instance), with the converted argument held, not boxed per call.
/// </summary>
internal abstract class Invoker
{
    public abstract IEnumerator? Call(Component target);

    public static Invoker For(MethodInfo method, Type? parameter, object? value)
    {
        var self = method.DeclaringType!;
        var result = method.ReturnType;
        Type shape;
        if (parameter is null)
        {
            shape = result == typeof(void) ? typeof(Void<>).MakeGenericType(self) : typeof(Result<,>).MakeGenericType(self, result);
        }
        else
        {
            shape = result == typeof(void) ? typeof(Void<,>).MakeGenericType(self, parameter) : typeof(Result<,,>).MakeGenericType(self, parameter, result);
        }
        return (Invoker)(parameter is null ? Activator.CreateInstance(shape, method) : Activator.CreateInstance(shape, method, value))!;
    }

    private static IEnumerator? AsSequence<R>(R result) => Sequence<R>.Is ? (IEnumerator?)(object?)result : null;

    private static class Sequence<R>
    {
        public static readonly bool Is = typeof(IEnumerator).IsAssignableFrom(typeof(R));
    }

    private sealed class Void<T>(MethodInfo m) : Invoker
    {
        private readonly Action<T> call = m.CreateDelegate<Action<T>>();

        public override IEnumerator? Call(Component target)
        {
            call((T)(object)target);
            return null;
        }
    }

    private sealed class Void<T, A>(MethodInfo m, object? value) : Invoker
    {
        private readonly Action<T, A> call = m.CreateDelegate<Action<T, A>>();
        private readonly A argument = (A)value!;

        public override IEnumerator? Call(Component target)
        {
            call((T)(object)target, argument);
            return null;
        }
    }

    private sealed class Result<T, R>(MethodInfo m) : Invoker
    {
        private readonly Func<T, R> call = m.CreateDelegate<Func<T, R>>();

        public override IEnumerator? Call(Component target) => AsSequence(call((T)(object)target));
    }

    private sealed class Result<T, A, R>(MethodInfo m, object? value) : Invoker
    {
        private readonly Func<T, A, R> call = m.CreateDelegate<Func<T, A, R>>();
        private readonly A argument = (A)value!;

        public override IEnumerator? Call(Component target) => AsSequence(call((T)(object)target, argument));
    }
}
