/*
 * Turns a progress value into an eased fraction by arithmetic alone, holding no state, so calls
 * may come in any order. Evaluate is the only public way in: it clamps the progress, then picks a
 * formula by curve. Short formulas stand in the switch, while bounce, spring and punch go to
 * private helpers that rely on the clamp already done.
 */
namespace TinyOven.Platform.Tweens;

/// <summary>
/// The easing curves as pure functions of progress t in [0, 1]. Every curve starts at 0; every curve but
/// punch ends at 1 (punch kicks towards the target and settles back to the start). Back, elastic and spring
/// overshoot on purpose.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot. BackC3 is one more, so easeInBack ends at 2.70158 -
    /// 1.70158 = 1; changing one without the other moves the end point.
    /// </summary>
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// One sine turn per 0.3 of progress, since 10t must grow by 3; ElasticC5 with 20t gives one
    /// per 0.225.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;
    private const float PunchPeriod = 0.3f;

    public static float Evaluate(EaseType ease, float t)
    {
        // Beyond this range the circ curves would take the root of a negative number and give NaN.
        // A NaN progress passes the clamp and comes out as NaN.
        t = Math.Clamp(t, 0f, 1f);
        // In-out curves squeeze the ease-in into the first half and its mirror into the second:
        // easeInOutQuad gives 0.125 at 0.25 and 0.875 at 0.75. Expo and elastic pin their ends
        // because the powers of two never reach zero: easeInExpo would start at 2^-10, about
        // 0.001. An undefined enum value falls back to linear.
        return ease switch
        {
            EaseType.linear => t,
            EaseType.spring => Spring(t),
            EaseType.punch => Punch(t),
            EaseType.easeInQuad => t * t,
            EaseType.easeOutQuad => 1f - (1f - t) * (1f - t),
            EaseType.easeInOutQuad => t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f,
            EaseType.easeInCubic => t * t * t,
            EaseType.easeOutCubic => 1f - Pow3(1f - t),
            EaseType.easeInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f,
            EaseType.easeInQuart => Pow2(t * t),
            EaseType.easeOutQuart => 1f - Pow2(Pow2(1f - t)),
            EaseType.easeInOutQuart => t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f,
            EaseType.easeInQuint => Pow2(t * t) * t,
            EaseType.easeOutQuint => 1f - Pow2(Pow2(1f - t)) * (1f - t),
            EaseType.easeInOutQuint => t < 0.5f ? 16f * Pow2(t * t) * t : 1f - Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f,
            EaseType.easeInSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            EaseType.easeOutSine => MathF.Sin(t * MathF.PI / 2f),
            EaseType.easeInOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            EaseType.easeInExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
            EaseType.easeOutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            EaseType.easeInOutExpo => t == 0f ? 0f
                : t == 1f ? 1f
                : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f
                : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            EaseType.easeInCirc => 1f - MathF.Sqrt(1f - t * t),
            EaseType.easeOutCirc => MathF.Sqrt(1f - Pow2(t - 1f)),
            EaseType.easeInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f,
            EaseType.easeInBounce => 1f - BounceOut(1f - t),
            EaseType.easeOutBounce => BounceOut(t),
            EaseType.easeInOutBounce => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
            EaseType.easeInBack => BackC3 * t * t * t - BackC1 * t * t,
            EaseType.easeOutBack => 1f + BackC3 * Pow3(t - 1f) + BackC1 * Pow2(t - 1f),
            EaseType.easeInOutBack => t < 0.5f
                ? Pow2(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                : (Pow2(2f * t - 2f) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) / 2f,
            EaseType.easeInElastic => t == 0f ? 0f
                : t == 1f ? 1f
                : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4),
            EaseType.easeOutElastic => t == 0f ? 0f
                : t == 1f ? 1f
                : MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f,
            EaseType.easeInOutElastic => t == 0f ? 0f
                : t == 1f ? 1f
                : t < 0.5f ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f,
            _ => t,
        };
    }

    private static float Pow2(float x) => x * x;

    private static float Pow3(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that meet at height 1, where t is 1, 2 and 2.5 divided by d1. The in and
    /// in-out bounces mirror or halve this one.
    /// </summary>
    private static float BounceOut(float t)
    {
        // Equal to d1 squared, so the first arc reaches exactly 1 at t = 1 / d1.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }
        if (t < 2f / d1)
        {
            // Centres t on the arc's low point: at either edge it is 0.5 / d1 away, giving 0.25 +
            // 0.75 = 1, so the arcs join without a jump.
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }
        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }
        // Half width is now 0.125 / d1, so t = 1 gives 0.015625 + 0.984375 = 1.
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    // A damped swing that overshoots the target a few times with shrinking amplitude and lands on it.
    private static float Spring(float t) =>
        (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));

    // A decaying sine that starts and ends at rest: the value jumps towards the target and settles back.
    private static float Punch(float t) =>
        t == 0f || t == 1f ? 0f : MathF.Pow(2f, -10f * t) * MathF.Sin(t * 2f * MathF.PI / PunchPeriod);
}
