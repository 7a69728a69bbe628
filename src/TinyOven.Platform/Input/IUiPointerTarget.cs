using System.Numerics;

namespace TinyOven.Platform.Input;

/// <summary>
/// The canvas's side of the pointer. Points are in reference pixels (y down). A press that
/// <see cref="Press"/> takes (returns true) is the UI's until release and does not reach the world.
/// </summary>
public interface IUiPointerTarget
{
    bool Press(Vector2 referencePoint);

    void Drag(Vector2 referencePoint);

    void Release(Vector2 referencePoint);

    /// <summary>The last press it took landed on something switched off (a button that is not interactable now).</summary>
    bool PressWasDead => false;
}
