/*
 * Resolves the content folder once to an absolute path, builds each content path from it, and
 * shortens paths for messages.
 */
namespace TinyOven.Platform.Content;

/// <summary>Where content lives, and how files are named in messages: relative to the folder above content/ (the repository root).</summary>
internal sealed class ContentPaths(string contentRoot)
{
    /// <summary>
    /// Trailing separators go first, since GetDirectoryName of "/repo/content/" would give
    /// "/repo/content", not "/repo".
    /// </summary>
    private readonly string repoRoot = Path.GetDirectoryName(Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar, '/')) ?? contentRoot;

    public string ContentRoot { get; } = Path.GetFullPath(contentRoot);

    public string Scenes => Path.Combine(ContentRoot, "scenes");

    public string Templates => Path.Combine(ContentRoot, "templates");

    public string Project => Path.Combine(ContentRoot, "project.yaml");

    public string Scene(string name) => Path.Combine(Scenes, name + SceneExtension);

    public string Template(string id) => Path.Combine(Templates, id + ".yaml");

    /// <summary>
    /// Scene listings cut this suffix's length off file names, so Scene(name) must append the same
    /// text.
    /// </summary>
    public const string SceneExtension = ".scene.yaml";

    public string Display(string path)
    {
        var rel = Path.GetRelativePath(repoRoot, Path.GetFullPath(path));
        // "/repo/content/ads.yaml" shows as "content/ads.yaml"; a path outside the root comes back
        // as given.
        return rel.StartsWith("..", StringComparison.Ordinal) ? path : rel.Replace('\\', '/');
    }
}
