/*
 * Checks Easing.Evaluate against a table of expected values, one row for each curve. The numbers
 * in a row pair by index with the progress values in Points, so a change to Points means reworking
 * each row of Curves. The theory turns every row into a test case of its own, while a separate
 * test compares the number of rows with the number of EaseType values, so that a newly added curve
 * cannot go untested. The last test covers progress below 0 and above 1, which the table leaves
 * out.
 */
using TinyOven.Platform.Tweens;

namespace TinyOven.Platform.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// The two ends show where a curve starts and lands, 0.5 is where the halves of an easeInOut
    /// curve meet, and 0.25 and 0.75 sample one point inside each half.
    /// </summary>
    private static readonly float[] Points = [0f, 0.1f, 0.25f, 0.5f, 0.75f, 1f];

    // Values worked out from each curve's defining formula in double precision, independently of the engine.
    public static TheoryData<EaseType, double[]> Curves => new()
    {
        { EaseType.linear, [0.000000, 0.100000, 0.250000, 0.500000, 0.750000, 1.000000] },
        { EaseType.spring, [0.000000, 0.312877, 0.663337, 1.051016, 0.986345, 1.000000] },
        { EaseType.punch, [0.000000, 0.433013, -0.153093, -0.027063, 0.000000, 0.000000] },
        { EaseType.easeInQuad, [0.000000, 0.010000, 0.062500, 0.250000, 0.562500, 1.000000] },
        { EaseType.easeOutQuad, [0.000000, 0.190000, 0.437500, 0.750000, 0.937500, 1.000000] },
        { EaseType.easeInOutQuad, [0.000000, 0.020000, 0.125000, 0.500000, 0.875000, 1.000000] },
        { EaseType.easeInCubic, [0.000000, 0.001000, 0.015625, 0.125000, 0.421875, 1.000000] },
        { EaseType.easeOutCubic, [0.000000, 0.271000, 0.578125, 0.875000, 0.984375, 1.000000] },
        { EaseType.easeInOutCubic, [0.000000, 0.004000, 0.062500, 0.500000, 0.937500, 1.000000] },
        { EaseType.easeInQuart, [0.000000, 0.000100, 0.003906, 0.062500, 0.316406, 1.000000] },
        { EaseType.easeOutQuart, [0.000000, 0.343900, 0.683594, 0.937500, 0.996094, 1.000000] },
        { EaseType.easeInOutQuart, [0.000000, 0.000800, 0.031250, 0.500000, 0.968750, 1.000000] },
        { EaseType.easeInQuint, [0.000000, 0.000010, 0.000977, 0.031250, 0.237305, 1.000000] },
        { EaseType.easeOutQuint, [0.000000, 0.409510, 0.762695, 0.968750, 0.999023, 1.000000] },
        { EaseType.easeInOutQuint, [0.000000, 0.000160, 0.015625, 0.500000, 0.984375, 1.000000] },
        { EaseType.easeInSine, [0.000000, 0.012312, 0.076120, 0.292893, 0.617317, 1.000000] },
        { EaseType.easeOutSine, [0.000000, 0.156434, 0.382683, 0.707107, 0.923880, 1.000000] },
        { EaseType.easeInOutSine, [-0.000000, 0.024472, 0.146447, 0.500000, 0.853553, 1.000000] },
        { EaseType.easeInExpo, [0.000000, 0.001953, 0.005524, 0.031250, 0.176777, 1.000000] },
        { EaseType.easeOutExpo, [0.000000, 0.500000, 0.823223, 0.968750, 0.994476, 1.000000] },
        { EaseType.easeInOutExpo, [0.000000, 0.001953, 0.015625, 0.500000, 0.984375, 1.000000] },
        { EaseType.easeInCirc, [0.000000, 0.005013, 0.031754, 0.133975, 0.338562, 1.000000] },
        { EaseType.easeOutCirc, [0.000000, 0.435890, 0.661438, 0.866025, 0.968246, 1.000000] },
        { EaseType.easeInOutCirc, [0.000000, 0.010102, 0.066987, 0.500000, 0.933013, 1.000000] },
        { EaseType.easeInBounce, [0.000000, 0.011875, 0.027344, 0.234375, 0.527344, 1.000000] },
        { EaseType.easeOutBounce, [0.000000, 0.075625, 0.472656, 0.765625, 0.972656, 1.000000] },
        { EaseType.easeInOutBounce, [0.000000, 0.030000, 0.117188, 0.500000, 0.882812, 1.000000] },
        { EaseType.easeInBack, [0.000000, -0.014314, -0.064137, -0.087698, 0.182590, 1.000000] },
        { EaseType.easeOutBack, [0.000000, 0.408828, 0.817410, 1.087697, 1.064137, 1.000000] },
        { EaseType.easeInOutBack, [-0.000000, -0.037519, -0.099682, 0.500000, 1.099682, 1.000000] },
        { EaseType.easeInElastic, [0.000000, 0.001953, -0.005524, -0.015625, 0.088388, 1.000000] },
        { EaseType.easeOutElastic, [0.000000, 1.250000, 0.911612, 1.015625, 1.005524, 1.000000] },
        { EaseType.easeInOutElastic, [0.000000, 0.000339, 0.011969, 0.500000, 0.988031, 1.000000] },
    };

    /// <summary>
    /// As a worked row, easeOutQuad at 0.25 is 1 - 0.75 * 0.75 = 0.4375, the third number of its
    /// row. Not every curve ends at 1: punch comes back to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Evaluate_MatchesDefiningFormula(EaseType ease, double[] expected)
    {
        // A row shorter than Points fails with an index error, while extra numbers at its end
        // would go unread.
        for (int i = 0; i < Points.Length; i++)
        {
            // The margin covers the table's rounding to six decimals plus single-precision error
            // in the engine. A NaN result fails too, because its comparison is false, and a table
            // entry of -0.000000 compares equal to zero.
            Assert.True(Math.Abs(Easing.Evaluate(ease, Points[i]) - expected[i]) < 2e-5,
                $"{ease}({Points[i]}) = {Easing.Evaluate(ease, Points[i])}, expected {expected[i]}");
        }
    }

    [Fact]
    public void Curves_CoverEveryEaseType() =>
        Assert.Equal(Enum.GetValues<EaseType>().Length, Curves.Count);

    /// <summary>
    /// Each input would leave the range if it were not clamped: easeInQuad at 2 would give 4, and
    /// easeOutBounce at -0.5 would give 7.5625 * 0.25, about 1.89. The last argument of
    /// Assert.Equal compares to five decimals.
    /// </summary>
    [Theory]
    [InlineData(EaseType.easeOutBounce, -0.5f, 0f)]
    [InlineData(EaseType.easeOutBounce, 1.5f, 1f)]
    [InlineData(EaseType.easeInQuad, 2f, 1f)]
    public void Evaluate_ClampsProgressOutsideTheRange(EaseType ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
}
