/*
 * Checks which texts the Scalars parsers accept for bool, int, float and colour by printing each
 * parsed value back to text and comparing it with a table, where a dash stands for a false return.
 */
using TinyOven.Platform.Data;

namespace TinyOven.Platform.Tests.Data;

public class ScalarsTests
{
    // One table for the rules every data file shares; "-" means refused.
    [Theory]
    [InlineData("bool", "true", "True")]
    [InlineData("bool", "FALSE", "False")]
    [InlineData("bool", "tRUE", "-")]
    [InlineData("bool", "1", "-")]
    [InlineData("bool", "yes", "-")]
    [InlineData("bool", "", "-")]
    [InlineData("int", "42", "42")]
    [InlineData("int", "-3", "-3")]
    [InlineData("int", "4.0", "-")]
    [InlineData("int", "99999999999", "-")]
    [InlineData("float", "0.25", "0.25")]
    [InlineData("float", "1e3", "1000")]
    [InlineData("float", "1,5", "-")]
    [InlineData("float", "NaN", "-")]
    [InlineData("float", "Infinity", "-")]
    [InlineData("float", "1e39", "-")]
    [InlineData("colour", "#FF8000", "#FF8000FF")]
    [InlineData("colour", "#FF800080", "#FF800080")]
    [InlineData("colour", "FF8000", "-")]
    [InlineData("colour", "#FF80", "-")]
    public void EachKind_ReadsWhatItShould_AndRefusesTheRest(string kind, string text, string expected)
    {
        // Numbers are printed with the invariant culture so that 0.25 keeps its point on a machine
        // set to decimal commas. The last arm takes every other kind, so a misspelt kind in a row
        // would be read as a colour.
        string got = kind switch
        {
            "bool" => Scalars.TryBool(text, out bool b) ? b.ToString() : "-",
            "int" => Scalars.TryInt(text, out int i) ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-",
            "float" => Scalars.TryFloat(text, out float f) ? f.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-",
            _ => Scalars.TryColour(text, out var c) ? Hex(c) : "-",
        };
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Passes only when all four parsers return false for null; an exception from one of them fails
    /// the test as well.
    /// </summary>
    [Fact]
    public void NothingIsRefused_NotThrown() => Assert.False(Scalars.TryBool(null, out _) || Scalars.TryInt(null, out _) || Scalars.TryFloat(null, out _) || Scalars.TryColour(null, out _));

    /// <summary>
    /// Channels run from 0 to 1, so 0x80 is held as about 0.502 and comes back as 128. Rounding
    /// before the cast keeps a product such as 127.99 from being cut to 127.
    /// </summary>
    private static string Hex(Mathx.Colour c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
}
