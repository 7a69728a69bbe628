/*
 * Checks the named links a build reads from a YAML file: which entries are kept, how the others
 * are reported, and what opening by name does. Most input goes through Read, which loads text from
 * a temporary file and returns the links together with the faults collected on the way.
 */
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Web;

namespace TinyOven.Platform.Tests.Web;

public class OutsideLinksTests
{
    /// <summary>
    /// The faults carry the label "links.yaml" and not the random path, so the tests can compare
    /// whole messages. The file is deleted before the caller sees the result, so Load must have
    /// read everything by then.
    /// </summary>
    private static (OutsideLinks links, ContentFaults faults) Read(string yaml)
    {
        string path = Path.Combine(Path.GetTempPath(), $"links-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(path, yaml);
        try
        {
            var faults = new ContentFaults();
            return (OutsideLinks.Load(path, "links.yaml", faults), faults);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void OnlyAbsoluteWebAddresses_AreTaken_AndEveryOtherEntryIsAFaultOnItsLine()
    {
        var (links, faults) = Read("""
            rateUs: "https://example.test/rate"
            moreGames: "http://example.test/more"
            privacyPolicy: "file:///etc/passwd"
            promoGameOne: "javascript:alert(1)"
            promoGameTwo: "example.test/two"
            blank: ""
            nested: {url: "https://example.test"}
            """);

        // Sorted first, so the test does not depend on the order of the dictionary's keys.
        Assert.Equal(["moreGames", "rateUs"], links.All.Keys.Order());
        Assert.Equal(
        [
            "links.yaml:3: link 'privacyPolicy' must be an absolute http or https address",
            "links.yaml:4: link 'promoGameOne' must be an absolute http or https address",
            "links.yaml:5: link 'promoGameTwo' must be an absolute http or https address",
            "links.yaml:6: link 'blank' must be an absolute http or https address",
            "links.yaml:7: link 'nested' must be an absolute http or https address",
        ], faults);
    }

    [Theory]
    [InlineData("rateUs: [unclosed", "YAML syntax error")]
    [InlineData("- a list", "expected a mapping")]
    public void ABrokenFile_IsOneFault_AndNoLinks(string yaml, string fault)
    {
        var (links, faults) = Read(yaml);

        Assert.Empty(links.All);
        var line = Assert.Single(faults);
        Assert.StartsWith("links.yaml:", line);
        Assert.Contains(fault, line);
    }

    [Fact]
    public void OpeningANameTheBuildLacks_OpensNothing_WithOneLine()
    {
        var log = Log.Silent();
        var engine = new Engine(new EngineOptions { EngineLog = log });
        // Built straight from a dictionary, with no link service added, so the known name ends in
        // the "no browser" line while Open still returns true.
        engine.AddSystem(new OutsideLinks(new Dictionary<string, string> { ["rateUs"] = "https://example.test/rate" }));

        Assert.False(OutsideLinks.Open(engine, "moreGames"));
        Assert.True(OutsideLinks.Open(engine, "rateUs"));

        Assert.Equal(["links: this build has no link 'moreGames'", "links: no browser in this run; would open https://example.test/rate"], log.Memory.Lines);
    }
}
