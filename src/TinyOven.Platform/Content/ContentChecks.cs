namespace TinyOven.Platform.Content;

/// <summary>
/// A component that checks its own bound data beyond what attributes say; the loader calls it after
/// binding, before the scene goes live, and a fault refuses the scene like any other.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ContentCheck check);
}

/// <summary>What a component's own check reports; faults land on the field's line in the scene file.</summary>
public sealed class ContentCheck
{
    private readonly Action<string?, string> report;

    internal ContentCheck(Action<string?, string> report) => this.report = report;

    /// <summary>Reports a fault at the line where <paramref name="field"/> is set (or at the component when it is not set, or null).</summary>
    public void Fault(string? field, string message) => report(field, message);
}
