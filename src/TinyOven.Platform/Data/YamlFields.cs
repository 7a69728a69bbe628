using TinyOven.Platform.Mathx;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>
/// Reads the small data files of effects and sounds: a mapping of ids to mappings of fields. Every
/// fault carries the file and the line of the node at fault, so designers can jump to it.
/// </summary>
internal sealed class YamlFields(string file, List<string> faults)
{
    public string File { get; } = file;

    public void Fault(YamlNode node, string message) => faults.Add($"{File}:{node.Start.Line}: {Diagnostics.Printable.Escape(message)}");

    public void Fault(Mark mark, string message) => faults.Add($"{File}:{mark.Line}: {Diagnostics.Printable.Escape(message)}");

    /// <summary>The top-level mapping of the text, or null (with a fault) when the text is not one.</summary>
    public YamlMappingNode? Root(string text)
    {
        var stream = Data.YamlText.LoadStream(text, "not valid YAML: ", (line, message) => faults.Add($"{File}:{Math.Max(1, line)}: {message}"));
        if (stream is null)
        {
            return null;
        }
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
        if (node is YamlScalarNode { Value: { } s } && Scalars.TryFloat(s, out value))
        {
            return true;
        }
        Fault(node, $"'{field}' must be a number");
        return false;
    }

    /// <summary>A value that was read (<paramref name="read"/>) must also satisfy a rule; a breach is a fault on its line.</summary>
    public bool Rule(YamlNode node, bool read, bool holds, string message)
    {
        if (read && !holds)
        {
            Fault(node, message);
        }
        return read && holds;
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
        if (node is YamlScalarNode { Value: { } s } && Scalars.TryInt(s, out value))
        {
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
        if (node is YamlScalarNode { Value: { } s } && Scalars.TryBool(s, out value))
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
        if (node is not YamlSequenceNode { Children.Count: 2 })
        {
            Fault(node, $"'{field}' must be a number or [min, max]");
        }
        return false;
    }

    public bool Colour(YamlNode node, string field, out Colour value)
    {
        value = Mathx.Colour.White;
        if (node is YamlScalarNode { Value: { } s } && Scalars.TryColour(s, out value))
        {
            return true;
        }
        Fault(node, $"'{field}' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return false;
    }

    /// <summary>
    /// Reads a file whose top-level keys are ids, each mapped to a definition's fields. Duplicate ids and
    /// values that are not mappings are faults; a definition whose reader reports a fault is left out.
    /// </summary>
    public delegate T DefinitionReader<T>(YamlFields y, string id, YamlMappingNode fields, out bool ok);

    public static void ReadDefinitions<T>(string file, string text, string kind, Dictionary<string, T> into, List<string> faults, DefinitionReader<T> read)
    {
        var y = new YamlFields(file, faults);
        var root = y.Root(text);
        if (root is null)
        {
            return;
        }
        foreach (var (keyNode, valueNode) in root.Children)
        {
            string id = (keyNode as YamlScalarNode)?.Value ?? "";
            if (id.Length == 0)
            {
                y.Fault(keyNode, $"a {kind} id must be a plain name");
                continue;
            }
            if (into.ContainsKey(id))
            {
                y.Fault(keyNode, $"{kind} '{id}' is defined twice");
                continue;
            }
            if (valueNode is not YamlMappingNode fields)
            {
                y.Fault(valueNode, $"{kind} '{id}' must be a mapping of fields");
                continue;
            }
            var def = read(y, id, fields, out bool ok);
            if (ok)
            {
                into[id] = def;
            }
        }
    }

    /// <summary>Every definition file of a folder, read with <see cref="ReadDefinitions"/>.</summary>
    public static Dictionary<string, T> ReadFolder<T>(string folder, string kind, List<string> faults, DefinitionReader<T> read)
    {
        var all = new Dictionary<string, T>();
        foreach (var (path, text) in Folder(folder, faults))
        {
            ReadDefinitions(path, text, kind, all, faults, read);
        }
        return all;
    }

    /// <summary>The text of every *.yaml file of a folder, in name order; a file that cannot be read is a fault.</summary>
    public static IEnumerable<(string path, string text)> Folder(string folder, List<string> faults)
    {
        if (!Directory.Exists(folder))
        {
            yield break;
        }
        var files = Directory.GetFiles(folder, "*.yaml");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            if (Data.YamlText.ReadFile(f, (line, message) => faults.Add($"{f}:{line}: {message}")) is { } text)
            {
                yield return (f, text);
            }
        }
    }
}
