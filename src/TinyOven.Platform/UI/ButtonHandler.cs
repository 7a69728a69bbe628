using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.UI;

/// <summary>
/// What a click calls, from scene data: a public method of a component (with no argument or one int,
/// float, string or bool), or an object's SetActive.
/// </summary>
public sealed class ButtonHandler
{
    public SceneObject? target;

    /// <summary>The component type on the target (its scene-file name); empty for SetActive.</summary>
    public string component = "";

    /// <summary>The method name, or "SetActive".</summary>
    public string method = "";

    /// <summary>The argument as written in the scene file; its type comes from the method.</summary>
    public string? argument;
}
