using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>
/// What a value in a data file must look like to be read as a number, a whole number, a truth value or a
/// colour: the same rule in every file, whatever the reader then says about a value that breaks it.
/// </summary>
internal static class YamlValues
{
    /// <summary>A finite number, written the same whatever the machine's language ("1.5", never "1,5").</summary>
    public static bool Float(string? text, out float value)
    {
        value = 0f;
        return text != null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    public static bool Float(YamlNode node, out float value)
    {
        value = 0f;
        return node is YamlScalarNode { Value: { } s } && Float(s, out value);
    }

    /// <summary>A finite number kept at full precision (a fill rate compared with a random draw).</summary>
    public static bool Number(YamlNode node, out double value)
    {
        value = 0;
        return node is YamlScalarNode { Value: { } s }
            && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    public static bool Int(YamlNode node, out int value)
    {
        value = 0;
        return node is YamlScalarNode { Value: { } s } && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static bool Bool(YamlNode node, out bool value)
    {
        value = false;
        return node is YamlScalarNode { Value: { } s } && bool.TryParse(s, out value);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool Colour(YamlNode node, out Mathx.Colour value)
    {
        value = Mathx.Colour.White;
        return node is YamlScalarNode { Value: { } s } && Mathx.Colour.TryParseHex(s, out value);
    }
}
