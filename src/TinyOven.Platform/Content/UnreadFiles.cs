namespace TinyOven.Platform.Content;

/// <summary>
/// Files that look like content and that the game never reads because of their name or their place
/// (a scene without ".scene.yaml", a ".yml", a scene in a sub-folder). Nothing breaks: the file is simply
/// not there for the game, which is worth a word on a whole-folder check.
/// </summary>
internal static class UnreadFiles
{
    private static readonly string[] Looks = [".yaml", ".yml", ".svg", ".txt", ".chain"];

    /// <summary>"file:1: warning: ..." for each such file, in name order.</summary>
    public static IEnumerable<string> Warnings(ContentPaths paths, Func<string, bool> read)
    {
        if (!Directory.Exists(paths.ContentRoot))
        {
            yield break;
        }
        var files = Directory.GetFiles(paths.ContentRoot, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var full in files)
        {
            string ext = Path.GetExtension(full);
            if (!Looks.Contains(ext, StringComparer.OrdinalIgnoreCase) || read(full))
            {
                continue;
            }
            string rel = Path.GetRelativePath(paths.ContentRoot, full).Replace('\\', '/');
            yield return $"{paths.Display(full)}:1: warning: the game does not read this file: {Why(rel)}";
        }
    }

    private static string Why(string rel)
    {
        string dir = Path.GetDirectoryName(rel)?.Replace('\\', '/') ?? "";
        string name = Path.GetFileName(rel);
        if (name.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
        {
            return $"data files end in .yaml, not .yml (rename it {name[..^4]}.yaml)";
        }
        if (dir.StartsWith("scenes/", StringComparison.Ordinal))
        {
            return "scenes are read from content/scenes itself, not from its sub-folders";
        }
        if (dir == "scenes")
        {
            return $"a scene's file is named NAME{ContentPaths.SceneExtension} (rename it {SceneFiles.NameOf(name)}{ContentPaths.SceneExtension})";
        }
        if (dir.StartsWith("sounds/", StringComparison.Ordinal) || dir.StartsWith("animations/", StringComparison.Ordinal)
            || dir.StartsWith("particles/", StringComparison.Ordinal) || dir.StartsWith("scripts/", StringComparison.Ordinal))
        {
            return $"content/{dir[..dir.IndexOf('/')]} is read without its sub-folders";
        }
        return "it is in no place the game reads from (see content/README.md)";
    }
}
