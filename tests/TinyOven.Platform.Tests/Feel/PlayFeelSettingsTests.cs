/*
 * Loads play feel settings from temporary YAML files and checks that named fields replace
 * defaults, while a missing file or a bad value leaves the defaults in place. Every test goes
 * through Read, which returns the settings together with the faults.
 */
using TinyOven.Platform.Data;
using TinyOven.Platform.Feel;

namespace TinyOven.Platform.Tests.Feel;

public class PlayFeelSettingsTests
{
    /// <summary>
    /// Null means no file is written, so Load is given a path that does not exist. The separate
    /// name "feel.yaml" is what fault messages show, which keeps them free of the random path.
    /// </summary>
    private static (PlayFeelSettings Settings, ContentFaults Faults) Read(string? text)
    {
        string path = Path.Combine(Path.GetTempPath(), "feel-" + Guid.NewGuid().ToString("N") + ".yaml");
        if (text != null)
        {
            File.WriteAllText(path, text);
        }
        try
        {
            var faults = new ContentFaults();
            return (PlayFeelSettings.Load(path, "feel.yaml", faults), faults);
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so the null case needs no check.
            File.Delete(path);
        }
    }

    [Fact]
    public void NoFile_GivesTheDefaults_AndAFileOverridesWhatItNames()
    {
        var (defaults, none) = Read(null);
        Assert.Empty(none);
        Assert.Equal(6f, defaults.IdleSeconds);

        var (s, faults) = Read("idle_seconds: 3\nnope_sound: boop\nshadow_offset: [0.5, -1]\n");
        Assert.Empty(faults);
        Assert.Equal(3f, s.IdleSeconds);
        Assert.Equal("boop", s.NopeSound);
        Assert.Equal(new System.Numerics.Vector2(0.5f, -1f), s.ShadowOffset);
        Assert.Equal(defaults.HeldGrow, s.HeldGrow);
    }

    [Theory]
    [InlineData("idle_seconds: 0", "feel.yaml:1: 'idle_seconds' must be above 0")]
    [InlineData("squash: 1.5", "feel.yaml:1: 'squash' must lie between 0 and 1")]
    [InlineData("\nshadow_offset: 3", "feel.yaml:2: 'shadow_offset' is [x, y] in world units")]
    [InlineData("wigle_seconds: 1", "feel.yaml:1: unknown field 'wigle_seconds'")]
    [InlineData("held_grow: big", "feel.yaml:1: 'held_grow' must be a number")]
    public void BadValue_IsAFaultOnItsLine_AndTheDefaultStays(string text, string fault)
    {
        var (s, faults) = Read(text);
        Assert.Equal([fault], faults);
        // These two fields stand for the rest: a bad value must neither be stored nor upset
        // another field.
        Assert.Equal(new PlayFeelSettings().IdleSeconds, s.IdleSeconds);
        Assert.Equal(new PlayFeelSettings().HeldGrow, s.HeldGrow);
    }
}
