using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>
/// Faults found while reading content, each as "file:line: message" with the file relative to the
/// repository root. Kept in the order found; a fault reached twice (a template used by two scenes) is listed once.
/// </summary>
public sealed class ContentFaults
{
    private readonly List<string> lines = [];
    private readonly HashSet<string> seen = [];

    public IReadOnlyList<string> Lines => lines;

    public int Count => lines.Count;

    public void Add(string file, long line, string message)
    {
        // Messages quote the file's text; a control character in it must not reach the terminal raw.
        var text = $"{file}:{Math.Max(1, line)}: {Diagnostics.Printable.Escape(message)}";
        if (seen.Add(text))
        {
            lines.Add(text);
        }
    }

    public void Add(string file, YamlNode? node, string message) => Add(file, node?.Start.Line ?? 1, message);

    public void AddRange(IEnumerable<string> faults)
    {
        foreach (var f in faults)
        {
            if (seen.Add(f))
            {
                lines.Add(f);
            }
        }
    }
}
