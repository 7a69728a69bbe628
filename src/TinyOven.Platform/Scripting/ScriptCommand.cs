using System.Numerics;
using TinyOven.Platform.Focus;

namespace TinyOven.Platform.Scripting;

public enum ScriptOp
{
    Wait,
    Tap,
    Drag,
    Press,
    Move,
    Release,
    KeyBack,
    Key,
    ExpectScene,
    ExpectActive,
    ExpectInactive,
    ExpectLog,
    ExpectOrders,
    ExpectSprite,
    ExpectFocus,
}

public enum TargetKind
{
    /// <summary>An object by path or name: its UI element's centre, else its collider's centre, else its position.</summary>
    Object,

    /// <summary>A world point in the x-y plane, placed through the main camera.</summary>
    World,

    /// <summary>Window pixels, y down.</summary>
    Screen,
}

/// <summary>Where a pointer command points.</summary>
public readonly record struct ScriptTarget(TargetKind Kind, string Path, Vector2 Point)
{
    public static ScriptTarget Object(string path) => new(TargetKind.Object, path, default);

    public override string ToString() => Kind switch
    {
        TargetKind.Object => Path,
        TargetKind.World => FormattableString.Invariant($"world {Point.X},{Point.Y}"),
        _ => FormattableString.Invariant($"screen {Point.X},{Point.Y}"),
    };
}

/// <summary>
/// One line of a script. <see cref="Seconds"/> is the wait or the length of a move; <see cref="Within"/> is
/// how long an expectation may take to come true (0: it must hold when the line is reached).
/// </summary>
public sealed record ScriptCommand(int Line, ScriptOp Op)
{
    public ScriptTarget From { get; init; }

    public ScriptTarget To { get; init; }

    public float Seconds { get; init; }

    public float Within { get; init; }

    /// <summary>The scene name, object path or log line an expectation is about.</summary>
    public string Text { get; init; } = "";

    /// <summary>The sorting orders that `expect orders` wants of the children, in child order.</summary>
    public int[] Orders { get; init; } = [];

    /// <summary>The sprite id that "expect sprite" wants the object at <see cref="Text"/> to show.</summary>
    public string Sprite { get; init; } = "";

    /// <summary>The spot inside a big tap target that "expect focus PATH spot N" wants the ring on; 0 for any.</summary>
    public int Spot { get; init; }

    /// <summary>The key of a "key" line other than back.</summary>
    public FocusKey Key { get; init; }

    /// <summary>The line as written, to name it when a run ends on it.</summary>
    public string Source { get; init; } = "";
}
