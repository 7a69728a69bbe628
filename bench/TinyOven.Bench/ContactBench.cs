/*
 * Times ContactSystem.AfterUpdate by itself: the system is called directly, not through an engine
 * step, and the clock and byte readings enclose that one call. Run lays out the objects, warms up
 * for 600 frames, then records 600 more for Measure to turn into figures. Move shifts the objects
 * before each pass, outside the readings, and its frame counter runs on from the warm-up, so the
 * motion does not jump. The Counter components on the triggers show that contacts really began.
 */
using System.Diagnostics;
using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// Contact detection for 1,000 colliders that all move every frame: 100 triggers on a grid, 900 boxes
/// (some turned) circling over them, so contacts begin and end all the time. Only the contact pass is timed.
/// </summary>
public static class ContactBench
{
    private sealed class Counter : Component, IContactReceiver
    {
        /// <summary>
        /// Static, so the 100 triggers add to one total; it is not reset, which is why Run compares
        /// it with a reading taken after the warm-up.
        /// </summary>
        public static int Contacts;

        public void OnContact(BoxCollider other) => Contacts++;
    }

    public static void Run()
    {
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = Log.Silent(), EngineLog = Log.Silent() });
        var contacts = new ContactSystem();
        var objects = new Transform[1000];
        var centres = new Vector2[1000];
        var rng = new Random(7);
        for (int i = 0; i < objects.Length; i++)
        {
            var o = engine.CreateObject("c" + i);
            var c = o.AddComponent<BoxCollider>();
            bool trigger = i < 100;
            c.isTrigger = trigger;
            c.size = trigger ? new Vector3(2, 2, 0) : new Vector3(0.6f, 0.6f, 0);
            if (trigger)
            {
                o.AddComponent<Counter>();
            }
            // Triggers fill 10 columns 8 apart and 10 rows 5 apart: i = 37 gives (56, 15). Boxes
            // start anywhere in an 80 by 50 area, and the fixed seed repeats the layout on each
            // run.
            centres[i] = trigger
                ? new Vector2(i % 10 * 8f, i / 10 * 5f)
                : new Vector2(rng.NextSingle() * 80f, rng.NextSingle() * 50f);
            o.Transform.LocalEulerAngles = new Vector3(0, 0, i % 3 == 0 ? 30f : 0f);
            objects[i] = o.Transform;
        }

        int frame = 0;
        void Move()
        {
            frame++;
            for (int i = 0; i < objects.Length; i++)
            {
                // Adding i puts neighbours one radian apart; at 0.05 radians a frame, a full
                // circle takes about 126 frames.
                float phase = frame * 0.05f + i;
                float radius = i < 100 ? 0.5f : 3f;
                objects[i].LocalPosition = new Vector3(centres[i] + radius * new Vector2(MathF.Cos(phase), MathF.Sin(phase)), 0);
            }
        }

        for (int i = 0; i < 600; i++)
        {
            Move();
            contacts.AfterUpdate(engine);
        }
        GC.Collect();
        const int Frames = 600;
        int before = Counter.Contacts;
        var each = new double[Frames];
        long bytes = 0;
        for (int i = 0; i < Frames; i++)
        {
            Move();
            // The byte count is read outside the timestamps, so its own cost is not in the time.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            contacts.AfterUpdate(engine);
            each[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        BenchFailure.Unless(Counter.Contacts > before, "no contact began in the frames timed: the colliders never met");
        Measure.Print("contact detection alone, 1000 moving colliders (100 triggers)", Measure.Summarise(each, (double)bytes / Frames));
        Console.WriteLine($"  contacts begun per frame: {(Counter.Contacts - before) / (double)Frames:F1}, overlapping pairs now: {contacts.OverlapCount}");
    }
}
