namespace TinyOven.Platform.Input;

public enum EditorKey
{
    /// <summary>Switches between editing the scene and playing it.</summary>
    Toggle,
    Left,
    Right,
    Up,
    Down,
    Undo,

    /// <summary>Switches a drag between moving the chosen thing and moving the camera's view.</summary>
    Camera,
    ZoomIn,
    ZoomOut,
}

public readonly record struct EditorKeyPress(EditorKey Key, bool Shift, bool Ctrl);

/// <summary>
/// The keys an editor over the running game listens to, queued by the window, and whether Ctrl is held
/// (a drag snaps to a grid while it is). The game itself never reads them.
/// </summary>
public sealed class EditorKeys
{
    private readonly Queue<EditorKeyPress> pressed = new();

    public bool CtrlDown { get; set; }

    /// <summary>The editor has the scene (its keys are not the game's); false while the game is played.</summary>
    public bool Editing { get; set; }

    public bool ShiftDown { get; set; }

    public void Press(EditorKey key, bool shift, bool ctrl) => pressed.Enqueue(new EditorKeyPress(key, shift, ctrl));

    public bool TryTake(out EditorKeyPress key) => pressed.TryDequeue(out key);
}
