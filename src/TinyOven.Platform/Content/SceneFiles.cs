namespace TinyOven.Platform.Content;

/// <summary>How a scene's name and its file go together: content/scenes/NAME.scene.yaml, the name plain.</summary>
internal static class SceneFiles
{
    /// <summary>
    /// A name the scene loader finds: no folder part and no extension. "../scenes/Splash" names a file that
    /// exists, yet the loader looks for a scene called that and finds none.
    /// </summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name is not ("." or "..") && name.IndexOfAny(['/', '\\']) < 0
        && !name.EndsWith(".yaml", StringComparison.Ordinal) && !name.EndsWith(".yml", StringComparison.Ordinal);

    /// <summary>The scene a path or file name most likely means: its last part without the extension.</summary>
    public static string NameOf(string given)
    {
        string name = given.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        foreach (var ext in new[] { ContentPaths.SceneExtension, ".scene.yml", ".yaml", ".yml" })
        {
            if (name.EndsWith(ext, StringComparison.Ordinal))
            {
                return name[..^ext.Length];
            }
        }
        return name;
    }

    /// <summary>The names of the scene files of a folder (no folder: none).</summary>
    public static IEnumerable<string> Names(string scenesFolder) =>
        Directory.Exists(scenesFolder)
            ? Directory.GetFiles(scenesFolder, "*" + ContentPaths.SceneExtension).Select(f => Path.GetFileName(f)[..^ContentPaths.SceneExtension.Length])
            : [];
}
