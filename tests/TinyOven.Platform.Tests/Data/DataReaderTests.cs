/*
 * Feeds the same broken text to the loaders for sounds, particles, animations, ads, play feel and
 * outside links, and expects the same fault from each. Read hides how they differ in taking text
 * and reporting faults, so the two theories need only a reader's name and the text.
 */
using TinyOven.Platform.Ads;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Data;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Web;

namespace TinyOven.Platform.Tests.Data;

/// <summary>Every data file goes through the one reader, so the same breach gets the same fault in each.</summary>
public class DataReaderTests
{
    private static IReadOnlyList<string> Read(string reader, string text)
    {
        var faults = new ContentFaults();
        switch (reader)
        {
            case "sounds":
                SoundLoader.LoadText("f.yaml", text, [], faults);
                return faults;
            case "particles":
                ParticleLoader.LoadText("f.yaml", text, [], faults);
                return faults;
            case "animations":
                new AnimationLibrary().Add("f.yaml", text, faults);
                return faults;
            // This parser throws its faults instead of filling a list, so they are taken from the
            // exception; no exception means no faults.
            case "ads":
                try
                {
                    AdSettings.Parse(text, "f.yaml", _ => null);
                    return [];
                }
                catch (AdSettingsException e)
                {
                    return e.Faults;
                }
        }
        // These two loaders take a path, so the text goes through a temporary file. They still get
        // "f.yaml" as the name to report, which keeps their faults equal to the others'. A name
        // other than "feel" ends up at the links loader.
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, text);
            _ = reader == "feel" ? PlayFeelSettings.Load(path, "f.yaml", faults) : (object)OutsideLinks.Load(path, "f.yaml", faults);
            return faults;
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("sounds", "a:\n  wave: sine\n  decay: 0.1\n")]
    [InlineData("particles", "a:\n  burst: 3\n")]
    [InlineData("animations", "a:\n  default: s\n  states:\n    s: { length: 1 }\n")]
    [InlineData("feel", "idle_seconds: 5\n")]
    [InlineData("links", "site: https://example.com/\n")]
    [InlineData("ads", "fillRate: 1\n")]
    public void ASecondDocument_WouldBeLost_SoEveryReaderNamesIt(string reader, string first)
    {
        Assert.Empty(Read(reader, first));
        int line = first.Split('\n').Length + 1;
        Assert.Equal([$"f.yaml:{line}: one YAML document per file ('---' starts a second one)"], Read(reader, first + "---\nb: 1\n"));
    }

    [Theory]
    [InlineData("sounds")]
    [InlineData("particles")]
    [InlineData("animations")]
    [InlineData("feel")]
    [InlineData("links")]
    [InlineData("ads")]
    public void TextThatIsNotYaml_IsTheSameFault_InEveryReader(string reader) =>
        Assert.Equal(["f.yaml:2: YAML syntax error: the parser stopped after this line (an unclosed bracket or quote?)"], Read(reader, "a: 1\nb: [1\nc: 2\n"));
}
