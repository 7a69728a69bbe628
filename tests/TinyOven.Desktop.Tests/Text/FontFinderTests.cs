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
        Assert.Equal(["Nunito:weight=bold", "Varela Round", "Quicksand:weight=bold"], asked);
    }

    [Fact]
    public void Find_SkipsMatchesWhoseFileIsMissingOrNotAFont()
    {
        using var dir = new TempFolder();
        string pcf = Path.Combine(dir.Path, "nunito.pcf.gz");
        File.WriteAllText(pcf, "bitmap font");
        var found = FontFinder.Find(pattern => pattern.StartsWith("Nunito", StringComparison.Ordinal)
            ? $"Nunito|{pcf}"
            : pattern.StartsWith("Varela", StringComparison.Ordinal) ? $"Varela Round|{dir.Path}/gone.ttf" : "");
        Assert.NotEqual(pcf, found?.File);
        Assert.NotEqual("Varela Round", found?.Family);
    }
}
