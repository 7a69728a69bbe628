/*
 * Steps an engine holding 1,000 spinning objects and prints what a whole step costs. Run builds
 * the scene, Measure.Frames warms it up and times it, and the first object's angle then shows
 * whether Spinner.Update ran.
 */
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>Frame cost of 1,000 objects that each carry a component with per-frame work.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        protected internal override void Update()
        {
            var e = Transform.LocalEulerAngles;
            // The angles are a struct copy, so the new Z takes effect only when the vector is
            // assigned back below.
            e.Z += 90f * Engine.Clock.DeltaTime;
            Transform.LocalEulerAngles = e;
        }
    }

    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = Log.Silent() });
        for (int i = 0; i < 1000; i++)
        {
            var o = engine.CreateObject("o" + i);
            o.Transform.LocalPosition = new System.Numerics.Vector3(i % 40, i / 40, 0);
            o.AddComponent<Spinner>();
        }
        var first = engine.Find("o0")!.Transform;
        var r = Measure.Frames(() => engine.Step(GameClock.FixedStep));
        // Checked before printing, so a step that skipped the components yields an error instead
        // of a flattering figure.
        BenchFailure.Unless(first.LocalEulerAngles.Z != 0f, "the components' per-frame step did not run: nothing turned");
        Measure.Print("1000 objects with a per-frame component", r);
    }
}
