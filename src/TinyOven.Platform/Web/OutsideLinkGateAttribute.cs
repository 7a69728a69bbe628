namespace TinyOven.Platform.Web;

/// <summary>
/// Marks a list of button handlers that runs only after a grown-up has passed the gate: the one place
/// where scene data may bind an operation that opens an outside link.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OutsideLinkGateAttribute : Attribute
{
}
