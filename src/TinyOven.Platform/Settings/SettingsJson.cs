using System.Text.Json;

namespace TinyOven.Platform.Settings;

/// <summary>
/// The settings file's JSON (one object of whole numbers) read and written with the reader and writer
/// alone: the serializer builds its metadata by reflection on first use, which costs the start and the
/// first tap that saves more than the rest of the write. Whatever is not plainly such an object is left
/// to the serializer, whose verdict and words stand.
/// </summary>
internal static class SettingsJson
{
    /// <summary>The values of a plain object of whole numbers, or null when the serializer must decide.</summary>
    public static Dictionary<string, int>? TryReadPlain(ReadOnlySpan<byte> json)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(json);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    return reader.Read() ? null : values;
                }
                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    return null;
                }
                string key = reader.GetString()!;
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value) || !values.TryAdd(key, value))
                {
                    return null;
                }
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    /// <summary>The values as the serializer writes them, indented.</summary>
    public static byte[] Write(Dictionary<string, int> values)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                writer.WriteNumber(key, value);
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
