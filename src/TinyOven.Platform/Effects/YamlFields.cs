/*
 * Turns YAML nodes into checked values for code that loads data files. A caller takes the mapping
 * from Root and passes each field's node to a typed reader, which returns true with the value, or
 * adds a fault to the shared list and returns false. A bad value does not throw, so one pass can
 * gather the faults of many fields. After false the out value must not be used: it may be a
 * default or the rejected number itself.
 */
using System.Globalization;
using TinyOven.Platform.Mathx;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Effects;

/// <summary>
/// Reads the small data files of effects and sounds: a mapping of ids to mappings of fields. Every
/// fault carries the file and the line of the node at fault, so designers can jump to it.
/// </summary>
internal sealed class YamlFields(string file, List<string> faults)
{
    public string File { get; } = file;

    public void Fault(YamlNode node, string message) => faults.Add($"{File}:{node.Start.Line}: {message}");

    public void Fault(Mark mark, string message) => faults.Add($"{File}:{mark.Line}: {message}");

    /// <summary>The top-level mapping of the text, or null (with a fault) when the text is not one.</summary>
    public YamlMappingNode? Root(string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            Fault(e.Start, "not valid YAML: " + e.Message);
            return null;
        }
        // Text without any document, such as an empty file, gives null with no fault, so null
        // alone does not mean an error.
        if (stream.Documents.Count == 0)
        {
            return null;
        }
        if (stream.Documents[0].RootNode is YamlMappingNode map)
        {
            return map;
        }
        Fault(stream.Documents[0].RootNode, "expected a mapping of ids to definitions");
        return null;
    }

    public bool Float(YamlNode node, string field, out float value)
    {
        value = 0;
        // Invariant culture reads 0.5 alike under any locale; the finite check turns away NaN and
        // numbers too large for a float, such as 1e99.
        if (node is YamlScalarNode { Value: { } s } && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }
        Fault(node, $"'{field}' must be a number");
        return false;
    }

    public bool NonNegative(YamlNode node, string field, out float value)
    {
        if (!Float(node, field, out value))
        {
            return false;
        }
        if (value < 0)
        {
            Fault(node, $"'{field}' must not be negative");
            return false;
        }
        return true;
    }

    public bool Int(YamlNode node, string field, out int value)
    {
        value = 0;
        if (node is YamlScalarNode { Value: { } s } && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            // Reached only after a good parse, so -2 is called negative, while 1.5 or 3000000000
            // falls through to the whole-number fault.
            if (value >= 0)
            {
                return true;
            }
            Fault(node, $"'{field}' must not be negative");
            return false;
        }
        Fault(node, $"'{field}' must be a whole number");
        return false;
    }

    public bool Bool(YamlNode node, string field, out bool value)
    {
        value = false;
        // TryParse ignores case but takes just true and false, so yes, on or 1 is a fault.
        if (node is YamlScalarNode { Value: { } s } && bool.TryParse(s, out value))
        {
            return true;
        }
        Fault(node, $"'{field}' must be true or false");
        return false;
    }

    public bool String(YamlNode node, string field, out string value)
    {
        value = "";
        if (node is YamlScalarNode { Value: { Length: > 0 } s })
        {
            value = s;
            return true;
        }
        Fault(node, $"'{field}' must be a non-empty string");
        return false;
    }

    /// <summary>A number, or [min, max].</summary>
    public bool Range(YamlNode node, string field, out FloatRange value)
    {
        value = default;
        if (node is YamlScalarNode)
        {
            if (!Float(node, field, out float v))
            {
                return false;
            }
            value = new FloatRange(v, v);
            return true;
        }
        if (node is YamlSequenceNode { Children.Count: 2 } seq
            && Float(seq.Children[0], field, out float a) && Float(seq.Children[1], field, out float b))
        {
            if (b < a)
            {
                Fault(node, $"'{field}' range must run from the smaller to the larger number");
                return false;
            }
            value = new FloatRange(a, b);
            return true;
        }
        // A pair that gets here already had its fault added by Float; only a wrong shape still
        // needs one.
        if (node is not YamlSequenceNode { Children.Count: 2 })
        {
            Fault(node, $"'{field}' must be a number or [min, max]");
        }
        return false;
    }

    public bool Colour(YamlNode node, string field, out Colour value)
    {
        value = Mathx.Colour.White;
        // An unquoted # after a space starts a YAML comment and leaves the field empty, so the
        // quotes in the message matter.
        if (node is YamlScalarNode { Value: { } s } && Mathx.Colour.TryParseHex(s, out value))
        {
            return true;
        }
        Fault(node, $"'{field}' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return false;
    }

    /// <summary>The text of every *.yaml file of a folder, in name order (a missing folder has none).</summary>
    public static IEnumerable<(string path, string text)> Folder(string folder)
    {
        // As an iterator, this runs nothing until the caller enumerates, and each file is read
        // when its turn comes, so a read failure surfaces in the caller's loop.
        if (!Directory.Exists(folder))
        {
            yield break;
        }
        var files = Directory.GetFiles(folder, "*.yaml");
        // GetFiles promises no order; an ordinal sort does not depend on the culture.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            // System.IO is spelled out because plain File names the property above.
            yield return (f, System.IO.File.ReadAllText(f));
        }
    }
}
