using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;
using PTrigger = pizza.TriggerScript;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// A frame of a shipped step through the app's own host allocates nothing once warm: every system the app
/// adds (play feel, photos, ads, live reload, settings) runs here, which an engine built in a test does not.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class AppSteadyStateTests : IDisposable
{
    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-steady-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Log engineLog = new();

    public void Dispose() => File.Delete(settings);

    [Theory]
    [InlineData("Scene1", "Butter", true)]
    [InlineData("Scene1", "Butter", false)]
    [InlineData("Scene01", "Sugar", true)]
    [InlineData("Scene01", "Sugar", false)]
    public void AFrame_AllocatesNothing_AfterWarmUp(string scene, string ingredient, bool held)
    {
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = engineLog });
        var engine = host.Engine;
        Assert.True(host.Start(scene), string.Join("\n", engineLog.Memory.Lines));
        var pointer = engine.System<PointerSystem>();
        var obj = engine.Scenes.FindByPath(ingredient)!;
        var home = obj.Transform.Position;
        var start = Camera.Main(engine)!.WorldToScreenPoint(obj.Transform.TransformPoint(obj.GetComponent<BoxCollider>()!.center));
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Held: circle near the pick-up point, far enough to move, not far enough to reach the bowl.
                float a = frame++ * 0.05f;
                pointer.Position = new Vector2(start.X + 40f * MathF.Cos(a), start.Y + 40f * MathF.Sin(a));
                engine.Step(GameClock.FixedStep);
            }
        }
        if (held)
        {
            // The step wakes its first ingredient a moment after it opens.
            Frames(60);
            pointer.IsDown = true;
        }
        // Long enough for the idle hint to come up on a scene left alone, and for every pool to grow.
        Frames(60 * 7);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(scene, engine.Scenes.Active.Name);
        Assert.Equal(held ? obj : null, pointer.Pressed);
        Assert.Equal(held, obj.Transform.Position != home);
        Assert.True(allocated == 0, $"{allocated / 300.0:F1} bytes a frame; engine log: {string.Join(" | ", engineLog.Memory.Lines)}");
    }

    /// <summary>
    /// The moment the idle hint comes up is a still frame too: the toppings step with toppings tapped on,
    /// then left alone across the first quiet (six seconds), allocates nothing in any of those frames.
    /// </summary>
    [Fact]
    public void TheFirstQuiet_OnABusyPizza_AllocatesNothing()
    {
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = engineLog });
        var engine = host.Engine;
        Assert.True(host.Start("Scene06"), string.Join("\n", engineLog.Memory.Lines));
        engine.Step(GameClock.FixedStep);
        var toppings = pizza.Scene6.instance!;
        var pointer = engine.System<PointerSystem>();
        var camera = Camera.Main(engine)!;
        for (int i = 0; i < 40; i++)
        {
            toppings.btn_fun(i % 4);
            var s = camera.WorldToScreenPoint(toppings.Transform.Position + new Vector3((i % 8) * 0.4f - 1.4f, (i / 8) * 0.4f - 0.8f, 0f));
            pointer.Position = new Vector2(s.X, s.Y);
            pointer.IsDown = true;
            engine.Step(GameClock.FixedStep);
            pointer.IsDown = false;
            engine.Step(GameClock.FixedStep);
        }
        var feel = engine.System<TinyOven.Platform.Feel.PlayFeelSystem>();
        for (int i = 0; i < 60; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
        Assert.Null(feel.IdleHint);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 7; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(feel.IdleHint);
        Assert.Equal(40, engine.Find("fruiteObj")!.Transform.ChildCount);
        Assert.True(allocated == 0, $"{allocated} bytes over the quiet's first frames");
    }

    /// <summary>Every shipped scene, left alone (with the consent given and the pizza mode open, as a returning child has them).</summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Content, "scenes"), "*.scene.yaml").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file)[..^".scene.yaml".Length]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryScene_LeftAlone_AllocatesNothingAFrame(string scene)
    {
        File.WriteAllText(settings, """{"UnlockMode2": 5, "panelobj": 1, "privacy": 1}""");
        // Not the player's own pictures: the gallery with photos on its wall has a test of its own.
        string pictures = Path.Combine(Path.GetTempPath(), "tinyoven-steady-pictures-" + Guid.NewGuid().ToString("N"));
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, PicturesFolder = pictures, GameLog = new Log(), EngineLog = engineLog });
        var engine = host.Engine;
        Assert.True(host.Start(scene), string.Join("\n", engineLog.Memory.Lines));
        // Ten seconds: past the idle hint, and past the splash's own move on to the loading screen.
        for (int i = 0; i < 600; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
        string settled = engine.Scenes.Active.Name;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(settled, engine.Scenes.Active.Name);
        Assert.True(allocated == 0, $"{scene}: {allocated / 300.0:F1} bytes a frame");
    }
}
