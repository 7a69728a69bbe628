using System.Runtime.CompilerServices;

namespace TinyOven.Tests;

/// <summary>Finds the repository's content folder: above the test binaries, else above this source file.</summary>
public static class RepoPaths
{
    public static string Content { get; } = ContentRoot.Find(null)
        ?? ContentRoot.Find(Path.Combine(SourceDir(), "..", "..", "content"))
        ?? throw new InvalidOperationException("content/project.yaml not found above " + Directory.GetCurrentDirectory());

    private static string SourceDir([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    public static string Root => Path.GetDirectoryName(Content)!;

    /// <summary>A private copy of the content folder, for tests that break files on purpose.</summary>
    public static string CopyContent()
    {
        var dest = Path.Combine(Path.GetTempPath(), "tinyoven-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dest, Path.GetRelativePath(Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return dest;
    }
}
