using System.Text;
using System.Xml;

namespace TinyOven.Platform.Data;

/// <summary>
/// One pass over a drawing's XML: each element is counted and its depth measured as it is read (so a
/// drawing nested ten thousand deep stops at the limit, not at the stack's end), its references are
/// checked against <see cref="DrawingReferences"/>, and the references to its own elements are kept to
/// count, at the end, how many elements drawing it would draw.
/// </summary>
internal sealed class DrawingWalk(DrawingBudget budget, int embedding)
{
    private sealed class Node(int parent, int line, string name)
    {
        public int Parent { get; } = parent;

        public int Line { get; } = line;

        public string Name { get; } = name;

        public List<string>? Refs { get; set; }

        /// <summary>Elements drawn by an embedded drawing of this element.</summary>
        public long Embedded { get; set; }
    }

    private readonly List<Node> nodes = [];
    private readonly Dictionary<string, int> byId = new(StringComparer.Ordinal);

    // References made from a stylesheet may style any element: each counts once per element.
    private readonly List<string> styleRefs = [];

    /// <summary>Elements drawn with every reference unfolded, once <see cref="Read"/> has found no fault.</summary>
    public long Drawn { get; private set; }

    public DrawingFault? Read(string text)
    {
        using var reader = XmlReader.Create(new StringReader(text), DrawingReader.ReaderSettings());
        var info = (IXmlLineInfo)reader;
        var open = new Stack<int>();
        StringBuilder? css = null;
        int cssLine = 0;
        while (reader.Read())
        {
            int line = info.LineNumber;
            switch (reader.NodeType)
            {
                case XmlNodeType.DocumentType:
                    return new(line, "a DOCTYPE is not read in a drawing (its entities could grow without end or name files)");
                case XmlNodeType.ProcessingInstruction:
                    return new(line, reader.Name == "xml-stylesheet"
                        ? "a stylesheet from outside the drawing (<?xml-stylesheet?>) is not read"
                        : $"<?{reader.Name}?> is not read in a drawing");
                case XmlNodeType.Element:
                    if (Element(reader, line, open) is { } fault)
                    {
                        return fault;
                    }
                    if (reader.LocalName == "style" && !reader.IsEmptyElement)
                    {
                        css = new StringBuilder();
                        cssLine = line;
                    }
                    if (reader.IsEmptyElement)
                    {
                        open.Pop();
                    }
                    break;
                case XmlNodeType.EndElement:
                    open.Pop();
                    if (css != null && reader.LocalName == "style")
                    {
                        if (DrawingReferences.Css(css.ToString(), cssLine, styleRefs) is { } cssFault)
                        {
                            return cssFault;
                        }
                        css = null;
                    }
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA:
                    css?.Append(reader.Value);
                    break;
            }
        }
        return Unfold();
    }

    private DrawingFault? Element(XmlReader reader, int line, Stack<int> open)
    {
        string name = reader.LocalName;
        if (nodes.Count == 0 && name != "svg")
        {
            return new(line, "not an SVG file (the root element is not <svg>)");
        }
        if (++budget.Elements > DrawingReader.MaxElements)
        {
            return new(line, $"more than {DrawingReader.MaxElements:N0} elements in the drawing");
        }
        if (open.Count >= DrawingReader.MaxDepth)
        {
            return new(line, $"elements nested more than {DrawingReader.MaxDepth} deep");
        }
        if (name == "script")
        {
            return new(line, "a <script> is not run in a drawing");
        }
        var node = new Node(open.Count > 0 ? open.Peek() : -1, line, name);
        int index = nodes.Count;
        nodes.Add(node);
        open.Push(index);
        if (!reader.MoveToFirstAttribute())
        {
            return null;
        }
        do
        {
            string attr = reader.LocalName, value = reader.Value;
            DrawingFault? fault = null;
            var refs = node.Refs ??= [];
            if (attr == "id" && reader.NamespaceURI.Length == 0)
            {
                byId.TryAdd(value, index);
            }
            else if (attr == "href")
            {
                fault = DrawingReferences.Href(name, value, line, refs, out byte[]? embedded, out string? type);
                if (fault is null && embedded != null)
                {
                    fault = Embed(embedded, type!, line, node);
                }
            }
            else if (attr == "style")
            {
                fault = DrawingReferences.Css(value, line, refs);
            }
            else if (value.Contains("url(", StringComparison.OrdinalIgnoreCase))
            {
                fault = DrawingReferences.Urls(value, line, refs);
            }
            if (fault != null)
            {
                return fault;
            }
        }
        while (reader.MoveToNextAttribute());
        reader.MoveToElement();
        return null;
    }

    /// <summary>An image embedded as data: a picture within the pixel limit, or a drawing read by the same rules.</summary>
    private DrawingFault? Embed(byte[] data, string type, int line, Node node)
    {
        if (type != "image/svg+xml")
        {
            return DrawingReferences.Picture(data, type, line);
        }
        if (embedding + 1 > DrawingReader.MaxEmbedding)
        {
            return new(line, $"drawings embedded more than {DrawingReader.MaxEmbedding} deep");
        }
        var inner = new DrawingWalk(budget, embedding + 1);
        DrawingFault? fault;
        try
        {
            fault = inner.Read(Encoding.UTF8.GetString(data));
        }
        catch (XmlException e)
        {
            fault = new(e.LineNumber, $"cannot read the SVG: {e.Message}");
        }
        if (fault != null)
        {
            return new(line, $"the drawing embedded here, at its line {fault.Line}: {fault.Message}");
        }
        node.Embedded = inner.Drawn;
        return null;
    }

    /// <summary>How many elements drawing the whole would draw; a fault where it passes the limit, or at a reference that never ends.</summary>
    private DrawingFault? Unfold()
    {
        if (nodes.Count == 0)
        {
            return new(1, "not an SVG file (the root element is not <svg>)");
        }
        var children = new List<int>?[nodes.Count];
        for (int i = 1; i < nodes.Count; i++)
        {
            (children[nodes[i].Parent] ??= []).Add(i);
        }
        var weight = new long[nodes.Count];
        var state = new byte[nodes.Count]; // 0 not seen, 1 being counted, 2 counted
        // Post-order by hand: references may chain as long as the drawing has elements, far past a safe recursion.
        var stack = new Stack<(int Node, int Next)>();
        // Every element lies under the root, so one walk from it counts them all.
        stack.Push((0, 0));
        state[0] = 1;
        while (stack.Count > 0)
        {
            var (v, next) = stack.Pop();
            var node = nodes[v];
            int childCount = children[v]?.Count ?? 0, refCount = node.Refs?.Count ?? 0;
            if (next < childCount + refCount)
            {
                stack.Push((v, next + 1));
                int u = next < childCount ? children[v]![next] : byId.GetValueOrDefault(node.Refs![next - childCount], -1);
                if (u < 0 || state[u] == 2)
                {
                    continue;
                }
                if (state[u] == 1)
                {
                    return new(node.Line, next < childCount
                        ? $"<{node.Name}> is drawn inside itself through references: drawing it would never end"
                        : $"<{node.Name}> refers to '#{node.Refs![next - childCount]}', which holds it: drawing it would never end");
                }
                state[u] = 1;
                stack.Push((u, 0));
                continue;
            }
            long w = 1 + node.Embedded;
            for (int k = 0; k < childCount + refCount; k++)
            {
                int u = k < childCount ? children[v]![k] : byId.GetValueOrDefault(node.Refs![k - childCount], -1);
                w = Add(w, u < 0 ? 0 : weight[u]);
            }
            weight[v] = w;
            state[v] = 2;
        }
        long drawn = weight[0];
        foreach (var id in styleRefs)
        {
            if (byId.TryGetValue(id, out int u))
            {
                drawn = Add(drawn, weight[u] > DrawingReader.MaxDrawn ? weight[u] : weight[u] * nodes.Count);
            }
        }
        Drawn = drawn;
        if (drawn <= DrawingReader.MaxDrawn)
        {
            return null;
        }
        // Down to the innermost element that alone passes the limit: that is where the copies multiply.
        int at = 0;
        for (bool deeper = true; deeper;)
        {
            deeper = false;
            foreach (int c in children[at] ?? [])
            {
                if (weight[c] > DrawingReader.MaxDrawn)
                {
                    at = c;
                    deeper = true;
                    break;
                }
            }
        }
        return new(nodes[at].Line, $"draws more than {DrawingReader.MaxDrawn:N0} elements once its <use> and url(#id) references are unfolded");
    }

    private static long Add(long a, long b) => Math.Min(a + b, DrawingReader.MaxDrawn + 1);
}
