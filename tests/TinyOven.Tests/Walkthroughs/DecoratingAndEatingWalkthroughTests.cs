/*
 * Plays the decorating step and the eating step through the app's host without a window, then
 * checks what the run left behind. A test builds a host over its own temporary folder, starts a
 * scene by name and hands a content script to the shared player, which fails the test if the run
 * ends with a non-zero code. Results are read from the two in-memory logs, from sprites found by
 * object path and from the static decoration list. That list is not tied to a host, so the test
 * collection matters: xunit does not run tests of one collection in parallel.
 */
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>The decorating and eating steps as the shipped content plays them, headless.</summary>
[Collection(KitScenes.Name)]
public sealed class DecoratingAndEatingWalkthroughTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so the two tests never share
    /// settings or pictures.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tinyoven-dessert-b-" + Guid.NewGuid().ToString("N"));
    private readonly Log game = new();
    private readonly Log engineLog = new();

    public DecoratingAndEatingWalkthroughTests()
    {
        Directory.CreateDirectory(temp);
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static string Script(string name) => Path.Combine(RepoPaths.Content, "scripts", name);

    /// <summary>
    /// The pictures folder is only named here, not created, which lets a test take its absence as
    /// proof that no photo was written.
    /// </summary>
    private GameHost Host() => GameHost.Create(RepoPaths.Content, new HostOptions
    {
        Headless = true,
        SettingsPath = Path.Combine(temp, "settings.json"),
        PicturesFolder = Path.Combine(temp, "pictures"),
        GameLog = game,
        EngineLog = engineLog,
    });

    /// <summary>
    /// A script that does not load gives a null player and its errors become the failure text. The
    /// player has to be attached before the run starts.
    /// </summary>
    private static void Play(Engine engine, string script, double seconds)
    {
        var player = ScriptPlayer.Load(Script(script), out var errors);
        Assert.True(player != null, string.Join("\n", errors));
        player.AttachTo(engine);
        var err = new StringWriter();
        Assert.True(HeadlessRunner.Run(engine, seconds, player, err) == 0, err.ToString());
    }

    private static string?[] Ids(IEnumerable<Sprite?> sprites) => [.. sprites.Select(s => s?.Id)];

    /// <summary>
    /// A wrong path throws, so a null result means the object is there but shows no sprite.
    /// </summary>
    private static string? Shown(Engine engine, string path) =>
        (engine.Scenes.FindByPath(path) ?? throw new InvalidOperationException($"no '{path}'")).GetComponent<SpriteRenderer>()!.sprite?.Id;

    [Fact]
    public void Decorating_ThenServing_TheTableShowsWhatWasOnTheCakeWhenNextWasPressed()
    {
        var host = Host();
        Assert.True(host.Start("Scene6"), string.Join("\n", engineLog.Memory.Lines));
        Play(host.Engine, "dessert_b_scene6.txt", 60);

        // The fruit, after the reset: the ring and the cherry on top; nothing else was put on again.
        string?[] fruit = ["strawberry", "cherry", "strawberry", "cherry", "strawberry", "cherry", null, null, null, null, null, "cherry"];
        // Only the last 12 entries count, so anything earlier in the static list cannot upset the
        // comparison.
        Assert.Equal(fruit, Ids(Scene6.listofdecosp.TakeLast(12)));
        Assert.Equal(1, game.Memory.Lines.Count(l => l == "Sprite Change"));
        Assert.Equal(0, host.Engine.Settings.GetInt("deco5"));
        Assert.Equal("Scene7", host.Engine.Scenes.Active.Name);

        string[] served = ["Cake/P0", "Cake/P1", "Cake/P2", "Cake/P3", "Cake/P4", "Cake/P5", "Cake/P6", "Cake/P7", "Cake/P8",
            "Cake/P9", "Cake/P9b", "Cake/P9c", "Cake/P10", "Cake/P10b", "Cake/P11"];
        // Twelve slots become fifteen objects: the first nine map to P0 to P8, the two empty ones
        // after them to five objects (P9 to P10b), and the cherry to P11, so 9 + 5 + 1 = 15.
        Assert.Equal([.. fruit[..9], null, null, null, null, null, "cherry"], served.Select(p => Shown(host.Engine, p)));
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }

    [Fact]
    public void Eating_CountsEveryBiteOnce_CelebratesFromThe35th_AndGoesHome()
    {
        var host = Host();
        Assert.True(host.Start("Scene7"), string.Join("\n", engineLog.Memory.Lines));

        // Started on its own, the table still serves a whole cake: the default choices and decoration.
        Assert.Equal(
            ["sponge_vanilla", "cake_cream_round_vanilla", "cake_scoop_round_vanilla", "strawberry", "sprinkles", "candle", "candle", "candle", "lollipop", "lollipop", "cherry"],
            new[] { "Base", "Colour", "Cream", "P0", "P7", "P9", "P9b", "P9c", "P10", "P10b", "P11" }.Select(p => Shown(host.Engine, "Cake/" + p)));
        // The cake is carried in and lands with its pop, once.
        var pop = host.Engine.Scenes.FindByPath("Cake")!.GetComponent<TinyOven.Platform.Audio.AudioSource>()!;
        // These 60 steps run before a script is attached, so the sound is counted without any
        // scripted input.
        for (int i = 0; i < 60; i++)
        {
            host.Engine.Step(TinyOven.Platform.Time.GameClock.FixedStep);
        }
        Assert.Equal(1, pop.PlayCount);
        Play(host.Engine, "dessert_b_scene7.txt", 90);

        // Comparing the whole sequence catches a skipped, repeated or misplaced count, which a
        // total of 36 would not.
        Assert.Equal(Enumerable.Range(1, 36).Select(n => "Count=" + n), game.Memory.Lines.Where(l => l.StartsWith("Count=", StringComparison.Ordinal)));
        Assert.Equal(36, game.Memory.Lines.Count(l => l == "in sprite"));
        Assert.Equal("MainSelection", host.Engine.Scenes.Active.Name);
        // Headless there is no frame to photograph: the press is answered, and one line says why.
        Assert.Contains("photo: no window to take it from in this run", engineLog.Memory.Lines);
        Assert.False(Directory.Exists(Path.Combine(temp, "pictures")));
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }
}
