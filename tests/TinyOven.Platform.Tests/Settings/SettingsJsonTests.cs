using System.Text;
using System.Text.Json;
using TinyOven.Platform.Settings;

namespace TinyOven.Platform.Tests.Settings;

/// <summary>
/// The settings file read and written without the serializer must mean what the serializer means: a file
/// the quick read takes, the serializer takes with the same values, and what is written is byte for byte
/// the serializer's.
/// </summary>
public class SettingsJsonTests
{
    public static TheoryData<string, bool> Files => new()
    {
        { "{}", true },
        { "{\n  \"cake4\": 5,\n  \"sound\": 0\n}", true },
        { " { \"a\" : -2147483648 , \"b\\u00e9\\n\" : 2147483647 } ", true },
        { "{\"neg\": -0}", true },
        // The serializer's to decide: it takes some, refuses others, in its own words.
        { "{\"a\": 1, \"a\": 2}", false },
        { "{\"a\": 1.0}", false },
        { "{\"a\": 1e2}", false },
        { "{\"a\": 2147483648}", false },
        { "{\"a\": \"1\"}", false },
        { "{\"a\": null}", false },
        { "{\"a\": {\"b\": 1}}", false },
        { "{\"a\": 1,}", false },
        { "{\"a\": 1} // saved", false },
        { "{\"a\": 1} {}", false },
        { "[1, 2]", false },
        { "null", false },
        { "{\"a\": 1", false },
        { "\u0000\u00ffnot json at all {{{", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void QuickRead_TakesOnlyWhatTheSerializerTakes_WithTheSameValues(string text, bool quick)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var read = SettingsJson.TryReadPlain(bytes);
        Assert.Equal(quick, read != null);
        if (read != null)
        {
            Assert.Equal(JsonSerializer.Deserialize<Dictionary<string, int>>(bytes), read);
        }
    }

    [Fact]
    public void Write_IsTheSerializersIndentedForm()
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["cake4"] = 5,
            ["<a href='x'>&\"+"] = -1,
            ["gâteau\t\u0001"] = int.MaxValue,
            [""] = 0,
        };
        foreach (var dict in new[] { values, new Dictionary<string, int>() })
        {
            Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(dict, new JsonSerializerOptions { WriteIndented = true }), SettingsJson.Write(dict));
        }
    }
}
