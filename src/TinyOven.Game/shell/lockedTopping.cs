using TinyOven.Platform.Scenes;

/// <summary>A lockable topping: its key, its lock cover, and the button it is chosen with.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class lockedTopping : ILockRecord
#pragma warning restore CS8981
{
    public string? ID;
    public SceneObject? toppingLocked;
    public SceneObject? toppingUnlocked;

    string? ILockRecord.Key => ID;

    SceneObject? ILockRecord.Cover => toppingLocked;

    SceneObject? ILockRecord.Usable => toppingUnlocked;
}
