namespace TinyOven.Platform.Input;

/// <summary>
/// Takes the pointer away from the scene: an editor laid over the running game. While a capture is set,
/// presses, moves and releases go to it in order and no component or UI element hears of them.
/// </summary>
public interface IPointerCapture
{
    void Pointer(PointerEvent e);
}
