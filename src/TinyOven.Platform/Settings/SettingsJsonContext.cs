using System.Text.Json.Serialization;

namespace TinyOven.Platform.Settings;

/// <summary>The settings file's one shape, its reader written while the game compiles (a native build has no reflection to read it with).</summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
