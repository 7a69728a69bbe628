using System.Runtime.InteropServices;
using System.Text.Json;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Platform.Settings;

/// <summary>
/// Integers under string keys; an absent key reads 0. Each write replaces the file atomically: the new
/// content goes to a temporary file of its own (two copies of the game never share one) that is flushed
/// to disk and renamed over the old one, and then the folder is flushed, so a kill or a power cut at any
/// moment leaves the old content or the new, never a torn or empty file; of two writers the last
/// complete write wins. An empty file is empty settings. A damaged file is set aside and named in the
/// engine log, and the store starts empty — but a file the player named (<see cref="OpenNamed"/>) that
/// is not a settings file is refused and left as it is, since it may be anything of theirs.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log? engineLog;
    // The file lacks a value the store holds, because a write failed; the next write must go out.
    private bool writeFailed;

    private SettingsStore(string? path, Log? engineLog)
    {
        this.path = path;
        this.engineLog = engineLog;
    }

    public string? FilePath => path;

    public IReadOnlyDictionary<string, int> Values => values;

    public static SettingsStore InMemory() => new(null, null);

    /// <summary>The game's own store: a damaged file is moved aside and the store starts empty.</summary>
    public static SettingsStore Open(string path, Log engineLog)
    {
        // A folder (or a FIFO, a device) where the file belongs is not a damaged file of ours: it stays as it is.
        if (DataFile.Kind(path, out _, out var kind) && kind != null)
        {
            engineLog.Write($"settings: {path} is {kind}, not a settings file; it is left as it is and the settings last for this run only");
            return new SettingsStore(null, engineLog);
        }
        var store = new SettingsStore(Path.GetFullPath(path), engineLog);
        store.RemoveOrphans();
        if (store.Read() is { } reason)
        {
            store.values.Clear();
            store.SetAside(reason);
        }
        return store;
    }

    /// <summary>A store the player named: a file there that is not a settings file is refused, untouched.</summary>
    /// <exception cref="SettingsRefusedException">with a message for the player</exception>
    public static SettingsStore OpenNamed(string path, Log engineLog)
    {
        var store = new SettingsStore(Path.GetFullPath(path), engineLog);
        store.RemoveOrphans();
        if (store.Read() is { } reason)
        {
            throw new SettingsRefusedException($"{path}: not a settings file ({reason}); it is left as it is: name a settings file or a new file");
        }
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
        if (!writeFailed && values.TryGetValue(key, out int held) && held == value)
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

    /// <summary>Removes every key <paramref name="remove"/> says yes to, in one write.</summary>
    public int DeleteWhere(Func<string, bool> remove)
    {
        var gone = values.Keys.Where(remove).ToList();
        foreach (var key in gone)
        {
            values.Remove(key);
        }
        if (gone.Count > 0)
        {
            Save();
        }
        return gone.Count;
    }

    /// <summary>Fills the values from the file; null when it is settings (or absent), else why it is not.</summary>
    private string? Read()
    {
        if (path is null || !DataFile.Kind(path, out _, out _))
        {
            return null;
        }
        // Only a regular file is opened: a FIFO would block the start, a device would never end.
        var read = DataFile.ReadBytes(path, out var problem);
        if (read is null)
        {
            return problem;
        }
        ReadOnlySpan<byte> bytes = read;
        // A file saved by hand in an editor that writes a byte-order mark is still good settings.
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            // An empty file holds no settings; nothing in it is lost by reading it as none.
            return null;
        }
        try
        {
            var parsed = SettingsJson.TryReadPlain(bytes)
                ?? JsonSerializer.Deserialize(bytes, SettingsJsonContext.Default.DictionaryStringInt32)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed)
            {
                values[k] = v;
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            values.Clear();
            return e.Message;
        }
    }

    /// <summary>
    /// Temporary files of writers that died before their rename (a kill, a power cut). One still being
    /// written by a running copy of the game is left to it: its process id is part of the name.
    /// </summary>
    private void RemoveOrphans()
    {
        string? dir = Path.GetDirectoryName(path);
        if (dir is null || !Directory.Exists(dir))
        {
            return;
        }
        string prefix = Path.GetFileName(path) + ".";
        foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            string middle = Path.GetFileName(tmp)[prefix.Length..^".tmp".Length];
            int dash = middle.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(middle[..dash], out int pid) && !Alive(pid))
            {
                TryDelete(tmp);
            }
        }
    }

    private static bool Alive(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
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
        string dir = Path.GetDirectoryName(path)!;
        // Unique per process and per write: two copies of the game on one file never write the same temporary file.
        string tmp = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = SettingsJson.Write(values);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            // The rename lives in the folder: flush it too, or a power cut may forget the acknowledged write.
            FlushFolder(dir);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            // The value stays in memory for the run; the next write tries again, without repeating the message.
            if (!writeFailed)
            {
                engineLog?.Write($"settings could not be written to {path} ({e.Message}); they are kept for this run only");
            }
            writeFailed = true;
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // NTFS journals the rename itself; a folder cannot be opened for flushing there.
        }
        int fd = Posix.open(dir, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            return;
        }
        Posix.fsync(fd);
        Posix.close(fd);
    }

    private static class Posix
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        internal static extern int open(string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}

/// <summary>A settings file named by the player that is not one; the message says so and what to do.</summary>
public sealed class SettingsRefusedException(string message) : Exception(message);
