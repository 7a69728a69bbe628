using System.Diagnostics.CodeAnalysis;

namespace TinyOven.Platform.Scenes;

/// <summary>One component class of a <see cref="ComponentTableAttribute"/>: how to make one, and the string constants its code uses.</summary>
public sealed class ComponentEntry(
    [DynamicallyAccessedMembers(Component.DataMembers)] Type type, Func<Component> create, string[] literals)
{
    [DynamicallyAccessedMembers(Component.DataMembers)]
    public Type Type { get; } = type;

    public Func<Component> Create { get; } = create;

    /// <summary>The class's string constants, its base classes' in the same assembly and its closures' included.</summary>
    public string[] Literals { get; } = literals;
}
