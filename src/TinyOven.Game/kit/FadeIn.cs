using System.Collections;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>The fade-in both modes' action components run, one sprite after the other.</summary>
internal static class FadeIn
{
    private const float Step = 0.005f;

    private static readonly Wait Tick = Wait.Seconds(0.08f);

    // Each step adds a growing amount to the alpha already there, so a sprite is opaque after about
    // twenty steps, and its alpha keeps climbing past 1 while the remaining steps run out.
    public static IEnumerator Run(Engine engine, List<SpriteRenderer> sprites)
    {
        for (int i = 0; i < sprites.Count; i++)
        {
            var sr = sprites[i];
            float f = 0f;
            do
            {
                var c = sr.color;
                sr.color = new Colour(1f, 1f, 1f, c.A + f);
                yield return Tick;
                f += Step;
            }
            while (f <= 1f);
            engine.GameLog.Write("i m in color");
        }
        yield return null;
    }
}
