using System.Runtime.CompilerServices;

namespace TinyOven.Platform.Tests;

/// <summary>The repository's content folder, found from this source file (builds may live anywhere).</summary>
public static class RepoPaths
{
    public static string Content => Path.Combine(Root, "content");

    public static string Root => Find();

    private static string Find([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}
