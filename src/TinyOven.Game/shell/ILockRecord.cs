using TinyOven.Platform.Scenes;

/// <summary>One row of a list unlock: the item's key, the cover shown while it is locked, the object it is used through.</summary>
internal interface ILockRecord
{
    string? Key { get; }

    SceneObject? Cover { get; }

    SceneObject? Usable { get; }
}
