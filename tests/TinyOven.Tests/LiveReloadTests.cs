/*
 * Runs a headless game over a private copy of the content folder, edits files in that copy and
 * checks what the running game makes of them. LiveReload is an engine system, so after a write the
 * tests step the engine through Until and watch its Reloads count, its Faults or the active scene.
 * Messages shown over the scene are read from the render system's draw list after one further
 * step. TriggerScript.val is static and outlives a test, so the constructor resets it.
 */
using System.Diagnostics;
using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Rendering;
using TinyOven.Tests.Walkthroughs;
using Xunit.Abstractions;

namespace TinyOven.Tests;

/// <summary>A headless game with watching on, while its scene file is edited on disk.</summary>
[Collection(KitScenes.Name)]
public sealed class LiveReloadTests : IDisposable
{
    private readonly string content = RepoPaths.CopyContent();
    private readonly Log engineLog = new();
    private readonly GameHost host;
    private readonly LiveReload watch;
    private readonly ITestOutputHelper output;
    /// <summary>
    /// Watchers added in mid-test, kept here so that Dispose stops them before the content folder
    /// is deleted.
    /// </summary>
    private readonly List<IDisposable> extra = [];

    public LiveReloadTests(ITestOutputHelper output)
    {
        this.output = output;
        TriggerScript.val = 0; // as a fresh start has it
        host = GameHost.Create(content, new HostOptions
        {
            Headless = true,
            SettingsPath = Path.Combine(Path.GetTempPath(), "tinyoven-watch-" + Guid.NewGuid().ToString("N") + ".json"),
            EngineLog = engineLog,
            GameLog = Log.Silent(),
        });
        // Demo is not forced on a later reload: when Scene1 is running, a save brings Scene1 back.
        watch = host.Engine.AddSystem(new LiveReload(host, "Demo"));
    }

    public void Dispose()
    {
        // After Polling this is the second Dispose on the same watcher, so LiveReload has to
        // accept being disposed twice.
        watch.Dispose();
        extra.ForEach(e => e.Dispose());
        Directory.Delete(content, recursive: true);
    }

    /// <summary>The test's watcher swapped for one that polls.</summary>
    private LiveReload Polling()
    {
        watch.Dispose(); // stays in the engine, deaf
        var polling = host.Engine.AddSystem(new LiveReload(host, "Demo", polling: true));
        extra.Add(polling);
        return polling;
    }

    private string Scene => Path.Combine(content, "scenes", "Demo.scene.yaml");

    /// <summary>
    /// Looked up afresh on each call, so it reads the scene active now and not an object held from
    /// before a reload.
    /// </summary>
    private Vector3 BoxAt => host.Engine.Scenes.FindByPath("Box")!.Transform.LocalPosition;

    /// <summary>Steps the game in real time until the condition holds; the time it took.</summary>
    private TimeSpan Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds returns at once
        // without running a frame.
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the change never reached the game");
            host.Engine.Step(1 / 60f);
            // File changes arrive in wall-clock time; without the pause the loop would spin
            // through game frames while waiting for them.
            Thread.Sleep(10);
        }
        return clock.Elapsed;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the system cannot watch: the files are looked at twice a second
    public void ASave_ReachesTheRunningGame_ABrokenSaveKeepsTheOldSceneAndShowsItsFault_AGoodSaveClearsIt(bool polling)
    {
        // Hides the field on purpose: in the polling case the field's watcher is already disposed
        // and its counts would not move.
        var watch = polling ? Polling() : this.watch;
        Assert.True(host.Start("Demo"));
        string good = File.ReadAllText(Scene);
        Assert.Equal(new Vector3(-3, 0, 0), BoxAt);

        File.WriteAllText(Scene, good.Replace("position: [-3, 0]", "position: [2, 1]", StringComparison.Ordinal));
        var took = Until(() => watch.Reloads == 1 && BoxAt == new Vector3(2, 1, 0));
        // Polling looks every half second, so a save can wait that long before it is even noticed;
        // hence the wider limit.
        Assert.True(took < TimeSpan.FromSeconds(polling ? 2 : 1), $"the reload took {took}");
        output.WriteLine($"a scene save reached the running game in {took.TotalMilliseconds:0} ms");
        Assert.Empty(watch.Faults);

        File.WriteAllText(Scene, good.Replace("sprite: demo_square\n        sortingLayerName: layer1", "sprit: demo_square\n        sortingLayerName: layer1", StringComparison.Ordinal));
        Until(() => watch.Faults.Count > 0);
        string fault = Assert.Single(watch.Faults);
        Assert.Matches(@"scenes/Demo\.scene\.yaml:26: unknown field 'sprit' on SpriteRenderer", fault);
        Assert.Contains(fault, engineLog.Memory.Lines);
        Assert.Equal("Demo", host.Engine.Scenes.Active.Name);
        Assert.Equal(new Vector3(2, 1, 0), BoxAt); // the last good scene, still running
        host.Engine.Step(1 / 60f);
        var drawn = host.Engine.GetSystem<RenderSystem>()!.DrawList.Ui.ToArray();
        Assert.Contains(drawn, d => d.Text == fault);

        File.WriteAllText(Scene, good);
        // The broken save did not count as a reload: the first good save made 1, this one makes 2.
        Until(() => watch.Reloads == 2);
        Assert.Empty(watch.Faults);
        Assert.Equal(new Vector3(-3, 0, 0), BoxAt);
        host.Engine.Step(1 / 60f);
        Assert.DoesNotContain(host.Engine.GetSystem<RenderSystem>()!.DrawList.Ui.ToArray(), d => d.Text == fault);
    }

    [Fact]
    public void AWalkthroughThatDoesNotParse_AndADrawingTheWindowCannotDraw_AreShownOverTheScene()
    {
        Assert.True(host.Start("Demo"));
        string script = Path.Combine(content, "scripts", "mine.txt");
        File.WriteAllText(script, "wait 0.5\ntap\n");
        // Unlike a broken scene, a broken walkthrough still counts as a reload, so the wait is on
        // the count and not on Faults.
        Until(() => watch.Reloads == 1);
        host.Engine.Step(1 / 60f);
        // Draw entries without text become empty strings, so StartsWith below has no null to trip
        // on.
        string[] drawn = [.. host.Engine.GetSystem<RenderSystem>()!.DrawList.Ui.ToArray().Select(d => d.Text ?? "")];
        Assert.Contains(drawn, t => t.StartsWith(Path.GetFileName(content) + "/scripts/mine.txt:2: ", StringComparison.Ordinal));
        Assert.Equal("Demo", host.Engine.Scenes.Active.Name); // a walkthrough is no part of the scene: it went in

        // The window's art says so on the engine log as it rasterises a drawing it cannot draw.
        engineLog.Write("art: art/demo/demo_circle.svg could not be drawn (bad path data); sprite 'demo_circle' shows a magenta placeholder");
        host.Engine.Step(1 / 60f);
        drawn = [.. host.Engine.GetSystem<RenderSystem>()!.DrawList.Ui.ToArray().Select(d => d.Text ?? "")];
        // The log line's "art: " prefix is gone, and the path gains the content folder's name and
        // ":1", the same shape as a fault from a parsed file.
        Assert.Contains(Path.GetFileName(content) + "/art/demo/demo_circle.svg:1: could not be drawn (bad path data); sprite 'demo_circle' shows a magenta placeholder", drawn);

        // Mended and saved: both go once the save has gone in.
        File.WriteAllText(script, "wait 0.5\n");
        // The drawing itself is intact, so a new write time is enough to make it look saved.
        File.SetLastWriteTimeUtc(Path.Combine(content, "art/demo/demo_circle.svg"), DateTime.UtcNow);
        // The wait ends at the second reload and both messages must be gone a frame later, so the
        // two saves have to be taken in together.
        Until(() => watch.Reloads == 2);
        host.Engine.Step(1 / 60f);
        Assert.DoesNotContain(host.Engine.GetSystem<RenderSystem>()!.DrawList.Ui.ToArray(), d => d.Text is { } t && (t.Contains("mine.txt", StringComparison.Ordinal) || t.Contains("demo_circle", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABrokenStart_ShowsItsFaults_AndTheSaveThatMendsItStartsTheScene()
    {
        string good = File.ReadAllText(Scene);
        File.WriteAllText(Scene, good.Replace("isTrigger: true", "isTrigger: maybe", StringComparison.Ordinal));
        Assert.False(host.Start("Demo"));
        // Called directly, so the faults are there to check without waiting for the watcher to
        // notice the write.
        watch.Reload();
        Assert.Contains(watch.Faults, f => f.Contains("isTrigger", StringComparison.Ordinal));

        File.WriteAllText(Scene, good);
        // Start failed, so Demo becoming active shows that the mended save started it.
        Until(() => host.Engine.Scenes.Active.Name == "Demo");
        Assert.Empty(watch.Faults);
        Assert.Equal(new Vector3(-3, 0, 0), BoxAt);
    }

    [Fact]
    public void ASavedParticlePreset_ReachesTheRunningGame()
    {
        Assert.True(host.Start("Demo"));
        var file = Path.Combine(content, "particles", "effects.yaml");
        string text = File.ReadAllText(file);
        var particles = host.Engine.GetSystem<ParticleSystem>()!;
        var before = particles.Presets["sparkle"];
        // Guards the Replace below, which would silently change nothing if the preset's text were
        // different.
        Assert.Contains("sparkle:\n  sprite: particle_star\n  burst: 14\n", text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace("sparkle:\n  sprite: particle_star\n  burst: 14\n", "sparkle:\n  sprite: particle_star\n  burst: 40\n", StringComparison.Ordinal));
        // Stopping on a fault as well lets the next assert show its text instead of running into
        // the ten-second limit.
        Until(() => watch.Reloads == 1 || watch.Faults.Count > 0);
        Assert.Empty(watch.Faults);
        // The preset fetched before the save still says 14, so a reload puts a new object in
        // Presets and leaves the old one unchanged.
        Assert.Equal((14, 40), (before.Burst, particles.Presets["sparkle"].Burst));
    }

    [Fact]
    public void AReload_EntersTheSceneAgainAsItWasEntered_NotWithTheCountsOfThePlayBeforeTheSave()
    {
        Assert.True(host.Start("Scene1"));
        TriggerScript.val = 4; // four ingredients in
        // A YAML comment changes the file but not the scene, so whatever differs afterwards comes
        // from the reload itself.
        File.AppendAllText(Path.Combine(content, "scenes", "Scene1.scene.yaml"), "\n# a designer's note\n");
        Until(() => watch.Reloads == 1 || watch.Faults.Count > 0);
        Assert.Empty(watch.Faults);
        host.Engine.Step(1 / 60f);
        Assert.Equal(("Scene1", 0), (host.Engine.Scenes.Active.Name, TriggerScript.val));
    }
}
