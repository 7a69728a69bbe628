using System.Globalization;
using System.Text.RegularExpressions;

namespace TinyOven.Platform.Photos;

/// <summary>One photo the game saved: its file and when it was taken (read from its name).</summary>
public sealed record PhotoEntry(string Path, string Name, DateTime Taken, int Copy);

/// <summary>
/// The photos the game wrote into its folder, newest first: only regular files named the way
/// <see cref="PhotoFolder.SaveNew"/> names them, never a link, a folder or anything else that lies there.
/// Deleting goes through here too, and only ever touches such a file of that folder.
/// </summary>
public static class PhotoShelf
{
    /// <summary>More than a child makes in years; a folder with more is read up to here.</summary>
    public const int MaxListed = 5000;

    private static readonly Regex Name = new(
        @"^(?<name>[^/\\\x00-\x1f]{1,60}) (?<stamp>\d{4}-\d{2}-\d{2} \d{2}\.\d{2}\.\d{2})(?: \((?<copy>\d{1,5})\))?\.png$",
        RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture);

    /// <summary>The entry for a file name the game would have written, or null.</summary>
    public static PhotoEntry? Parse(string folder, string fileName)
    {
        var m = Name.Match(fileName);
        if (!m.Success || !DateTime.TryParseExact(m.Groups["stamp"].Value, "yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var taken))
        {
            return null;
        }
        int copy = m.Groups["copy"].Success ? int.Parse(m.Groups["copy"].Value, CultureInfo.InvariantCulture) : 1;
        return new PhotoEntry(System.IO.Path.Combine(folder, fileName), m.Groups["name"].Value, taken, copy);
    }

    /// <summary>
    /// The photos in <paramref name="folder"/>, newest first; a folder that is missing or cannot be read is
    /// an empty shelf, with the reason in <paramref name="problem"/>.
    /// </summary>
    public static List<PhotoEntry> List(string folder, out string? problem)
    {
        problem = null;
        var found = new List<PhotoEntry>();
        if (!Directory.Exists(folder))
        {
            return found;
        }
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device };
            foreach (var info in new DirectoryInfo(folder).EnumerateFiles("*.png", options))
            {
                if (Parse(folder, info.Name) is { } entry)
                {
                    found.Add(entry);
                    if (found.Count >= MaxListed)
                    {
                        problem = $"more than {MaxListed} photos; the newest of the first {MaxListed} read are shown";
                        break;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            problem = e.Message;
        }
        found.Sort(static (a, b) => b.Taken != a.Taken ? b.Taken.CompareTo(a.Taken) : b.Copy != a.Copy ? b.Copy.CompareTo(a.Copy) : string.CompareOrdinal(a.Path, b.Path));
        return found;
    }

    /// <summary>
    /// Deletes a photo of the shelf; null when it is gone, else why it could not be. Anything that is not a
    /// photo file of <paramref name="folder"/> is refused, whatever asks.
    /// </summary>
    public static string? Delete(string folder, PhotoEntry entry)
    {
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(entry.Path));
        string name = System.IO.Path.GetFileName(entry.Path);
        if (!string.Equals(dir, System.IO.Path.GetFullPath(folder).TrimEnd(System.IO.Path.DirectorySeparatorChar), StringComparison.Ordinal) || Parse(folder, name) is null)
        {
            return "not a photo of the game's folder";
        }
        try
        {
            var info = new FileInfo(entry.Path);
            if (!info.Exists)
            {
                return null;
            }
            if ((info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory)) != 0)
            {
                return "not a photo file";
            }
            info.Delete();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
