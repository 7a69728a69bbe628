/*
 * Checks how FontFinder picks a font from fontconfig's answers and how it remembers the choice. A
 * function passed in plays fontconfig, answering each pattern with "families|file", so the results
 * do not depend on the installed fonts being asked for. Recording or counting the questions shows
 * when the search stops and when the remembered choice is used.
 */
using TinyOven.Desktop.Tests.Window;
using TinyOven.Desktop.Text;

namespace TinyOven.Desktop.Tests.Text;

public sealed class FontFinderTests
{
    [Fact]
    public void Find_TakesTheFirstPreferredFamilyThatFontconfigReallyHas()
    {
        using var dir = new TempFolder();
        string quicksand = Path.Combine(dir.Path, "Quicksand-Bold.ttf");
        File.WriteAllText(quicksand, "not read here");
        var asked = new List<string>();
        // fontconfig answers every pattern with its closest font; only a matching family counts.
        var found = FontFinder.Find(pattern =>
        {
            asked.Add(pattern);
            return pattern.StartsWith("Quicksand", StringComparison.Ordinal)
                ? $"Quicksand,Quicksand Bold|{quicksand}"
                : "DejaVu Sans|/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        });
        Assert.Equal((quicksand, "Quicksand"), found);
        // The search stops at the first real match. The DejaVu answers to the first two patterns
        // are passed over because the family is not the one asked for.
        Assert.Equal(["Nunito:weight=bold", "Varela Round", "Quicksand:weight=bold"], asked);
    }

    [Fact]
    public void Find_SkipsMatchesWhoseFileIsMissingOrNotAFont()
    {
        using var dir = new TempFolder();
        // This file exists but is of a type that is not accepted; the Varela answer below has a
        // good extension but no file.
        string pcf = Path.Combine(dir.Path, "nunito.pcf.gz");
        File.WriteAllText(pcf, "bitmap font");
        var found = FontFinder.Find(pattern => pattern.StartsWith("Nunito", StringComparison.Ordinal)
            ? $"Nunito|{pcf}"
            : pattern.StartsWith("Varela", StringComparison.Ordinal) ? $"Varela Round|{dir.Path}/gone.ttf" : "");
        Assert.NotEqual(pcf, found?.File);
        Assert.NotEqual("Varela Round", found?.Family);
    }

    [Fact]
    public void FindRemembered_AsksFontconfigOnce_UntilItsCachesChangeOrTheFileGoes()
    {
        using var dir = new TempFolder();
        string font = Path.Combine(dir.Path, "Nunito-Bold.ttf");
        File.WriteAllText(font, "not read here");
        // The cache folder does not exist yet, so the first call must create it for the second to
        // find the choice.
        string memory = Path.Combine(dir.Path, "cache", "font-choice.txt");
        int asked = 0;
        string? Ask(string pattern)
        {
            asked++;
            return $"Nunito|{font}";
        }

        Assert.Equal((font, "Nunito"), FontFinder.FindRemembered(memory, Ask, stamp: "s1"));
        Assert.Equal(1, asked);
        Assert.Equal((font, "Nunito"), FontFinder.FindRemembered(memory, Ask, stamp: "s1"));
        Assert.Equal(1, asked);

        FontFinder.FindRemembered(memory, Ask, stamp: "s2"); // a font package was installed or removed
        Assert.Equal(2, asked);

        File.Delete(font);
        // The stamp is the same as before, so only the missing file can cause new questions. Ask
        // keeps naming that file, so the search goes on past its first pattern.
        var gone = FontFinder.FindRemembered(memory, Ask, stamp: "s2");
        Assert.True(asked > 2, "a remembered file that is gone is asked for again");
        Assert.NotEqual(font, gone?.File);
    }
}
