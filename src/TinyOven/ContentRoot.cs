namespace TinyOven;

/// <summary>Finds the content folder: the one given, else next to the app, else in the working folder or above it.</summary>
public static class ContentRoot
{
    public static string? Find(string? given)
    {
        if (given != null)
        {
            return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "project.yaml")))
                {
                    return candidate;
                }
            }
        }
        return null;
    }
}
