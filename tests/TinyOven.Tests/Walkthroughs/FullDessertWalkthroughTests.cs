using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>The whole dessert mode, from the splash with a fresh settings file to the last bite and home.</summary>
[Collection(KitScenes.Name)]
public sealed class FullDessertWalkthroughTests : IDisposable
{
    public static readonly string Chain = Path.Combine(RepoPaths.Content, "scripts", "dessert_b_full.chain");

    private readonly string temp = Path.Combine(Path.GetTempPath(), "tinyoven-dessert-full-" + Guid.NewGuid().ToString("N"));
    private readonly Log game = new();
    private readonly Log engineLog = new();

    public FullDessertWalkthroughTests()
    {
        Directory.CreateDirectory(temp);
    }

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void FromTheSplash_TheDessertModePlaysToTheLastBite_AndGoesHome()
    {
        var chain = ScriptChain.Load(Chain, out var errors);
        Assert.True(chain != null, string.Join("\n", errors));
        var player = chain.Player(Chain, out errors);
        Assert.True(player != null, string.Join("\n", errors));
        var host = GameHost.Create(RepoPaths.Content, new HostOptions
        {
            Headless = true,
            SettingsPath = Path.Combine(temp, "settings.json"),
            PicturesFolder = Path.Combine(temp, "pictures"),
            GameLog = game,
            EngineLog = engineLog,
        });
        player.AttachTo(host.Engine);
        Assert.True(host.Start(null), string.Join("\n", engineLog.Memory.Lines));
        Assert.Equal("Splash", host.Engine.Scenes.Active.Name);

        var err = new StringWriter();
        int code = HeadlessRunner.Run(host.Engine, 600, player, err);
        Assert.True(code == 0, $"{chain.Where(player.CurrentLine)}: {err}\n{string.Join("\n", engineLog.Memory.Lines.TakeLast(20))}");

        var lines = game.Memory.Lines;
        Assert.Equal(1, lines.Count(l => l == "Sprite Change"));
        Assert.Equal(Enumerable.Range(1, 36).Select(n => "Count=" + n), lines.Where(l => l.StartsWith("Count=", StringComparison.Ordinal)));
        Assert.Equal("MainSelection", host.Engine.Scenes.Active.Name);
        // The stars were paid for by the rewarded ad and stay unlocked; the flowers were not.
        var settings = host.Engine.Settings;
        Assert.Equal((5, 0), (settings.GetInt("deco5"), settings.GetInt("deco6")));
        // What the child chose reached the table: the cake of the carousel and the stars put on last.
        Assert.Equal("deco_star", Scene6.listofdecosp[0]?.Id);
        Assert.NotNull(Scene4.cakesprite);
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }
}
