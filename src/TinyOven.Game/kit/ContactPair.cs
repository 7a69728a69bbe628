using TinyOven.Platform.Scenes;

/// <summary>
/// Whether an entering object is a recipe's partner: names, name and tag, or tags, by the mode's number
/// (both modes number their modes alike).
/// </summary>
internal static class ContactPair
{
    public static bool Matches(int mode, SceneObject target, SceneObject entering, string? parent_name, string? child_name) => mode switch
    {
        0 => target.Name == parent_name && entering.Name == child_name,
        1 => target.Name == parent_name && entering.Tag == child_name,
        2 => target.Tag == parent_name && entering.Tag == child_name,
        _ => false,
    };
}
