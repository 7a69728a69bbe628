using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Content;

/// <summary>Reads one YAML document through the representation model, so every node keeps its line.</summary>
internal static class YamlText
{
    /// <summary>The document's root, or null after a fault (unreadable file, syntax error, empty file).</summary>
    public static YamlNode? Load(string path, string file, ContentFaults faults)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add(file, 1, $"cannot read the file: {e.Message}");
            return null;
        }
        return Parse(text, file, faults);
    }

    public static YamlNode? Parse(string text, string file, ContentFaults faults)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            faults.Add(file, e.Start.Line, "YAML syntax error: " + Describe(e));
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // The representation model can fail past the parser's checks; find the line by reading the events again.
            var (line, message) = LocateFault(text);
            faults.Add(file, line, "YAML syntax error: " + (message ?? "the file cannot be read as YAML"));
            return null;
        }
        if (stream.Documents.Count == 0)
        {
            faults.Add(file, 1, "the file is empty");
            return null;
        }
        if (stream.Documents.Count > 1)
        {
            faults.Add(file, stream.Documents[1].RootNode.Start.Line, "one YAML document per file ('---' starts a second one)");
        }
        return stream.Documents[0].RootNode;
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
            return (e.Start.Line, Describe(e));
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
