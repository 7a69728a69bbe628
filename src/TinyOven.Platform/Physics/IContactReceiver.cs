namespace TinyOven.Platform.Physics;

/// <summary>
/// A component on a trigger's object that wants to hear of colliders entering it. Contacts are a physics
/// matter, so components that do not take part carry no hook for them.
/// </summary>
public interface IContactReceiver
{
    /// <summary>Called once, after the frame's updates, when <paramref name="other"/> starts touching this object's trigger.</summary>
    void OnContact(BoxCollider other);
}
