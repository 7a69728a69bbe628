/*
 * Builds small folder trees under a temp folder and checks which content folder is found when none
 * is named. The calls pass null for the named folder, then the working folder, then the program's
 * folder. Content beside the program comes first, then content above the working folder, then
 * content above the program.
 */
namespace TinyOven.Tests;

/// <summary>Which content folder a start without --content plays.</summary>
public sealed class ContentRootTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tinyoven-root-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Makes a content folder holding a one-line project.yaml, and returns the full path that the
    /// search is expected to give back.
    /// </summary>
    private string Content(string under)
    {
        var folder = Path.Combine(root, under, "content");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "project.yaml"), "firstScene: Splash\n");
        return folder;
    }

    [Fact]
    public void AnInstalledGame_PlaysItsOwnContent_WhateverFolderItIsStartedFrom()
    {
        string installed = Content("opt/tinyoven");
        string stranger = Content("home/downloads");

        // Both folders hold content, so a search that began at the working folder would return the
        // one in home/downloads.
        Assert.Equal(installed, ContentRoot.Find(null, Path.GetDirectoryName(stranger)!, Path.Combine(root, "opt/tinyoven")));
    }

    [Fact]
    public void ARunFromTheRepository_FindsTheContentAboveTheWorkingFolder_ThenAboveTheProgram()
    {
        string repo = Content("repo");
        string bin = Path.Combine(root, "repo", "src", "bin");
        Directory.CreateDirectory(bin);

        // The working folder lies inside the repository here. On the next line it does not, so
        // only the program's folder can lead there; on the last neither does, and the answer is
        // null.
        Assert.Equal(repo, ContentRoot.Find(null, Path.Combine(root, "repo", "src"), bin));
        Assert.Equal(repo, ContentRoot.Find(null, Path.Combine(root, "elsewhere"), bin));
        Assert.Null(ContentRoot.Find(null, Path.Combine(root, "elsewhere"), Path.Combine(root, "elsewhere")));
    }
}
