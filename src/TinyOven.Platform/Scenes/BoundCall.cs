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
/// What a bound call runs, with the converted argument held (boxed once at bind time, not per call): the
/// call its assembly's table compiled, else (a method the table cannot reach, such as a private one) the
/// runtime's invoker, whose only cost per call is boxing a value the method returns. The same in the JIT
/// and the native build, where no delegate type can be made for a signature at run time.
/// </summary>
internal sealed class Invoker
{
    private readonly Func<Component, object?, IEnumerator?>? compiled;
    private readonly MethodInvoker? invoker;
    private readonly object? argument;
    private readonly bool hasArgument;
    private readonly bool sequence;

    private Invoker(MethodInfo method, Type? parameter, object? value)
    {
        compiled = ComponentTableAttribute.CallOf(method, parameter);
        invoker = compiled is null ? MethodInvoker.Create(method) : null;
        argument = value;
        hasArgument = parameter != null;
        sequence = typeof(IEnumerator).IsAssignableFrom(method.ReturnType);
    }

    public static Invoker For(MethodInfo method, Type? parameter, object? value) => new(method, parameter, value);

    public IEnumerator? Call(Component target)
    {
        if (compiled != null)
        {
            return compiled(target, argument);
        }
        try
        {
            var result = hasArgument ? invoker!.Invoke(target, argument) : invoker!.Invoke(target);
            return sequence ? (IEnumerator?)result : null;
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // The fault barrier names the method's own exception, as when it was a direct call.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(inner);
            throw;
        }
    }
}
