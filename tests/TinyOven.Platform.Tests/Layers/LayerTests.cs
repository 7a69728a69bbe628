using System.Text.RegularExpressions;

namespace TinyOven.Platform.Tests.Layers;

/// <summary>
/// The platform's folders are stacked as its README lists them; a name that reaches a folder listed later
/// would tie the lower folder to everything above it.
/// </summary>
public partial class LayerTests
{
    private static readonly Lazy<IReadOnlyList<FolderReference>> References = new(FolderReferences.Collect);

    [Fact]
    public void NoFolderUsesAFolderListedAfterIt()
    {
        var order = ListedOrder(File.ReadAllText(ReadmePath));
        var upward = References.Value
            .Where(r => order.ContainsKey(r.From) && order.ContainsKey(r.To) && order[r.To] > order[r.From])
            .GroupBy(r => (r.File, r.Line))
            .Select(g => g.First())
            .Select(r => $"{r.File}:{r.Line} ({r.From}) names {r.Name} from {r.To}, listed after {r.From}")
            .ToList();
        Assert.True(upward.Count == 0, "references that run back up the layers:\n" + string.Join("\n", upward));
    }

    [Fact]
    public void EveryFolderIsListedOnce_AndEveryListedFolderExists()
    {
        var listed = ListedFolders(File.ReadAllText(ReadmePath));
        var folders = FolderReferences.Folders();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.Empty(folders.Except(listed));
        Assert.Empty(listed.Except(folders));
    }

    // The check must see through the ways a name can be spelt: a using, a qualified name, an extension call,
    // an attribute and a base type all count; a folder's use of itself does not.
    [Theory]
    [InlineData("Scenes/Transform.cs", "Mathx")]
    [InlineData("Physics/EngineColliders.cs", "Scenes")]
    [InlineData("Input/PointerSystem.cs", "Physics")]
    [InlineData("Drawing/RenderSystem.cs", "Rendering")]
    public void KnownReferencesAreSeen(string file, string folder) =>
        Assert.Contains(References.Value, r => r.File.Replace('\\', '/') == file && r.To == folder);

    [Fact]
    public void AListWithAFolderTooLowIsCaught()
    {
        // Scenes above Data and Settings is fine; Scenes listed below Diagnostics is not.
        var order = ListedOrder("1. **x** — `Scenes`, `Diagnostics`, `Mathx`, `Time`, `Settings`, `Data`\n");
        Assert.Contains(References.Value, r => r.From == "Scenes" && order[r.To] > order[r.From]);
    }

    [Fact]
    public void TheReadmeListIsReadInOrder()
    {
        var order = ListedOrder("intro `Nope`\n## Layers\n1. **a** — `A`, `B`: words `NotAFolder` words.\n2. **b** — `C`,\n   `E`: more `F`.\n\nA paragraph `G`.\n## Other\n3. **d** — `D`\n");
        Assert.Equal(["A", "B", "C", "E"], order.OrderBy(p => p.Value).Select(p => p.Key));
    }

    private static string ReadmePath => Path.Combine(FolderReferences.PlatformSources, "README.md");

    private static Dictionary<string, int> ListedOrder(string readme) =>
        ListedFolders(readme).Select((f, i) => (f, i)).ToDictionary(p => p.f, p => p.i);

    /// <summary>The folders named on the numbered lines of the Layers section, before each line's colon.</summary>
    private static List<string> ListedFolders(string readme)
    {
        var section = readme.Contains("## Layers") ? readme[readme.IndexOf("## Layers", StringComparison.Ordinal)..] : readme;
        var next = section.IndexOf("\n## ", 3, StringComparison.Ordinal);
        if (next > 0)
            section = section[..next];
        var folders = new List<string>();
        // A numbered item runs on over the indented lines under it.
        var items = new List<string>();
        foreach (var line in section.Split('\n'))
        {
            var item = LayerLine().Match(line);
            if (item.Success)
                items.Add(item.Groups["names"].Value);
            else if (items.Count > 0 && line.StartsWith("   ", StringComparison.Ordinal))
                items[^1] += " " + line.Trim();
            else if (line.Trim().Length > 0)
                items.Add("");
        }
        foreach (var names in items.Where(i => i.Length > 0))
        {
            var colon = names.IndexOf(':');
            foreach (Match name in Backticked().Matches(colon < 0 ? names : names[..colon]))
                folders.Add(name.Groups[1].Value);
        }
        return folders;
    }

    [GeneratedRegex(@"^\d+\. \*\*[^*]+\*\* — (?<names>.*)$")]
    private static partial Regex LayerLine();

    [GeneratedRegex(@"`([A-Za-z]+)`")]
    private static partial Regex Backticked();
}
