using System.Numerics;

namespace TinyOven.Platform.Input;

public enum PointerEventKind
{
    Move,
    Press,
    Release,
}

/// <summary>One thing the pointer did, where it did it (window pixels, y down).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);
