using TinyOven.Platform.Mathx;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>
/// Reads the fields of one data file (sounds, particles, animations, the play feel, the links, the ads
/// file) into the shared fault list: every fault carries the file and the line of the node at fault, so
/// designers can jump to it, and a value that breaks a rule of <see cref="Scalars"/> gets the same
/// words in every file.
/// </summary>
internal sealed class YamlFields(string file, ContentFaults faults)
{
    public string File { get; } = file;

    public ContentFaults Faults { get; } = faults;

    public void Fault(YamlNode node, string message) => Faults.Add(File, node, message);

    public void Fault(long line, string message) => Faults.Add(File, line, message);

    /// <summary>"file:line" of a node, for the things read from it that name their source.</summary>
    public string Where(YamlNode node) => $"{File}:{node.Start.Line}";

    /// <summary>
    /// The top-level mapping of the text, or null when the text holds nothing (no document, or an empty
    /// one) or is not a mapping (a fault naming what was <paramref name="expected"/>).
    /// </summary>
    public YamlMappingNode? Root(string text, string expected = "a mapping of ids to definitions")
    {
        var root = YamlText.Parse(text, File, Faults, emptyIsFault: false);
        if (root is null || YamlText.IsNull(root))
        {
            return null;
        }
        if (root is YamlMappingNode map)
        {
            return map;
        }
        Fault(root, $"expected {expected}");
        return null;
    }

    /// <summary>A mapping key as a name; a list or mapping used as a key is a fault, not a crash.</summary>
    public string? Name(YamlNode key, string what)
    {
        if (key is YamlScalarNode s)
        {
            return s.Value ?? "";
        }
        Fault(key, $"expected {what}, got a {(key is YamlSequenceNode ? "list" : "mapping")}");
        return null;
    }

    public static YamlNode? Child(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    /// <summary>Every key of the mapping that is not one of <paramref name="allowed"/> is a fault on its line.</summary>
    public void OnlyKeys(YamlMappingNode map, string[] allowed, string what)
    {
        foreach (var key in map.Children.Keys)
        {
            var name = (key as YamlScalarNode)?.Value;
            if (name is null || Array.IndexOf(allowed, name) < 0)
            {
                Fault(key, $"unknown key '{name}' in {what} ({string.Join(", ", allowed)})");
            }
        }
    }

    public bool Float(YamlNode node, string field, out float value)
    {
        if (Scalars.TryFloat(node, out value))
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
        if (Scalars.TryInt(node, out value))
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
        if (Scalars.TryBool(node, out value))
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
        if (Scalars.TryColour(node, out value))
        {
            return true;
        }
        Fault(node, $"'{field}' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return false;
    }
}
