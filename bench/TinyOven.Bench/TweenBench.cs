using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;
using TinyOven.Platform.Tweens;

namespace TinyOven.Bench;

/// <summary>Frame cost of 2,000 objects that each run an endless pulse: a ping-pong scale and a rotation shake, half with easing.</summary>
public static class TweenBench
{
    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = Log.Silent() });
        var tweens = engine.AddSystem(new TweenSystem());
        for (int i = 0; i < 2000; i++)
        {
            var o = engine.CreateObject("o" + i);
            o.Transform.LocalPosition = new Vector3(i % 50, i / 50, 0);
            var ease = i % 2 == 0 ? EaseType.linear : EaseType.easeInOutElastic;
            tweens.Scale(o, AxisTarget.XY(1.2f, 1.2f), new TweenOptions(0.4f, Ease: ease, Loop: LoopType.pingPong, Local: true));
            tweens.ShakeRotation(o, new Vector3(0, 0, 5), new TweenOptions(0.6f, Loop: LoopType.pingPong));
            tweens.Move(o, new AxisTarget(null, i / 50 + 0.5f), new TweenOptions(1f, Delay: i % 7 * 0.1f, Ease: ease, Loop: LoopType.loop));
        }
        var r = Measure.Frames(() => engine.Step(GameClock.FixedStep));
        // Every tween is endless: one that ended or was dropped is a frame that timed less work.
        BenchFailure.Unless(tweens.ActiveCount == 6000, $"{tweens.ActiveCount} of 6000 tweens still running after the frames timed");
        Measure.Print($"2000 objects, {tweens.ActiveCount} running tweens", r);
        var alone = Measure.Frames(() => tweens.Advance(GameClock.FixedStep));
        Measure.Print("the tween system alone", alone);
    }
}
