using System.Collections;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>
/// The fault list every data file is read into: each fault is "file:line: message" with the file as the
/// designer knows it (relative to the repository root). Kept in the order found; a fault reached twice (a
/// template used by two scenes) is listed once.
/// </summary>
public sealed class ContentFaults : IReadOnlyList<string>
{
    private readonly List<string> lines = [];
    private readonly HashSet<string> seen = [];

    public IReadOnlyList<string> Lines => lines;

    public int Count => lines.Count;

    public string this[int index] => lines[index];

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

    /// <summary>Faults already in the "file:line: message" form (another list's, a scene build's).</summary>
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

    public IEnumerator<string> GetEnumerator() => lines.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
