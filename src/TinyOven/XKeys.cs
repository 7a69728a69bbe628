using System.Diagnostics;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Scripting;

namespace TinyOven;

/// <summary>
/// A script's key lines sent as real X key presses (xdotool, to the focused window), for --real-keys: what
/// a child's keyboard sends, read back by the window like any other key. Each press waits for xdotool, so
/// the presses reach the X server in the order the script makes them.
/// </summary>
internal sealed class XKeys : IScriptKeys
{
    public void Down(FocusKey key)
    {
        switch (key)
        {
            case FocusKey.Choose:
                Run("keydown", "Return");
                break;
            case FocusKey.ChooseUp:
                break;
            default:
                Run("key", Name(key));
                break;
        }
    }

    public void Up(FocusKey key)
    {
        if (key == FocusKey.Choose)
        {
            Run("keyup", "Return");
        }
    }

    private static string Name(FocusKey key) => key switch
    {
        FocusKey.Left => "Left",
        FocusKey.Right => "Right",
        FocusKey.Up => "Up",
        FocusKey.Down => "Down",
        FocusKey.Next => "Tab",
        FocusKey.Previous => "shift+Tab",
        _ => "Escape",
    };

    private static void Run(string verb, string key)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", [verb, key]) { UseShellExecute = false })
            ?? throw new InvalidOperationException("xdotool did not start");
        p.WaitForExit();
    }
}
