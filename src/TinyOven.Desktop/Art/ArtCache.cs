namespace TinyOven.Desktop.Art;

/// <summary>
/// Rasterised sprites on disk, keyed by content hash and pixel size, so a second start rasterises nothing,
/// and whole atlas pages keyed by everything on them, so a second start reads one file per page.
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

    /// <summary>
    /// A whole atlas page: its scale, the set of sprites it belongs to (one scene's, or all) and its number
    /// in the name, so pages made stale by an edit can be found.
    /// </summary>
    public string PagePathFor(float scale, string set, int page, string key) => Path.Combine(Folder, $"{PagePrefix(scale, set, page)}{key}.rgba");

    private static string PagePrefix(float scale, string set, int page) => $"page-{(int)MathF.Round(scale * 1000)}-{set}-{page}-";

    /// <summary>Reads a page file into <paramref name="into"/>; false when it is absent or not exactly that long.</summary>
    /// <summary>
    /// Reads a page file of exactly <paramref name="length"/> bytes through <paramref name="strip"/>, handing
    /// each filled part to <paramref name="take"/> with its offset; false (after some parts, maybe) when
    /// the file is not that page.
    /// </summary>
    public bool TryReadPageInStrips(string path, long length, Span<byte> strip, Action<long, int> take)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            if (RandomAccess.GetLength(handle) != length)
            {
                return false;
            }
            for (long offset = 0; offset < length;)
            {
                int part = (int)Math.Min(strip.Length, length - offset), done = 0;
                while (done < part)
                {
                    int n = RandomAccess.Read(handle, strip[done..part], offset + done);
                    if (n <= 0)
                    {
                        return false;
                    }
                    done += n;
                }
                take(offset, part);
                offset += part;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool TryReadPage(string path, Span<byte> into)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
            if (RandomAccess.GetLength(handle) != into.Length)
            {
                return false;
            }
            int done = 0;
            while (done < into.Length)
            {
                int n = RandomAccess.Read(handle, into[done..], done);
                if (n <= 0)
                {
                    return false;
                }
                done += n;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Stores a page, and drops the other files of the same scale and page number: their content was
    /// edited since, so nothing will ask for them again.
    /// </summary>
    public string? WritePage(float scale, string set, int page, string key, ReadOnlySpan<byte> pixels)
    {
        string path = PagePathFor(scale, set, page, key);
        string? error = WriteFile(path, pixels);
        if (error is null)
        {
            try
            {
                foreach (var stale in Directory.EnumerateFiles(Folder, PagePrefix(scale, set, page) + "*.rgba"))
                {
                    if (!string.Equals(stale, path, StringComparison.Ordinal))
                    {
                        File.Delete(stale);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stale page left behind only takes room until the next prune.
            }
        }
        return error;
    }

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
    public string? Write(string hash, int width, int height, byte[] pixels) => WriteFile(PathFor(hash, width, height), pixels);

    private string? WriteFile(string path, ReadOnlySpan<byte> pixels)
    {
        string temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(pixels);
            }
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

    /// <summary>How much the cache may hold before the least recently used files go (sharper rasters included).</summary>
    public const long DefaultBudget = 512L * 1024 * 1024;

    /// <summary>
    /// Removes what no start will read again: sprite files whose picture is none of <paramref name="liveHashes"/>
    /// (edited or deleted art), temporary files left by a crash, and then the least recently written files until
    /// the cache is within <paramref name="budget"/>, sparing those written or read since <paramref name="keepSince"/>.
    /// Returns what the cache holds afterwards. Any file that cannot be removed is simply kept.
    /// </summary>
    public (int Files, long Bytes, int Removed) Prune(IReadOnlySet<string> liveHashes, DateTime keepSince, long budget = DefaultBudget)
    {
        int removed = 0;
        var kept = new List<FileInfo>();
        long bytes = 0;
        if (!Directory.Exists(Folder))
        {
            return (0, 0, 0);
        }
        try
        {
            foreach (var file in new DirectoryInfo(Folder).EnumerateFiles())
            {
                string name = file.Name;
                bool stale = name.EndsWith(".tmp", StringComparison.Ordinal)
                    ? file.LastWriteTimeUtc < DateTime.UtcNow.AddHours(-1)
                    : name.EndsWith(".rgba", StringComparison.Ordinal) && !name.StartsWith("page-", StringComparison.Ordinal)
                        && name.IndexOf('-') is int dash and > 0 && !liveHashes.Contains(name[..dash]);
                if (stale && TryDelete(file))
                {
                    removed++;
                    continue;
                }
                kept.Add(file);
                bytes += file.Length;
            }
            if (bytes > budget)
            {
                kept.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
                foreach (var file in kept.ToArray())
                {
                    if (bytes <= budget)
                    {
                        break;
                    }
                    if (file.LastWriteTimeUtc >= keepSince || !file.Name.EndsWith(".rgba", StringComparison.Ordinal))
                    {
                        continue;
                    }
                    long length = file.Length;
                    if (TryDelete(file))
                    {
                        removed++;
                        bytes -= length;
                        kept.Remove(file);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The listing broke off: report what was seen.
        }
        return (kept.Count, bytes, removed);
    }

    /// <summary>Marks a file as just used, so the budget keeps it over files not used for longer.</summary>
    public static void Touch(string path)
    {
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the order of pruning is affected.
        }
    }

    private static bool TryDelete(FileInfo file)
    {
        try
        {
            file.Delete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
