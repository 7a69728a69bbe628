using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace TinyOven.Platform.Data;

/// <summary>
/// What a data file may hold before it is read into nodes, checked on the parser's events (which keep
/// no call stack), so a hostile file is a fault with its line instead of a stack overflow or gigabytes
/// of nodes. The reading that follows walks the tree recursively; these bounds keep that walk small.
/// </summary>
public static class YamlLimits
{
    /// <summary>Levels of lists and mappings; a scene five objects deep uses about fifteen.</summary>
    public const int MaxDepth = 48;

    /// <summary>Entries of one list or mapping.</summary>
    public const int MaxItems = 10_000;

    /// <summary>Nodes of the whole file, counting what every alias (and merge key) repeats.</summary>
    public const int MaxNodes = 200_000;

    /// <summary>The first breach as (line, message), or null when the text is within bounds (or not YAML at all: the loader says why).</summary>
    public static (long line, string message)? Check(string text)
    {
        var parser = new Parser(new StringReader(text));
        var open = new Stack<Frame>();
        var anchors = new Dictionary<string, long>(StringComparer.Ordinal);
        long nodes = 0;
        try
        {
            while (parser.MoveNext())
            {
                var ev = parser.Current;
                long line = ev?.Start.Line ?? 1;
                long added;
                switch (ev)
                {
                    case AnchorAlias alias:
                        added = anchors.GetValueOrDefault(alias.Value.Value, 1);
                        break;
                    case Scalar or SequenceStart or MappingStart:
                        added = 1;
                        break;
                    case SequenceEnd or MappingEnd:
                        {
                            var done = open.Pop();
                            if (done.Anchor != null)
                            {
                                anchors[done.Anchor] = nodes - done.NodesBefore;
                            }
                            continue;
                        }
                    default:
                        continue;
                }
                if (open.TryPeek(out var parent))
                {
                    parent.Items++;
                    // A mapping's items are keys and values: twice its entries.
                    if (parent.Items > (parent.Mapping ? 2 * MaxItems : MaxItems))
                    {
                        return (line, $"more than {MaxItems:N0} entries in one {(parent.Mapping ? "mapping" : "list")}");
                    }
                }
                nodes += added;
                if (nodes > MaxNodes)
                {
                    return (line, $"more than {MaxNodes:N0} values in the file (aliases count each time they repeat)");
                }
                if (ev is NodeEvent { Anchor.IsEmpty: false } anchored && ev is Scalar)
                {
                    anchors[anchored.Anchor.Value] = 1;
                }
                if (ev is SequenceStart or MappingStart)
                {
                    if (open.Count >= MaxDepth)
                    {
                        return (line, $"nested more than {MaxDepth} levels deep");
                    }
                    var node = (NodeEvent)ev;
                    open.Push(new Frame(ev is MappingStart, node.Anchor.IsEmpty ? null : node.Anchor.Value, nodes - 1));
                }
            }
        }
        catch (Exception e) when (e is YamlException or InvalidOperationException or ArgumentException)
        {
            // Syntax errors are the loader's to report, with its own words.
        }
        return null;
    }

    private sealed class Frame(bool mapping, string? anchor, long nodesBefore)
    {
        public bool Mapping { get; } = mapping;

        public string? Anchor { get; } = anchor;

        public long NodesBefore { get; } = nodesBefore;

        public int Items { get; set; }
    }
}
