using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Runtime;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// Draw-list build and sort for 10,000 sprite renderers spread over both sorting layers, twenty orders
/// and many depths, under 100 parents: once with a still scene, once with a tenth of them moving.
/// </summary>
public static class DrawListBench
{
    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = Log.Silent() });
        var render = engine.AddSystem(new RenderSystem());
        var sprite = new Sprite("bench", 64, 64, new Vector2(0.5f, 0.5f));
        var rng = new Random(7);
        var movers = new List<TinyOven.Platform.Scenes.Transform>();
        for (int p = 0; p < 100; p++)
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
        Measure.Print("draw list, 10000 still sprites", still);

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
        Measure.Print("draw list, 10000 sprites with 1000 moving", moving);
        Console.WriteLine($"items per frame: {render.DrawList.WorldCount}");
    }
}
