namespace TinyOven.Platform.UI;

/// <summary>A pressable element; a click calls its handlers in order. Not interactable: it ignores presses.</summary>
public class Button : UIElement
{
    public bool interactable = true;
    public List<ButtonHandler> onClick = [];

    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>Handlers added by code (the scene data's handlers run first).</summary>
    public event Action? Clicked;

    internal void RaiseClicked() => Clicked?.Invoke();
}
