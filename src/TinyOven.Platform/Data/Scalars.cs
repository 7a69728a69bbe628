using System.Globalization;
using TinyOven.Platform.Mathx;
using YamlDotNet.RepresentationModel;

namespace TinyOven.Platform.Data;

/// <summary>
/// The value rules every data file is read with, so a field means the same in a scene, a template, an
/// animation, a particle or sound file, the ads file, the project file and a button's argument: numbers in
/// the invariant culture (a comma is never a decimal point), only finite numbers, and the YAML spellings of
/// true and false.
/// </summary>
public static class Scalars
{
    public static bool TryBool(string? text, out bool value)
    {
        switch (text)
        {
            case "true" or "True" or "TRUE":
                value = true;
                return true;
            case "false" or "False" or "FALSE":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }

    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryLong(string? text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryDouble(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryColour(string? text, out Colour value)
    {
        value = Colour.White;
        return text is not null && Colour.TryParseHex(text, out value);
    }

    // The same rules on a node of a data file: only a scalar can hold a value.

    public static bool TryBool(YamlNode node, out bool value) => TryBool(Text(node), out value);

    public static bool TryInt(YamlNode node, out int value) => TryInt(Text(node), out value);

    public static bool TryFloat(YamlNode node, out float value) => TryFloat(Text(node), out value);

    public static bool TryDouble(YamlNode node, out double value) => TryDouble(Text(node), out value);

    public static bool TryColour(YamlNode node, out Colour value) => TryColour(Text(node), out value);

    private static string? Text(YamlNode node) => (node as YamlScalarNode)?.Value;
}
