using TinyOven.Platform.Scenes;

/// <summary>A lockable cake of the carousel: its key, its lock cover, and the cake button it is chosen with.</summary>
// The scene files bind the designers' own lower-case class name.
#pragma warning disable CS8981
public class cake : ILockRecord
#pragma warning restore CS8981
{
    /// <summary>Settings-store key of this cake's unlock; 5 means unlocked.</summary>
    public string? ID;
    /// <summary>The lock cover shown while the cake is locked (its control is bound to UnlockCake with this record's index).</summary>
    public SceneObject? cakeLocked;
    /// <summary>The cake's selectable button; its UI button is enabled only when unlocked.</summary>
    public SceneObject? cakeUnlocked;

    string? ILockRecord.Key => ID;

    SceneObject? ILockRecord.Cover => cakeLocked;

    SceneObject? ILockRecord.Usable => cakeUnlocked;
}
