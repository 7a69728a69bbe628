using TinyOven.Platform.Scenes;

/// <summary>A lockable spoon: its key, its lock cover, and the spoon whose collider takes the touches.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class lockedSpoons : ILockRecord
#pragma warning restore CS8981
{
    public string? ID;
    public SceneObject? spoonLocked;
    public SceneObject? spoonUnlocked;

    string? ILockRecord.Key => ID;

    SceneObject? ILockRecord.Cover => spoonLocked;

    SceneObject? ILockRecord.Usable => spoonUnlocked;
}
