/*
 * Plays the shipped pizza scripts headless on a real engine and checks the game's log, the
 * counters and the scene objects. The constructor writes the settings, builds a host on them and
 * starts Scene01, so each test begins at the dough with its own engine and logs. Play and Run
 * attach a script player and let HeadlessRunner step the engine. Game lines and engine messages go
 * to separate logs, and the tests expect the engine's to stay empty. The counters are static and
 * outlive a test, which is why the class sits in the KitScenes collection with others that use
 * them.
 */
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using PGameManager = pizza.GameManager;
using PTrigger = pizza.TriggerScript;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>The pizza dough and the base as the shipped content plays them, one step into the next.</summary>
[Collection(KitScenes.Name)]
public sealed class PizzaDoughWalkthroughTests : IDisposable
{
    /// <summary>
    /// Each name is also the path of a scene object, and with "/Hand" added the path of its hand.
    /// </summary>
    private static readonly string[] Ingredients = ["Sugar", "Salt", "Egg", "Butter", "Flour", "Milk", "Water"];

    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-pizza-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Log game = new();
    private readonly Log engineLog = new();
    private readonly Engine engine;

    public PizzaDoughWalkthroughTests()
    {
        // The pizza mode unlocked, as a rewarded ad leaves it.
        File.WriteAllText(settings, "{\"UnlockMode2\": 5}");
        // The settings are on disk before the host exists, so the unlock is there whenever the
        // host reads them.
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engineLog });
        engine = host.Engine;
        Assert.True(host.Start("Scene01"), string.Join("\n", engineLog.Memory.Lines));
    }

    public void Dispose() => File.Delete(settings);

    private void Play(string script, double seconds) =>
        Run(ScriptPlayer.Load(Path.Combine(RepoPaths.Content, "scripts", script), out var errors), errors, seconds);

    /// <summary>
    /// A script that did not parse fails with its errors, a non-zero code with the runner's text
    /// and the engine log. The engine is kept between calls, so a second script carries on from the
    /// scene the first one left.
    /// </summary>
    private void Run(ScriptPlayer? player, List<string> errors, double seconds)
    {
        Assert.True(player != null, string.Join("\n", errors));
        player.AttachTo(engine);
        var err = new StringWriter();
        Assert.True(HeadlessRunner.Run(engine, seconds, player, err) == 0, err + string.Join("\n", engineLog.Memory.Lines));
    }

    private SceneObject Obj(string path) =>
        engine.Scenes.FindByPath(path) ?? throw new InvalidOperationException($"no object '{path}' in {engine.Scenes.Active.Name}");

    /// <summary>
    /// Filtered anew on each read from a log that is never cleared here: 13 lines after the dough,
    /// 20 after the base.
    /// </summary>
    private IEnumerable<string> Counts => game.Memory.Lines.Where(l => l.StartsWith("count= ", StringComparison.Ordinal));

    [Fact]
    public void FromTheModeSelection_DoughThenBase_ChainIntoEachOther_AndTheBaseLeadsToTheCuttingBoard()
    {
        // Leaves the Scene01 that the constructor started, so that the dough is reached through
        // the pizza plate.
        Assert.True(engine.Scenes.LoadNow("MainSelection"), string.Join("\n", engineLog.Memory.Lines));
        var pizzaPlate = ScriptPlayer.FromText("wait 1\ntap PizzaPlate\nexpect scene Scene01 within 4\n", "the pizza plate", out var errors);
        Run(pizzaPlate, errors, 10);

        Play("pizza_scene01_walkthrough.txt", 90);

        Assert.Equal(Enumerable.Range(1, 13).Select(n => $"count= {n}"), Counts);
        Assert.Single(game.Memory.Lines, "Mixing Terminate Here");
        Assert.Equal("Scene02", engine.Scenes.Active.Name);
        // The pizza counter goes on from one step to the next: nothing ends the dough step by resetting it.
        Assert.Equal(13, PTrigger.val);
        // These two are the classes outside the pizza namespace, with a counter and an instance of
        // their own that the pizza steps must leave alone.
        Assert.Equal(0, TriggerScript.val);
        Assert.Null(GameManager.instance);

        Play("pizza_scene02_walkthrough.txt", 60);

        // The dough's 13 lines are still in the log; the base adds seven, count= 14 to count= 20.
        Assert.Equal(Enumerable.Range(1, 13).Concat(Enumerable.Range(14, 7)).Select(n => $"count= {n}"), Counts);
        Assert.Single(game.Memory.Lines, "Next btn here");
        Assert.Equal(0, PTrigger.val);
        // The next button leads on to the cutting board, and nothing on the way was a fault.
        Assert.Equal("Scene03", engine.Scenes.Active.Name);
        Assert.Empty(engineLog.Memory.Lines);
    }

    [Fact]
    public void Dough_EveryIngredientLands_TheDoughShowsWhole_AndTheMixingEndsWithItsSoundAndStars()
    {
        int frames = 0;
        // The objects are looked up while the scene is fresh, so the checks at the end read the
        // same ones the script acted on.
        var ready = Obj("Bowl/Ready");
        var readySound = ready.GetComponent<AudioSource>()!;
        var stir = Obj("Sounds/Stir").GetComponent<AudioSource>()!;
        var masks = Enumerable.Range(1, 6).Select(i => Obj($"Bowl/Masks/Mask{i}").GetComponent<SpriteMask>()!).ToList();
        var heaps = Obj("Bowl/Heaps");
        var all = Ingredients.Select(Obj).ToList();

        var player = ScriptPlayer.Load(Path.Combine(RepoPaths.Content, "scripts", "pizza_scene01_walkthrough.txt"), out var errors)!;
        Assert.Empty(errors);
        player.AttachTo(engine);
        // Stop on the frame the mixing ends, before the next scene replaces this one.
        while (!game.Memory.Lines.Contains("Mixing Terminate Here") && frames++ < 60 * 60)
        {
            // Stepped by hand because Run would play the script on into Scene02. The limit of 60 *
            // 60 = 3600 steps ends the loop if the line never comes.
            engine.Step(Platform.Time.GameClock.FixedStep);
        }

        Assert.All(all, o => Assert.False(o.ActiveSelf, o.Name + " still out"));
        Assert.All(masks, m => Assert.True(m.Enabled));
        Assert.False(heaps.ActiveSelf);
        Assert.False(stir.Enabled);
        Assert.Equal(1, readySound.PlayCount);
        Assert.Equal(1, ready.GetComponent<ParticleEffect>()!.PlayCount);
        Assert.Equal("Scene01", engine.Scenes.Active.Name);
        Assert.Empty(engineLog.Memory.Lines);
    }

    [Fact]
    public void Dough_PlayedOutOfTurn_CountsNothing_AndOnlyTheSugarCanBePickedUp()
    {
        Play("pizza_scene01_rough.txt", 30);

        Assert.Empty(Counts);
        foreach (var name in Ingredients)
        {
            Assert.True(Obj(name).ActiveSelf, name + " is gone");
            // An ingredient's collider is on only when its turn has come, so Sugar alone having
            // it, with its hand drawn, shows that the rough play did not move the turn.
            Assert.Equal(name == "Sugar", Obj(name).GetComponent<Platform.Physics.BoxCollider>()!.Enabled);
            Assert.Equal(name == "Sugar", Obj(name + "/Hand").GetComponent<SpriteRenderer>()!.Enabled);
        }
        Assert.False(Obj("Spoon").GetComponent<Platform.Physics.BoxCollider>()!.Enabled);
        Assert.Empty(engineLog.Memory.Lines);
    }
}
