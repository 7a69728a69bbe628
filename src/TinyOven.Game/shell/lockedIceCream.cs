using TinyOven.Platform.Scenes;

/// <summary>A lockable ice cream: its key, its lock cover, and the button it is chosen with.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class lockedIceCream : ILockRecord
#pragma warning restore CS8981
{
    public string? ID;
    public SceneObject? iceCreamLocked;
    public SceneObject? iceCreamUnlocked;

    string? ILockRecord.Key => ID;

    SceneObject? ILockRecord.Cover => iceCreamLocked;

    SceneObject? ILockRecord.Usable => iceCreamUnlocked;
}
