using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Time;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// Play with keys only, through the app's own host and the shipped scenes: what the focus offers, how it
/// moves, and that a drop or a tap made with keys runs the same recipes and writes the same lines as a
/// finger's.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class KeyPlayTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tinyoven-keys-").FullName;
    private readonly Log gameLog = new();
    private readonly Log engineLog = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    private GameHost Host(string settings = """{"panelobj": 1, "privacy": 1, "UnlockMode2": 5}""")
    {
        string path = Path.Combine(root, "settings.json");
        File.WriteAllText(path, settings);
        return GameHost.Create(RepoPaths.Content, new HostOptions
        {
            Headless = true,
            SettingsPath = path,
            PicturesFolder = Path.Combine(root, "pictures"),
            GameLog = gameLog,
            EngineLog = engineLog,
        });
    }

    private void Play(Engine engine, string script, int seconds = 60)
    {
        var player = ScriptPlayer.FromText(script, "keys", out var errors);
        Assert.True(player != null, string.Join("\n", errors));
        player.AttachTo(engine);
        for (int i = 0; i < 60 * seconds && !player.Done; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
        Assert.True(player.Finished, (player.Failure ?? "not finished") + "\nfocus on: " + engine.System<FocusSystem>().Current?.Owner.Path
            + "\ntargets: " + string.Join(", ", engine.System<FocusSystem>().Targets.Select(t => t.Owner.Path + (t.Spot > 0 ? "#" + t.Spot : "")))
            + "\n" + string.Join("\n", engineLog.Memory.Lines.TakeLast(15)));
    }

    private static string[] Targets(Engine engine) => engine.System<FocusSystem>().Targets.Select(t => t.Owner.Path).Distinct().ToArray();

    [Fact]
    public void TheBatterStep_PlayedWithKeys_DropsEachIngredientIntoTheBowl_WithTheFingersLines()
    {
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("Scene1"));
        Play(engine, """
            expect active Butter
            wait 0.5
            key tab
            key enter
            wait 0.6
            key enter
            expect log "count= 1" within 2
            expect inactive Butter within 3
            """);
        Assert.Contains("Flour", Targets(engine));
        Assert.DoesNotContain("Butter", Targets(engine));
        Play(engine, """
            key enter
            wait 0.6
            key enter
            expect log "count= 2" within 2
            """);
    }
}
