namespace TinyOven.Platform.Content;

/// <summary>
/// Marks a list of objects whose colliders the component switches on (by looking the collider up on
/// each object), so the validator knows a collider that starts off has a way to come on.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SwitchesCollidersOnAttribute : Attribute
{
}
