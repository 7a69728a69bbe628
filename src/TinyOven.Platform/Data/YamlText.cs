using TinyOven.Platform.Diagnostics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>Reads one YAML document through the representation model, so every node keeps its line.</summary>
internal static class YamlText
{
    /// <summary>The words before the parser's own in a fault on text that is not YAML.</summary>
    public const string SyntaxError = "YAML syntax error: ";

    /// <summary>The document's root, or null after a fault (unreadable file, syntax error, empty file).</summary>
    public static YamlNode? Load(string path, string file, ContentFaults faults)
    {
        var text = ReadFile(path, file, faults);
        return text is null ? null : Parse(text, file, faults);
    }

    /// <summary>A data file's text, or null after a fault (missing, not a regular file, too large, unreadable).</summary>
    public static string? ReadFile(string path, string file, ContentFaults faults)
    {
        var text = DataFile.ReadText(path, out var problem);
        if (text is null)
        {
            faults.Add(file, 1, CannotRead(problem));
        }
        return text;
    }

    public static string CannotRead(string? problem) => $"cannot read the file: {problem}";

    /// <summary>
    /// The first document's root, or null after a fault. A file with nothing in it is a fault when
    /// <paramref name="emptyIsFault"/> (a scene must hold something); a second document always is, since
    /// nothing would read it.
    /// </summary>
    public static YamlNode? Parse(string text, string file, ContentFaults faults, bool emptyIsFault = true)
    {
        var stream = LoadStream(text, file, faults);
        if (stream is null)
        {
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            if (emptyIsFault)
            {
                faults.Add(file, 1, "the file is empty");
            }
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            faults.Add(file, stream.Documents[1].RootNode.Start.Line, "one YAML document per file ('---' starts a second one)");
        }
        return stream.Documents[0].RootNode;
    }

    /// <summary>
    /// Every reader's way into YAML: the limits first, then the representation model; a fault with its
    /// line instead of an exception.
    /// </summary>
    private static YamlStream? LoadStream(string text, string file, ContentFaults faults)
    {
        if (shared != null && shared.TryGetValue(text, out var known))
        {
            return known;
        }
        var stream = new YamlStream();
        var parser = new WatchedParser(text);
        try
        {
            stream.Load(parser);
        }
        catch (WatchedParser.Breach b)
        {
            faults.Add(file, b.Line, b.Message);
            return null;
        }
        catch (Exception e) when (e is YamlException or InvalidOperationException or ArgumentException)
        {
            // The limits come first: a breach further on than where the model gave up is the fault to give.
            if (parser.BreachInRest() is { } breach)
            {
                faults.Add(file, breach.line, breach.message);
                return null;
            }
            if (e is YamlException y)
            {
                string said = Describe(y);
                if (YamlWords.UndefinedAlias(said, text, out long aliasLine, out string words))
                {
                    faults.Add(file, aliasLine, words);
                    return null;
                }
                faults.Add(file, y.Start.Line, SyntaxError + YamlWords.Translate(said));
                return null;
            }
            // The representation model can fail past the parser's checks; find the line by reading the events again.
            var (line, message) = LocateFault(text);
            faults.Add(file, line, SyntaxError + (message ?? "the file cannot be read as YAML"));
            return null;
        }
        // Merge keys (<<: *preset) are expanded once here, so every reader sees whole mappings.
        var done = new HashSet<YamlNode>(ReferenceEqualityComparer.Instance);
        foreach (var doc in stream.Documents)
        {
            ExpandMerges(doc.RootNode, done);
        }
        shared?.TryAdd(text, stream);
        return stream;
    }

    // The start reads a data file twice (its ids for the catalogue, then its bodies); the second read
    // finds the tree of the first. Readers only read the trees, once their merge keys are expanded.
    [ThreadStatic]
    private static Dictionary<string, YamlStream>? shared;

    /// <summary>Until the scope ends, the same text parses to the same tree on this thread.</summary>
    public static SharedParses ShareParses()
    {
        var outer = shared;
        shared ??= new Dictionary<string, YamlStream>(StringComparer.Ordinal);
        return new SharedParses(outer);
    }

    public readonly struct SharedParses(Dictionary<string, YamlStream>? outer) : IDisposable
    {
        public void Dispose() => shared = outer;
    }

    /// <summary>
    /// YAML merge keys: <c>{&lt;&lt;: *preset, sortingOrder: 5}</c> holds every entry of the preset that the
    /// mapping does not give itself (a list of presets merges the earlier first). Depth and size are
    /// already bounded by the limits, and each node is expanded once however often aliases repeat it.
    /// </summary>
    private static void ExpandMerges(YamlNode node, HashSet<YamlNode> done)
    {
        if (!done.Add(node))
        {
            return;
        }
        if (node is YamlSequenceNode seq)
        {
            foreach (var item in seq.Children)
            {
                ExpandMerges(item, done);
            }
            return;
        }
        if (node is not YamlMappingNode map)
        {
            return;
        }
        foreach (var value in map.Children.Values)
        {
            ExpandMerges(value, done);
        }
        var mergeKey = map.Children.Keys.FirstOrDefault(k => k is YamlScalarNode { Value: "<<", Style: ScalarStyle.Plain });
        if (mergeKey is null)
        {
            return;
        }
        var sources = map.Children[mergeKey] switch
        {
            YamlMappingNode one => [one],
            YamlSequenceNode list => list.Children.OfType<YamlMappingNode>().ToList(),
            _ => [],
        };
        var entries = map.Children.ToList();
        map.Children.Clear();
        foreach (var (key, value) in entries)
        {
            if (!ReferenceEquals(key, mergeKey))
            {
                map.Children.Add(key, value);
            }
        }
        foreach (var source in sources)
        {
            foreach (var (key, value) in source.Children)
            {
                if (!map.Children.ContainsKey(key))
                {
                    map.Children.Add(key, value);
                }
            }
        }
    }

    /// <summary>The line and words of a fault the representation model threw past the parser's own checks.</summary>
    internal static (long line, string? message) LocateFault(string text)
    {
        var parser = new Parser(new StringReader(text));
        long last = 1;
        try
        {
            while (parser.MoveNext())
            {
                last = parser.Current?.End.Line ?? last;
            }
        }
        catch (YamlException e)
        {
            return (e.Start.Line, YamlWords.Translate(Describe(e)));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return (last, "the parser stopped after this line (an unclosed bracket or quote?)");
        }
        return (last, null);
    }

    /// <summary>The parser's own words without the mark prefix that the line number already gives.</summary>
    private static string Describe(YamlException e)
    {
        var inner = e;
        while (inner.InnerException is YamlException deeper)
        {
            inner = deeper;
        }
        string m = inner.Message;
        if (m.StartsWith("(Line:", StringComparison.Ordinal))
        {
            int cut = m.IndexOf("): ", StringComparison.Ordinal);
            if (cut >= 0)
            {
                m = m[(cut + 3)..];
            }
        }
        return m.TrimEnd('.');
    }

    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s
        && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    public static string? Scalar(YamlNode node) => node is YamlScalarNode s && !IsNull(node) ? s.Value ?? "" : null;

    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode when IsNull(node) => "nothing",
        YamlScalarNode s => $"'{Shorten(s.Value ?? "")}'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => "an alias",
    };

    private static string Shorten(string s) => s.Length > 40 ? s[..37] + "..." : s;

    public static string? KeyText(YamlNode key) => (key as YamlScalarNode)?.Value;
}
