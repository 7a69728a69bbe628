using System.Text.RegularExpressions;

namespace TinyOven.Platform.Data;

/// <summary>
/// The YAML parser's faults in an author's words: what is most likely wrong on the line, and how it is
/// written instead. A fault it has no words for keeps the parser's own.
/// </summary>
internal static class YamlWords
{
    private static readonly (string contains, string words)[] Table =
    [
        ("found invalid mapping", "this line reads as more of the value above it: indent a key as far as the keys beside it, or put quotes around a value that holds ': '"),
        ("Mapping values are not allowed", "a ':' inside a value: put quotes around a value that holds ': ', or start a new line for the next key"),
        ("block mapping, did not find expected key", "this line is not in line with the keys above it: indent it as far as its neighbours (with spaces)"),
        ("block collection, did not find expected '-'", "this line is not in line with the list above it: a list item starts with '- ' at the list's indentation"),
        ("invalid tab as indentation", "a tab indents this line; indent with spaces only"),
        ("found unexpected end of stream", "a quote is opened and never closed"),
        ("multi-line double-quoted scalar, found wrong indentation", "a quote is opened and not closed on its line"),
        ("flow sequence, did not find expected ',' or ']'", "a list in [ ] is not closed with ']', or two of its items lack a ',' between them"),
        ("flow mapping, did not find expected ',' or '}'", "a mapping in { } is not closed with '}', or two of its entries lack a ',' between them"),
        ("Duplicate key", "a key is given twice in the same mapping; the second would replace the first"),
        ("did not find expected alphabetic or numeric character", "an anchor (&name) or alias (*name) needs a name right after the & or *"),
    ];

    /// <summary>The author's words for a parser message, with the parser's own kept after them.</summary>
    public static string Translate(string message)
    {
        foreach (var (contains, words) in Table)
        {
            if (message.Contains(contains, StringComparison.Ordinal))
            {
                return $"{words} (the parser says: {message})";
            }
        }
        return message;
    }

    /// <summary>The alias that names no anchor, when that is the fault: the representation model gives no line for it.</summary>
    public static bool UndefinedAlias(string message, string text, out long line, out string words)
    {
        line = 1;
        words = message;
        var m = AnchorMissing().Match(message);
        if (!m.Success)
        {
            return false;
        }
        string name = m.Groups[1].Value;
        var lines = text.Split('\n');
        var anchors = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match a in AnchorDefined().Matches(lines[i]))
            {
                anchors.Add(a.Groups[1].Value);
            }
            if (line == 1 && Regex.IsMatch(lines[i], @"\*" + Regex.Escape(name) + @"(?![\w-])"))
            {
                line = i + 1;
            }
        }
        words = $"the alias '*{name}' names no anchor: an anchor '&{name}' must come before it in the file{NearestName.Hint(name, anchors)}";
        return true;
    }

    private static readonly Regex AnchorMissingPattern = new(@"anchor '([^']*)' does not exist", RegexOptions.CultureInvariant);

    private static readonly Regex AnchorDefinedPattern = new(@"&([\w-]+)", RegexOptions.CultureInvariant);

    private static Regex AnchorMissing() => AnchorMissingPattern;

    private static Regex AnchorDefined() => AnchorDefinedPattern;
}
