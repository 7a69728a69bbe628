using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace TinyOven.Platform.Content;

/// <summary>
/// Small edits of a content file's text that leave everything else as it was: the numbers of one value
/// changed in place (its brackets, spaces, comments and the numbers that did not change keep their very
/// characters), or one key added to a mapping in the mapping's own style.
/// </summary>
public static class PlaceEdits
{
    private static readonly Regex Number = new(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?", RegexOptions.CultureInvariant);

    /// <summary>
    /// The text with the numbers of the value at <paramref name="start"/>..<paramref name="end"/> set to
    /// <paramref name="values"/> (in order; extra numbers of the value, such as a z, stay); null when the
    /// span holds fewer numbers than given.
    /// </summary>
    public static string? SetNumbers(string text, int start, int end, IReadOnlyList<float> values, int decimals)
    {
        if (start < 0 || end > text.Length || start > end)
        {
            return null;
        }
        var found = Number.Matches(text[start..end]);
        if (found.Count < values.Count)
        {
            return null;
        }
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, start);
        int at = start;
        for (int i = 0; i < values.Count; i++)
        {
            var m = found[i];
            int from = start + m.Index;
            sb.Append(text, at, from - at);
            bool same = float.TryParse(m.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float old)
                && MathF.Abs(old - values[i]) < 0.5f * MathF.Pow(10, -decimals);
            sb.Append(same ? m.Value : Format(values[i], decimals));
            at = from + m.Length;
        }
        sb.Append(text, at, text.Length - at);
        return sb.ToString();
    }

    /// <summary>
    /// Where the value that starts at <paramref name="start"/> ends: after the bracket that closes a flow
    /// list or mapping, at the end of a plain value's line part, and for a block mapping before the first
    /// line (not blank) indented less than its keys. The YAML reader marks only where nodes start.
    /// </summary>
    public static int End(string text, int start)
    {
        if (start < 0 || start >= text.Length)
        {
            return Math.Clamp(start, 0, text.Length);
        }
        start = FirstCharacter(text, start);
        char open = text[start];
        if (open is '[' or '{')
        {
            int depth = 0;
            char quote = '\0';
            for (int i = start; i < text.Length; i++)
            {
                char c = text[i];
                if (quote != '\0')
                {
                    quote = c == quote ? '\0' : quote;
                    continue;
                }
                if (c is '"' or '\'')
                {
                    quote = c;
                }
                else if (c is '[' or '{')
                {
                    depth++;
                }
                else if ((c is ']' or '}') && --depth == 0)
                {
                    return i + 1;
                }
            }
            return text.Length;
        }
        int lineStart = text.LastIndexOf('\n', Math.Max(0, start - 1)) + 1;
        if (start == 0)
        {
            lineStart = 0;
        }
        int column = start - lineStart;
        int lineEnd = text.IndexOf('\n', start);
        string first = lineEnd < 0 ? text[start..] : text[start..lineEnd];
        if (!first.Contains(':', StringComparison.Ordinal))
        {
            // A plain value: up to a comment or the end of its line.
            int hash = first.IndexOf(" #", StringComparison.Ordinal);
            return start + (hash >= 0 ? hash : first.TrimEnd('\r').Length);
        }
        for (int at = lineEnd + 1; lineEnd >= 0 && at < text.Length;)
        {
            int next = text.IndexOf('\n', at);
            string line = (next < 0 ? text[at..] : text[at..next]).TrimEnd('\r');
            int lead = line.Length - line.TrimStart(' ').Length;
            if (line.Trim().Length > 0 && lead < column)
            {
                return at;
            }
            if (next < 0)
            {
                break;
            }
            at = next + 1;
        }
        return text.Length;
    }

    /// <summary>
    /// The reader marks a one-key mapping in a list ("- type: Camera") from the space before its key; the
    /// key itself is where its indentation is read.
    /// </summary>
    private static int FirstCharacter(string text, int start)
    {
        while (start < text.Length - 1 && text[start] == ' ')
        {
            start++;
        }
        return start;
    }

    /// <summary>A number as a designer writes it: at most <paramref name="decimals"/> places, no trailing zeros, never "-0".</summary>
    public static string Format(float value, int decimals)
    {
        double rounded = Math.Round(value, decimals, MidpointRounding.AwayFromZero);
        if (rounded == 0)
        {
            rounded = 0;
        }
        return rounded.ToString("0." + new string('#', Math.Max(decimals, 1)), CultureInfo.InvariantCulture);
    }

    /// <summary>"[x, y]" with the numbers formatted as <see cref="Format"/> does.</summary>
    public static string Vector(IReadOnlyList<float> values, int decimals) =>
        "[" + string.Join(", ", values.Select(v => Format(v, decimals))) + "]";

    /// <summary>
    /// The text with "key: value" added to the mapping at <paramref name="start"/>..<paramref name="end"/>:
    /// a flow mapping ({ a: 1 }) gets it before its closing brace, a block mapping a line of its own after
    /// its first key's line, at that key's indentation. Null when the span is no mapping.
    /// </summary>
    public static string? AddKey(string text, int start, int end, string key, string value)
    {
        if (start < 0 || end > text.Length || start >= end)
        {
            return null;
        }
        string entry = $"{key}: {value}";
        start = FirstCharacter(text, start);
        if (text[start] == '{')
        {
            int close = text.LastIndexOf('}', end - 1, end - start);
            if (close < 0)
            {
                return null;
            }
            int before = close;
            while (before > start && text[before - 1] == ' ')
            {
                before--;
            }
            bool empty = text[(start + 1)..before].Trim().Length == 0;
            return text[..before] + (empty ? entry : ", " + entry) + text[before..];
        }
        // A block mapping starts at its first key; its line's indentation is every key's.
        int lineStart = text.LastIndexOf('\n', Math.Max(0, start - 1)) + 1;
        int column = start - lineStart;
        string prefix = text[lineStart..start];
        // "- name: X": the first key shares its line with the list's dash; the others sit under it.
        string indent = new(' ', column);
        if (prefix.Trim().Length > 0 && prefix.Trim() != "-")
        {
            return null;
        }
        int lineEnd = text.IndexOf('\n', start);
        string newline = lineEnd > 0 && text[lineEnd - 1] == '\r' ? "\r\n" : "\n";
        if (lineEnd < 0)
        {
            return text + newline + indent + entry + newline;
        }
        // Right under the first key when its value is on its line; after that value when it goes on
        // below it (a nested block), never inside it.
        int insertAt = lineEnd + 1;
        string first = text[start..lineEnd].Split('#')[0];
        bool inline = first.IndexOf(':', StringComparison.Ordinal) is int colon and >= 0 && first[(colon + 1)..].Trim().Length > 0;
        while (!inline && insertAt < text.Length && insertAt < end)
        {
            int next = text.IndexOf('\n', insertAt);
            string line = next < 0 ? text[insertAt..] : text[insertAt..next];
            int lead = line.Length - line.TrimStart(' ').Length;
            if (line.Trim().Length > 0 && lead <= column)
            {
                break;
            }
            if (next < 0)
            {
                insertAt = text.Length;
                break;
            }
            insertAt = next + 1;
        }
        return text[..insertAt] + indent + entry + newline + text[insertAt..];
    }
}
