/*
 * Plays the batter scene headless from scripts and checks what it leaves behind: log lines, sprite
 * and collider states, play counts and the order of the pours. One test goes through App.Run with
 * command-line arguments; the others call Play, which builds a host, attaches the script, starts
 * Scene1, notes where the ingredients stand and runs the engine, then hands it back for
 * inspection. Both routes write to the same two in-memory logs, which the assertions read
 * afterwards. xunit makes a new instance of the test class for each test, so logs and settings
 * path start fresh, while static game state is shared, hence the non-parallel collection.
 */
using System.Numerics;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Time;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>The kit's step counter and shared state are class-wide, so scenes built from the kit play one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KitScenes
{
    public const string Name = "kit scenes";
}

/// <summary>The batter step as the shipped content plays it: through the app, and under rough handling.</summary>
[Collection(KitScenes.Name)]
public sealed class Scene1WalkthroughTests : IDisposable
{
    /// <summary>
    /// The order matters: it is the order in which the pours are expected, and the jug must stay
    /// last because a slice drops the last entry where the jug behaves differently.
    /// </summary>
    private static readonly string[] Ingredients = ["Butter", "Flour", "Egg", "Milk", "Powder", "Sugar", "Jug"];

    /// <summary>What count_fun reveals, one per ingredient: five batter levels, the sugar on them, the last level.</summary>
    private static readonly string[] Batter = ["Bowl/Batter1", "Bowl/Batter2", "Bowl/Batter3", "Bowl/Batter4", "Bowl/Batter5", "Bowl/SugarLayer", "Bowl/Batter6"];

    /// <summary>
    /// A new GUID per test instance means no run starts from settings that another run saved.
    /// </summary>
    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-scene1-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Log game = new();
    private readonly Log engineLog = new();


    /// <summary>
    /// xunit calls this after each test, passed or failed; File.Delete does not throw when the file
    /// was never written.
    /// </summary>
    public void Dispose() => File.Delete(settings);

    private static string Script(string name) => Path.Combine(RepoPaths.Content, "scripts", name);

    [Fact]
    public void Walkthrough_ThroughTheApp_CountsEveryIngredientInTurn_AndEndsTheStep()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(
            ["--headless", "--scene", "Scene1", "--script", Script("scene1_walkthrough.txt"), "--seconds", "60", "--content", RepoPaths.Content],
            stdout,
            stderr,
            new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engineLog });

        var lines = game.Memory.Lines;
        Assert.True(code == 0, stderr + string.Join("\n", engineLog.Memory.Lines));
        // Comparing whole sequences fails on a missing, repeated or swapped count, not just on a
        // wrong total.
        Assert.Equal(Enumerable.Range(1, 7).Select(n => $"count= {n}"), lines.Where(l => l.StartsWith("count= ", StringComparison.Ordinal)));
        Assert.Equal(7, lines.Count(l => l == "i m in egg"));
        // IndexOf gives -1 for an absent line. The check above proved that "count= 7" is there, so
        // a missing trigger line compares as -1 against 0 or more and fails here too.
        Assert.True(lines.ToList().IndexOf("Trigger Value=0") > lines.ToList().IndexOf("count= 7"), string.Join("\n", lines));
        Assert.Empty(engineLog.Memory.Lines);
    }

    [Fact]
    public void Walkthrough_FillsTheBowl_FadesTheJugAway_AndPlaysTheFinalSoundAndEffectOnce()
    {
        var (engine, _) = Play("scene1_walkthrough.txt", 60);

        Assert.All(Batter, path => Assert.True(Obj(engine, path).GetComponent<SpriteRenderer>()!.Enabled, path + " hidden"));
        // The slice takes the first six ingredients, which must be inactive by now.
        Assert.All(Ingredients[..^1], name => Assert.False(engine.Scenes.FindByPath(name)!.ActiveSelf, name + " still out"));
        // The jug floats away like the others but stays active: its end-of-step sequence runs on it.
        Assert.Equal(0f, Obj(engine, "Jug").GetComponent<SpriteRenderer>()!.color.A);
        Assert.Equal(1, Obj(engine, "partsnd").GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(1, Obj(engine, "finalpart").GetComponent<ParticleEffect>()!.PlayCount);
        Assert.Equal(0, TriggerScript.val);
        Assert.Equal("Scene1", engine.Scenes.Active.Name);
    }

    [Fact]
    public void RoughHandling_CountsNothing_AndLeavesEveryIngredientAtHome_WithOnlyTheButterPulsing()
    {
        var (engine, homes) = Play("scene1_rough.txt", 30);
        var err = new StringWriter();

        Assert.DoesNotContain(game.Memory.Lines, l => l.StartsWith("count= ", StringComparison.Ordinal));
        foreach (var name in Ingredients)
        {
            var obj = Obj(engine, name);
            // The positions are compared exactly, with no tolerance: a rejected ingredient has to
            // be back on the very spot it held before the first frame.
            Assert.Equal(homes[name], obj.Transform.Position);
            Assert.Equal("Default", obj.GetComponent<SpriteRenderer>()!.sortingLayerName);
            Assert.False(obj.GetComponent<Drag>()!.IsDestroyed);
            // The expected value is true for the butter and false for the other six, so this also
            // catches a later ingredient waking too early.
            Assert.Equal(name == "Butter", obj.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(name == "Butter", Obj(engine, name + "/Hand").GetComponent<SpriteRenderer>()!.Enabled);
        }
        Assert.False(Obj(engine, "Bowl/DropHint").GetComponent<SpriteRenderer>()!.Enabled);
        Assert.All(Batter, path => Assert.False(Obj(engine, path).GetComponent<SpriteRenderer>()!.Enabled, path + " shown"));
        // Each PulseSpan call steps the engine 60 times, so the butter and the flour are measured
        // one after the other while the scene runs on.
        Assert.True(PulseSpan(engine, "Butter") > 0.05f, "the butter's pulse is not running");
        Assert.Equal(0f, PulseSpan(engine, "Flour"));

        // Handled well after all that, the step goes on: the butter lands and hands over to the flour.
        var proper = ScriptPlayer.FromText("drag Butter to Bowl over 0.5\nexpect log \"count= 1\" within 1\nexpect inactive Butter within 3\n", "proper drag", out var errors)!;
        Assert.Empty(errors);
        // Continues on the same engine, in the state the rough script left, so the butter's drop
        // has to work after all that handling.
        Assert.True(HeadlessRunner.Run(engine, 10, proper, err) == 0, err.ToString());
        Assert.True(Obj(engine, "Flour").GetComponent<BoxCollider>()!.Enabled);
        Assert.True(Obj(engine, "Flour/Hand").GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(PulseSpan(engine, "Flour") > 0.03f, "the flour's pulse did not start");
        Assert.Empty(engineLog.Memory.Lines);
    }

    [Fact]
    public void QuickChild_DropsEachIngredientWhileTheOneBeforePours_EveryDropCounts_AndThePoursTakeTurns()
    {
        var pours = new PourWatch();
        var (engine, _) = Play("scene1_quick.txt", 60, pours);

        Assert.Equal(Enumerable.Range(1, 7).Select(n => $"count= {n}"), game.Memory.Lines.Where(l => l.StartsWith("count= ", StringComparison.Ordinal)));
        Assert.All(Batter, path => Assert.True(Obj(engine, path).GetComponent<SpriteRenderer>()!.Enabled, path + " hidden"));
        // Order holds each name once, by first sighting, so equality means that all seven poured,
        // in recipe order.
        Assert.Equal(Ingredients, pours.Order);
        // Exactly 1 is required: 0 would mean that no pour was ever seen, 2 or more that pours
        // overlapped.
        Assert.True(pours.MostAtOnce == 1, $"{pours.MostAtOnce} pours ran at once");
        Assert.Empty(engineLog.Memory.Lines);
    }

    /// <summary>
    /// Each frame, the ingredients whose pour is running: started (its state time past 0) and not over (the
    /// first six leave the scene at their pour's end; the jug, last, is over when its picture has faded).
    /// </summary>
    private sealed class PourWatch : IFrameSystem
    {
        public List<string> Order { get; } = [];

        public int MostAtOnce { get; private set; }

        void IFrameSystem.FrameEnd(Engine engine)
        {
            int running = 0;
            foreach (var name in Ingredients)
            {
                var obj = engine.Scenes.FindByPath(name);
                var animator = obj?.GetComponent<TinyOven.Platform.Animation.Animator>();
                // The null test comes first because the later ones dereference the object. An
                // ingredient already dropped but still waiting at state time 0 is skipped, so with
                // the butter pouring and the flour waiting, running is 1.
                if (obj is null || animator is not { Enabled: true } || animator.StateTime <= 0f || !obj.ActiveSelf
                    || obj.GetComponent<SpriteRenderer>()!.color.A <= 0f)
                {
                    continue;
                }
                running++;
                if (!Order.Contains(name))
                {
                    Order.Add(name);
                }
            }
            // Keeps the peak over all frames, so even a single frame of overlap stays visible at
            // the end of the run.
            MostAtOnce = Math.Max(MostAtOnce, running);
        }
    }

    /// <summary>Plays a script of content/scripts on Scene1 through the app's host; the homes are the ingredients' places at the start.</summary>
    private (Engine engine, Dictionary<string, Vector3> homes) Play(string script, double seconds, IFrameSystem? watch = null)
    {
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engineLog });
        var engine = host.Engine;
        var player = ScriptPlayer.Load(Script(script), out var errors);
        Assert.True(player != null, string.Join("\n", errors));
        player.AttachTo(engine);
        if (watch != null)
        {
            // Added before the scene starts, so the watcher is in place from the first frame.
            engine.AddSystem(watch);
        }
        Assert.True(host.Start("Scene1"), string.Join("\n", engineLog.Memory.Lines));
        // Read after Start, when the objects exist, and before Run, when the script has not yet
        // moved them.
        var homes = Ingredients.ToDictionary(n => n, n => Obj(engine, n).Transform.Position);
        var err = new StringWriter();
        Assert.True(HeadlessRunner.Run(engine, seconds, player, err) == 0, err.ToString());
        return (engine, homes);
    }

    /// <summary>
    /// Throws with the path instead of returning null, so a renamed object is reported by name.
    /// Checks that expect an absent object call FindByPath directly.
    /// </summary>
    private static SceneObject Obj(Engine engine, string path) =>
        engine.Scenes.FindByPath(path) ?? throw new InvalidOperationException($"no object '{path}' in Scene1");

    /// <summary>How far the object's scale moves over a second of frames: zero when nothing pulses it.</summary>
    private static float PulseSpan(Engine engine, string path)
    {
        var t = Obj(engine, path).Transform;
        // Opposite extremes make the first sample set both bounds. A scale moving between 1.00 and
        // 1.06 gives 0.06; one that never changes gives exactly 0, which the flour's check relies
        // on.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            engine.Step(GameClock.FixedStep);
            float s = t.LocalScale.X;
            min = Math.Min(min, s);
            max = Math.Max(max, s);
        }
        return max - min;
    }
}
