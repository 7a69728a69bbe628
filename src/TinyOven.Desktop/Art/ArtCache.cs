namespace TinyOven.Desktop.Art;

/// <summary>
/// Rasterised sprites on disk, keyed by content hash and pixel size, so a second start rasterises nothing.
/// Files are raw premultiplied RGBA; a file of the wrong length is treated as absent and rewritten.
/// Writes go through a temporary file and a rename, so a crash never leaves a half-written entry.
/// </summary>
public sealed class ArtCache(string folder)
{
    public string Folder { get; } = folder;

    /// <summary>TINYOVEN_ART_CACHE, else $XDG_CACHE_HOME/TinyOven/art, else ~/.cache/TinyOven/art (the local app data folder on Windows).</summary>
    public static string DefaultFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("TINYOVEN_ART_CACHE");
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "TinyOven", "art");
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TinyOven", "cache", "art");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".cache", "TinyOven", "art");
    }

    public string PathFor(string hash, int width, int height) => Path.Combine(Folder, $"{hash}-{width}x{height}.rgba");

    public byte[]? TryRead(string hash, int width, int height)
    {
        string path = PathFor(hash, width, height);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long expected = (long)width * height * 4;
            if (stream.Length != expected)
            {
                return null;
            }
            var data = new byte[expected];
            stream.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores the pixels; a cache that cannot be written only costs speed, so failures are returned, not thrown.</summary>
    public string? Write(string hash, int width, int height, byte[] pixels)
    {
        string path = PathFor(hash, width, height);
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(temp, pixels);
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
                // The entry is simply not cached.
            }
            return e.Message;
        }
    }
}
