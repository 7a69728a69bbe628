namespace TinyOven.Platform.UI;

/// <summary>
/// A pressable element; a click (press and release over the same button) calls its scene-data handlers
/// in order, then <see cref="Clicked"/>. A non-interactable button still takes the press, so the world
/// behind it gets nothing, but it does nothing itself. It is drawn by the Image on its object; without one
/// it is an invisible hit area over a picture
/// the scene draws itself (the validator lists those, so that a forgotten picture is noticed).
/// </summary>
public class Button : UIElement
{
    /// <summary>A button that is not interactable ignores presses.</summary>
    public bool interactable = true;

    /// <summary>The system back key (Escape) presses this button while it is shown and interactable.</summary>
    public bool backKey;

    /// <summary>What a click calls, in order: a method of a component on the target, or the target's SetActive.</summary>
    public List<ButtonHandler> onClick = [];

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Handlers added by code (the scene data's handlers run first).</summary>
    public event Action? Clicked;

    /// <summary>The pointer went down on this button and is still held (drawn with the pressed look).</summary>
    public bool IsHeld { get; internal set; }

    internal void RaiseClicked() => Clicked?.Invoke();

    /// <summary>A click does something: a handler in the scene data or one added by code.</summary>
    public bool HasHandlers => onClick.Count > 0 || Clicked != null;

    protected internal override void OnDisable() => IsHeld = false;
}
