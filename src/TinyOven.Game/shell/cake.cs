using TinyOven.Platform.Scenes;

/// <summary>A lockable cake of the carousel: its key, its lock cover, and the cake button it is chosen with.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class cake : ILockRecord
#pragma warning restore CS8981
{
    public string? ID;
    public SceneObject? cakeLocked;
    public SceneObject? cakeUnlocked;

    string? ILockRecord.Key => ID;

    SceneObject? ILockRecord.Cover => cakeLocked;

    SceneObject? ILockRecord.Usable => cakeUnlocked;
}
