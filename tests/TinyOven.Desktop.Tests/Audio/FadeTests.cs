using TinyOven.Desktop.Audio;

namespace TinyOven.Desktop.Tests.Audio;

public sealed class FadeTests
{
    [Theory]
    // target, seconds for the whole way, then the level after each of four 10 ms steps
    [InlineData(0f, 0.04, 0.75f, 0.5f, 0.25f, 0f)]
    [InlineData(0f, 0.02, 0.5f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0.04, 0.75f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0, 0f, 0f, 0f, 0f)]
    public void MovesAtItsSpeed_AndStopsAtTheTarget(float target, double seconds, float a, float b, float c, float d)
    {
        var fade = new Fade();
        fade.To(target, seconds);
        var levels = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            fade.Advance(0.01);
            levels.Add(MathF.Round(fade.Level, 4));
        }
        Assert.Equal([a, b, c, d], levels);
        Assert.False(fade.Moving);
    }

    [Fact]
    public void TurnedBackHalfway_ComesBackFromWhereItWas()
    {
        // A tune that the next scene takes over while it fades: it rises again from its level, no jump.
        var fade = new Fade();
        fade.To(0f, 0.4);
        fade.Advance(0.1);
        Assert.Equal(0.75f, fade.Level, 4);
        Assert.Equal(0.3, fade.Remaining, 4);
        fade.To(1f, 0.4);
        fade.Advance(0.05);
        Assert.Equal(0.875f, fade.Level, 4);
    }
}
