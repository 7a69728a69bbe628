using TinyOven.Platform.Focus;

namespace TinyOven.Platform.Scripting;

/// <summary>
/// Sends a script's key lines as real key presses through the operating system, so that the window's own
/// key reading is what hands them to the focus (the end-to-end check of play without a pointer).
/// </summary>
public interface IScriptKeys
{
    /// <summary>Presses the key down (and, for all but Choose, lets it up at once).</summary>
    void Down(FocusKey key);

    /// <summary>Lets a held Choose key up.</summary>
    void Up(FocusKey key);
}
