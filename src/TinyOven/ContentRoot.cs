namespace TinyOven;

/// <summary>
/// Finds the content folder: the one given, else the one installed beside the program, else in the working
/// folder or above it (a run from the repository), else above the program. The installed one comes first so
/// an installed game started from some folder that happens to hold a "content" never plays that one instead.
/// </summary>
public static class ContentRoot
{
    public static string? Find(string? given) => Find(given, Directory.GetCurrentDirectory(), AppContext.BaseDirectory);

    internal static string? Find(string? given, string workingFolder, string programFolder)
    {
        if (given != null)
        {
            return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        }
        var beside = Path.Combine(programFolder, "content");
        if (IsContent(beside))
        {
            return Path.GetFullPath(beside);
        }
        foreach (var start in new[] { workingFolder, programFolder })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (IsContent(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    private static bool IsContent(string folder) => File.Exists(Path.Combine(folder, "project.yaml"));
}
