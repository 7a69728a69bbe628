using System.Text.Json;
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Platform.Settings;

/// <summary>
/// Integers under string keys; an absent key reads 0. Each write replaces the file atomically: the new
/// content goes to a temporary file that is flushed to disk and then renamed over the old one, so a kill at
/// any moment leaves the old content or the new, never a torn file. A damaged file is set aside and named
/// in the engine log, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? engineLog;

    // The file lacks a value the store holds, because a write failed; the next write must go out.
    private bool unsaved;

    private SettingsStore(string? path, Log? engineLog)
    {
        this.path = path;
        this.engineLog = engineLog;
    }

    public string? FilePath => path;

    public IReadOnlyDictionary<string, int> Values => values;

    public static SettingsStore InMemory() => new(null, null);

    public static SettingsStore Open(string path, Log engineLog)
    {
        var store = new SettingsStore(Path.GetFullPath(path), engineLog);
        store.Load();
        return store;
    }

    /// <summary>$XDG_DATA_HOME/TinyOven/settings.json (~/.local/share on Linux; the local app-data folder elsewhere).</summary>
    public static string DefaultPath()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return Path.Combine(root, "TinyOven", "settings.json");
    }

    public int GetInt(string key) => values.TryGetValue(key, out int v) ? v : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Writing the value a key already holds touches no file (a topping placed every tap writes the same
    /// flag each time, and a flush to disk per tap would cost frames), unless an earlier write failed.
    /// </summary>
    public void SetInt(string key, int value)
    {
        if (!unsaved && values.TryGetValue(key, out int held) && held == value)
        {
            return;
        }
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    private void Load()
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }
        try
        {
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
            // A file saved by hand in an editor that writes a byte-order mark is still good settings.
            if (bytes.StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(bytes)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed)
            {
                values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            values.Clear();
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        var stamp = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        var aside = stamp;
        // Never overwrite an earlier damaged copy: it may be the one worth looking at.
        for (int i = 1; File.Exists(aside); i++)
        {
            aside = $"{stamp}-{i}";
        }
        try
        {
            File.Move(path!, aside, overwrite: false);
            engineLog?.Write($"settings file {path} is damaged ({reason}); moved aside to {aside}; starting with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engineLog?.Write($"settings file {path} is damaged ({reason}) and could not be moved aside ({e.Message}); starting with empty settings");
        }
    }

    private void Save()
    {
        if (path is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            var bytes = JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsaved = true;
            // The value stays in memory; the game goes on and the next write tries again.
            engineLog?.Write($"settings could not be written to {path}: {e.Message}");
        }
    }
}
