using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// The engine's share of drawing, headless: building and sorting the draw list of N sprite renderers
/// (10,000 and 50,000 by default) spread over both sorting layers, twenty orders and many depths, under
/// parents of 100 each: once with a still scene, once with a tenth of them moving. No GPU work is in it.
/// </summary>
public static class DrawListBench
{
    public static void Run(IReadOnlyList<int> counts)
    {
        foreach (int count in counts)
        {
            Run(count);
        }
    }

    private static void Run(int count)
    {
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = Log.Silent() });
        var render = engine.AddSystem(new RenderSystem());
        var sprite = new Sprite("bench", 64, 64, new Vector2(0.5f, 0.5f));
        var rng = new Random(7);
        var movers = new List<TinyOven.Platform.Scenes.Transform>();
        for (int p = 0; p < count / 100; p++)
        {
            var parent = engine.CreateObject("group" + p);
            for (int i = 0; i < 100; i++)
            {
                var o = engine.CreateObject("s" + i, parent.Transform);
                o.Transform.LocalPosition = new Vector3(rng.Next(-8, 8), rng.Next(-5, 5), rng.Next(0, 50) * 0.1f);
                var r = o.AddComponent<SpriteRenderer>();
                r.sprite = sprite;
                r.sortingLayerName = rng.Next(2) == 0 ? "Default" : "layer1";
                r.sortingOrder = rng.Next(20);
                if (i % 10 == 0)
                {
                    movers.Add(o.Transform);
                }
            }
        }
        engine.CreateObject("camera").AddComponent<Camera>();

        var still = Measure.Frames(() => render.Build(engine));
        Measure.Print($"draw list build + sort, {count} still sprites", still);

        float t = 0;
        var moving = Measure.Frames(() =>
        {
            t += 1f / 60f;
            for (int i = 0; i < movers.Count; i++)
            {
                var lp = movers[i].LocalPosition;
                lp.X = MathF.Sin(t + i);
                movers[i].LocalPosition = lp;
            }
            render.Build(engine);
        });
        Measure.Print($"draw list build + sort, {count} sprites with {movers.Count} moving", moving);
        Console.WriteLine($"  items per frame: {render.DrawList.WorldCount} (budget of a 60 Hz frame: 16,667 us)");
        BenchFailure.Unless(render.DrawList.WorldCount == count / 100 * 100, $"the draw list held {render.DrawList.WorldCount} items, not the {count / 100 * 100} sprites made");
    }
}
