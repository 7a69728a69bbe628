namespace TinyOven.Platform.Photos;

/// <summary>Where photos go and how a new one is named so that no earlier photo is ever replaced.</summary>
public static class PhotoFolder
{
    public const string AppFolder = "Tiny Oven";

    /// <summary>$XDG_PICTURES_DIR/Tiny Oven, else ~/Pictures/Tiny Oven (My Pictures on Windows).</summary>
    public static string Default()
    {
        string? root = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(root))
        {
            root = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.MyPictures)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }
        return Path.Combine(root, AppFolder);
    }

    /// <summary>
    /// Writes <paramref name="png"/> as a new file "NAME yyyy-MM-dd HH.mm.ss.png" in <paramref name="folder"/>,
    /// with " (2)", " (3)" … added when that name is taken. The file is created only if it does not exist,
    /// so two photos in one second, or another program's file of that name, are never overwritten; a file
    /// left half-written by a failing disk is removed. Returns the path; throws the IO error otherwise.
    /// </summary>
    public static string SaveNew(string folder, string name, DateTime taken, byte[] png)
    {
        Directory.CreateDirectory(folder);
        string stem = $"{name} {taken:yyyy-MM-dd HH.mm.ss}";
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem} ({n}).png");
            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            }
            catch (IOException) when (File.Exists(path) && n < 10_000)
            {
                continue;
            }
            try
            {
                using (file)
                {
                    file.Write(png);
                    file.Flush(flushToDisk: true);
                }
                return path;
            }
            catch
            {
                TryDelete(path);
                throw;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own error is the one worth reporting.
        }
    }
}
