/*
 * Runs the --components command in process and holds its output against the documentation page and
 * against a few rows known in advance. The first test compares the two texts line by line, and the
 * second looks for single rows, so a break in how fields are described shows even after the page
 * has been made again.
 */
using TinyOven.Platform.Content;

namespace TinyOven.Tests;

/// <summary>docs/components.md is what --components prints: the page cannot fall behind the code or the content.</summary>
public class ComponentReferenceTests
{
    [Fact]
    public void DocsComponentsPage_IsWhatTheCommandPrintsNow()
    {
        var o = new StringWriter();
        Assert.Equal(App.ExitOk, App.Run(["--components", "--content", RepoPaths.Content], o, new StringWriter()));
        string[] made = Lines(o.ToString());
        string[] page = Lines(File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "components.md")));

        int differ = Enumerable.Range(0, Math.Max(made.Length, page.Length)).FirstOrDefault(i => i >= made.Length || i >= page.Length || made[i] != page[i], -1);
        Assert.True(differ < 0, differ < 0 ? "" : $"docs/components.md is stale from its line {differ + 1}:\n"
            + $"  the page: {(differ < page.Length ? page[differ] : "(ends)")}\n  the code: {(differ < made.Length ? made[differ] : "(ends)")}\n"
            + $"make it again with: {ComponentReference.Regenerate}");
    }

    [Fact]
    public void AComponentsFields_CarryTheirYamlForm_TheirListRules_AndTheirOwnComment()
    {
        var o = new StringWriter();
        App.Run(["--components", "--content", RepoPaths.Content], o, new StringWriter());
        string page = o.ToString();

        // The field's own comment, its list rule from its attribute, and a pizza twin's field that only its dessert twin describes.
        Assert.Contains("| listofstmdown | list, each text (or {index: value, ...} for some places only) | one per element of listofanime_mdown | Animator state names for listofanime_mdown, index by index. |", page);
        Assert.Contains("| sortingLayerName | sorting layer (content/project.yaml) |  | The sorting layer the particles draw in. |", page);
        // Cuts away all that stands before the pizza.Drag heading, so the same row under an
        // earlier component cannot satisfy the check below.
        string pizzaDrag = page[page.IndexOf("## pizza.Drag\n", StringComparison.Ordinal)..];
        Assert.Contains("| box_center | [x, y] |  | Box-collider centre given back on release. |", pizzaDrag);
        Assert.Contains("- `scene1_egg (pour)`", page);
        Assert.Contains("- `ingredient`", page);
    }

    /// <summary>
    /// Evens out line endings and drops line breaks at the end, so neither counts as a difference.
    /// </summary>
    private static string[] Lines(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Split('\n');
}
