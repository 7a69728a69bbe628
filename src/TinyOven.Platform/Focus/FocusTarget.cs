using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Focus;

/// <summary>The keys (and gamepad buttons, and switches) that play without a pointer.</summary>
public enum FocusKey
{
    Left,
    Right,
    Up,
    Down,

    /// <summary>Tab, the right shoulder: the next thing in reading order.</summary>
    Next,

    /// <summary>Shift+Tab, the left shoulder.</summary>
    Previous,

    /// <summary>Enter, Space or the gamepad's A went down: a finger on what is focused.</summary>
    Choose,

    /// <summary>That key came up again: the finger lifts.</summary>
    ChooseUp,

    /// <summary>Escape or B: put back what is held, else the back key.</summary>
    Cancel,
}

/// <summary>
/// One thing that can be used now: a button, an object a press is taken by, or one spot of an object
/// that is tapped anywhere (a pizza, a cake to eat). Places are in reference pixels of the canvas, y down.
/// </summary>
public readonly record struct FocusTarget(SceneObject Owner, Vector2 Centre, Vector4 Rect, bool Draggable, int Spot, bool IsBack = false, UI.ScrollView? Scroll = null)
{
    public bool Same(in FocusTarget other) => ReferenceEquals(Owner, other.Owner) && Spot == other.Spot;
}
