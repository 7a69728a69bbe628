using Raylib_cs;
using TinyOven.Platform.Focus;

namespace TinyOven.Desktop.Window;

/// <summary>
/// The keys and the gamepad of play without a pointer, read once a frame: the arrow keys and the d-pad or
/// left stick move the focus, Tab and Shift+Tab and the shoulder buttons go through things in order,
/// Enter, Space and the gamepad's A choose (down and up), Escape and B put back or go back. Presses come
/// from the window library's queue (see <see cref="DesktopWindow"/>), so a quick tap is never lost;
/// a choose key let go in the same frame comes up in that frame.
/// </summary>
internal sealed class FocusKeysReader
{
    private const float StickDeadZone = 0.6f;
    private const double StickRepeatSeconds = 0.35;

    // The d-pad moves, the shoulders go through things in order, B puts back or goes back; A is read apart (down and up).
    private static readonly (GamepadButton Button, FocusKey Key)[] PadButtons =
    [
        (GamepadButton.LeftFaceLeft, FocusKey.Left),
        (GamepadButton.LeftFaceRight, FocusKey.Right),
        (GamepadButton.LeftFaceUp, FocusKey.Up),
        (GamepadButton.LeftFaceDown, FocusKey.Down),
        (GamepadButton.RightTrigger1, FocusKey.Next),
        (GamepadButton.LeftTrigger1, FocusKey.Previous),
        (GamepadButton.RightFaceRight, FocusKey.Cancel),
    ];

    private readonly List<FocusKey> pending = [];
    private bool chooseHeld;
    private bool padChooseHeld;
    private int stickDirection = -1;
    private double stickAt;

    /// <summary>Noted from the window's key queue; Escape is the caller's (it is the back key when nothing is held).</summary>
    public void Key(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Left: pending.Add(FocusKey.Left); break;
            case KeyboardKey.Right: pending.Add(FocusKey.Right); break;
            case KeyboardKey.Up: pending.Add(FocusKey.Up); break;
            case KeyboardKey.Down: pending.Add(FocusKey.Down); break;
            case KeyboardKey.Tab:
                pending.Add(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? FocusKey.Previous : FocusKey.Next);
                break;
            case KeyboardKey.Enter:
            case KeyboardKey.KpEnter:
            case KeyboardKey.Space:
                if (!chooseHeld)
                {
                    chooseHeld = true;
                    pending.Add(FocusKey.Choose);
                }
                break;
        }
    }

    /// <summary>Hands this frame's keys to the focus.</summary>
    public void Deliver(FocusSystem focus, Action back, bool escapePressed)
    {
        ReadPad();
        if (chooseHeld && !Raylib.IsKeyDown(KeyboardKey.Enter) && !Raylib.IsKeyDown(KeyboardKey.KpEnter) && !Raylib.IsKeyDown(KeyboardKey.Space))
        {
            chooseHeld = false;
            pending.Add(FocusKey.ChooseUp);
        }
        if (escapePressed)
        {
            if (focus.Held != null)
            {
                pending.Add(FocusKey.Cancel);
            }
            else
            {
                back();
            }
        }
        foreach (var key in pending)
        {
            focus.Press(key);
        }
        pending.Clear();
    }

    private void ReadPad()
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            return;
        }
        foreach (var (button, key) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, button))
            {
                pending.Add(key);
            }
        }
        bool a = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        if (a != padChooseHeld)
        {
            padChooseHeld = a;
            pending.Add(a ? FocusKey.Choose : FocusKey.ChooseUp);
        }
        // The stick moves the focus once as it leaves the middle, and again while it is held over.
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        int direction = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < StickDeadZone ? -1
            : MathF.Abs(x) > MathF.Abs(y) ? (x < 0 ? (int)FocusKey.Left : (int)FocusKey.Right)
            : (y < 0 ? (int)FocusKey.Up : (int)FocusKey.Down);
        double now = Raylib.GetTime();
        if (direction >= 0 && (direction != stickDirection || now - stickAt >= StickRepeatSeconds))
        {
            pending.Add((FocusKey)direction);
            stickAt = now;
        }
        stickDirection = direction;
    }
}
