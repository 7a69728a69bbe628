/*
 * Builds small scenes from YAML text and checks what the short forms turn into, both as objects
 * and as faults. TempContent.Build gives a result whose Roots are read when it is Ok and whose
 * Faults are compared when it is not. List cases share the Bowl object as a target for references,
 * while preset cases use YAML anchors, aliases and merge keys. Expected faults carry line numbers
 * counted in the built text, so the layout of the strings matters.
 */
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Content;

/// <summary>The shorter ways to write a scene: lists by index, and presets merged into components.</summary>
public class ShortFormTests
{
    /// <summary>
    /// Keeps a two-space indent on its first line, because it is pasted at the left margin as a
    /// further item under objects. Batter is a child, which lets a test refer to it by the path
    /// Bowl/Batter.
    /// </summary>
    private const string Bowl = """
          - name: Bowl
            children:
              - name: Batter
        """;

    [Fact]
    public void ListByIndex_LeavesTheOtherPlacesEmpty()
    {
        using var content = new TempContent();
        var result = content.Build($$"""
            objects:
              - name: P
                components:
                  - type: Probe
                    objects: {3: Bowl/Batter, 1: Bowl}
                    ints: {2: 7}
            {{Bowl}}
            """);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        var probe = result.Roots[0].GetComponent<Probe>()!;
        // The highest key sets the length: 3 gives four places, with null at 0 and 2, although the
        // keys were written out of order. For ints the key 2 gives three places, and the unset
        // ones are 0.
        Assert.Equal([null, "Bowl", null, "Batter"], probe.objects.Select(o => o?.Name));
        Assert.Equal([0, 0, 7], probe.ints);
    }

    /// <summary>
    /// 10000 is one past the last allowed key, and 01 reads as 1, so it collides with the key
    /// before it. A bad reference is reported with its index, as 'objects[1]'.
    /// </summary>
    [Theory]
    [InlineData("{x: Bowl}", "content/scenes/T.scene.yaml:5: 'objects' on Probe: a list given by index needs whole-number keys from 0 to 9999, not 'x'")]
    [InlineData("{-1: Bowl}", "a list given by index needs whole-number keys")]
    [InlineData("{10000: Bowl}", "a list given by index needs whole-number keys")]
    [InlineData("{1: Bowl, 01: Bowl}", "index 1 is given twice")]
    [InlineData("{1: Nowhere}", "'objects[1]' on Probe")]
    public void ListByIndex_Faults(string value, string expected)
    {
        using var content = new TempContent();
        var result = content.Build($"""
            objects:
              - name: P
                components:
                  - type: Probe
                    objects: {value}
            {Bowl}
            """);
        Assert.Contains(result.Faults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Presets_MergeIntoComponents_AndTheComponentsOwnFieldsWin_FaultsNameTheirLine()
    {
        using var content = new TempContent();
        const string presets = """
            presets:
              round: &round
                type: SpriteRenderer
                sprite: wide
                sortingOrder: 2
            objects:
              - name: A
                components:
                  - *round
              - name: B
                components:
                  - {<<: *round, sortingOrder: 5}
            """;
        var result = content.Build(presets);
        Assert.True(result.Ok, string.Join("\n", result.Faults));
        var (a, b) = (result.Roots[0].GetComponent<SpriteRenderer>()!, result.Roots[1].GetComponent<SpriteRenderer>()!);
        Assert.Equal(("wide", 2), (a.sprite!.Id, a.sortingOrder));
        Assert.Equal(("wide", 5), (b.sprite!.Id, b.sortingOrder));

        var broken = content.Build(presets + "\n  - name: C\n    components:\n      - <<: *round\n        sprit: x\n");
        Assert.Equal(["content/scenes/T.scene.yaml:16: unknown field 'sprit' on SpriteRenderer (did you mean 'sprite'?)"], broken.Faults);
    }

    [Fact]
    public void APresetRepeatedByAliases_CountsEveryRepeat_AgainstTheLimit()
    {
        using var content = new TempContent();
        // Each level repeats the one before ten times: 10^6 nodes written in a few lines.
        var lines = new List<string> { "presets:", "  l0: &l0 [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]" };
        for (int i = 1; i <= 6; i++)
        {
            // l0 holds 10 values and l1 stands for 100, so l4 unfolds to 100,000 and l5 to
            // 1,000,000, past the limit of 200,000. Levels are written in rising order because a
            // YAML alias must come after its anchor.
            lines.Add($"  l{i}: &l{i} [{string.Join(", ", Enumerable.Repeat($"*l{i - 1}", 10))}]");
        }
        lines.Add("objects: []");
        var result = content.Build(string.Join("\n", lines) + "\n");
        Assert.Contains(result.Faults, f => f.Contains("more than 200,000 values in the file", StringComparison.Ordinal));
    }
}
