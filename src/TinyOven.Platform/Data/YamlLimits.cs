using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace TinyOven.Platform.Data;

/// <summary>
/// What a data file may hold, checked on the parser's events (which keep no call stack) before the
/// nodes are made of them (<see cref="WatchedParser"/>), so a hostile file is a fault with its line
/// instead of a stack overflow or gigabytes of nodes. The reading that follows walks the tree
/// recursively; these bounds keep that walk small.
/// </summary>
public static class YamlLimits
{
    /// <summary>Levels of lists and mappings; a scene five objects deep uses about fifteen.</summary>
    public const int MaxDepth = 48;

    /// <summary>Entries of one list or mapping.</summary>
    public const int MaxItems = 10_000;

    /// <summary>Nodes of the whole file, counting what every alias (and merge key) repeats.</summary>
    public const int MaxNodes = 200_000;

    /// <summary>The bounds counted event by event, as a reader takes them from the parser.</summary>
    public sealed class Watch
    {
        private readonly Stack<Frame> open = new();
        private readonly Dictionary<string, long> anchors = new(StringComparer.Ordinal);
        private long nodes;

        /// <summary>The first breach as (line, message) at this event, or null.</summary>
        public (long line, string message)? See(ParsingEvent? ev)
        {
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
                        return null;
                    }
                default:
                    return null;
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
            return null;
        }
    }

    private sealed class Frame(bool mapping, string? anchor, long nodesBefore)
    {
        public bool Mapping { get; } = mapping;

        public string? Anchor { get; } = anchor;

        public long NodesBefore { get; } = nodesBefore;

        public int Items { get; set; }
    }
}
