/*
 * Plays the scenes before the batter step headlessly, from the loading scene through the menu to
 * the cake selection, and checks the stored settings, the logs and the ads shown. The launch test
 * uses Run, which goes through App.Run; the others build a GameHost, so that they can inspect its
 * engine or hook its ads, and most of those drive it with an inline script. Everything within one
 * test shares one settings file: a test that needs earlier progress writes the file before the
 * host is created, and Stored reads back what the game saved.
 */
using System.Text.Json;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>The way in as the shipped content plays it, through the app, from a fresh settings file and again on it.</summary>
[Collection(KitScenes.Name)]
public sealed class ShellWalkthroughTests : IDisposable
{
    /// <summary>
    /// Two launches in the same test read and write this one path, which is what makes the second
    /// launch see the first one's progress.
    /// </summary>
    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-shell-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose() => File.Delete(settings);

    /// <summary>
    /// Makes new logs for each launch, so checks on the second cannot match lines of the first. No
    /// scene is named in the arguments, so the app starts where it does by default.
    /// </summary>
    private (int code, Log game, Log engine, string stderr) Run(string script, int seconds)
    {
        var game = new Log();
        var engine = new Log();
        var stderr = new StringWriter();
        int code = App.Run(
            ["--headless", "--script", Path.Combine(RepoPaths.Content, "scripts", script), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", RepoPaths.Content],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engine });
        return (code, game, engine, stderr.ToString());
    }

    /// <summary>
    /// Reads the file as a flat map of whole numbers; a stored text or fraction would make the
    /// deserializer throw.
    /// </summary>
    private Dictionary<string, int> Stored() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(settings))!;

    [Fact]
    public void FromAFreshInstall_ThePlayerReachesTheBatterWithTheCakeTheyUnlocked_AndTheSecondLaunchKeepsEverything()
    {
        var first = Run("shell_walkthrough.txt", 80);

        Assert.True(first.code == 0, first.stderr + string.Join("\n", first.engine.Memory.Lines));
        // Compares the whole map, whatever its order, so one extra stored key fails the test as
        // surely as a missing one. A new setting saved on this path must be added here.
        Assert.Equal(new Dictionary<string, int> { ["panelobj"] = 1, ["privacy"] = 1, ["UnlockMode2"] = 5, ["cake2"] = 5 }, Stored());
        Assert.Equal(["Ad SDK initialised, start loading ads"], first.game.Memory.Lines.Where(l => l.StartsWith("Ad ", StringComparison.Ordinal)));
        Assert.Equal(["Sel Count=1", "Sel Count=2", "Sel Count3 =2"], first.game.Memory.Lines.Where(l => l.StartsWith("Sel ", StringComparison.Ordinal)));
        // A static that outlives the run, so it can still be read after App.Run has returned.
        Assert.Equal(1, SelectionScene.value);
        Assert.DoesNotContain(first.engine.Memory.Lines, l => l.StartsWith("fault", StringComparison.Ordinal));
        // Two rewarded ads, each asked for by a tap on a padlock; no other full-screen ad was shown.
        var shown = first.engine.Memory.Lines.Where(l => l.StartsWith("ads: showing ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, l => Assert.StartsWith("ads: showing rewarded ", l));

        // Launched on the settings file the first run left behind. With the unlocks already
        // stored, no ad may be shown this time.
        var second = Run("shell_second_run.txt", 30);

        Assert.True(second.code == 0, second.stderr + string.Join("\n", second.engine.Memory.Lines));
        Assert.DoesNotContain(second.engine.Memory.Lines, l => l.StartsWith("ads: showing ", StringComparison.Ordinal));
        Assert.Equal(1, SelectionScene.value);
    }

    [Fact]
    public void TheBackKeyOnTheMenu_OpensTheExitPanel_AndItsTickQuits_WithTheConsentAlreadyStored()
    {
        // The first back key opens the panel and No closes it; back then opens it again, and a
        // further back must leave it open. Only the Yes tap at the end asks to quit.
        var script = ScriptPlayer.FromText("""
            expect scene Loading within 3
            tap ConsentPanel/Accept
            expect active PlayButton within 6
            tap PlayButton
            expect scene MainMenu within 1
            wait 0.5
            key back
            expect active ExitPanel within 0.5
            tap ExitPanel/No
            expect inactive ExitPanel within 0.5
            key back
            expect active ExitPanel within 0.5
            key back
            wait 0.2
            expect active ExitPanel
            tap ExitPanel/Yes
            """, "exit.txt", out var errors);
        Assert.True(script != null, string.Join("\n", errors));
        var engineLog = new Log();
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = engineLog });
        Assert.True(host.Start(null), string.Join("\n", engineLog.Memory.Lines));
        var err = new StringWriter();

        Assert.Equal(0, HeadlessRunner.Run(host.Engine, 60, script, err));

        Assert.True(host.Engine.QuitRequested);
        Assert.Equal("", err.ToString());
        // No settings file exists when this test starts, so the stored 1 was written during this
        // run, in which the script accepts the consent panel.
        Assert.Equal(1, Stored()["panelobj"]);
    }

    [Fact]
    public void AfterABackButton_TheMenusOverlayEndsInTheInterstitial_AndNoFullScreenAdComesBeforeTheMenu()
    {
        // Stores the consent beforehand, so the script need not tap its panel, and sets showADS to
        // 5, which the run must turn into 1.
        File.WriteAllText(settings, "{\"panelobj\": 1, \"privacy\": 1, \"showADS\": 5}");
        var script = ScriptPlayer.FromText("""
            expect scene Loading within 3
            expect active PlayButton within 6
            tap PlayButton
            expect scene MainMenu within 1
            expect active AdManager/loading within 0.2
            expect inactive AdManager/loading within 3.2
            wait 0.5
            """, "overlay.txt", out var errors);
        Assert.True(script != null, string.Join("\n", errors));
        var engineLog = new Log();
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = engineLog });
        Assert.True(host.Start(null));
        string? sceneAtFirstAd = null;
        var ads = host.Engine.System<TinyOven.Platform.Ads.AdService>();
        // ??= keeps the first scene name and ignores later ones. An app-open ad during Loading
        // would fix the value at "Loading", and the interstitial on the menu could not hide it.
        ads.Interstitial.Displayed += (_, _) => sceneAtFirstAd ??= host.Engine.Scenes.Active.Name;
        ads.AppOpen.Displayed += (_, _) => sceneAtFirstAd ??= host.Engine.Scenes.Active.Name;
        var err = new StringWriter();

        Assert.True(HeadlessRunner.Run(host.Engine, 30, script, err) == 0, err.ToString());

        Assert.Equal("MainMenu", sceneAtFirstAd);
        Assert.Equal(1, Stored()["showADS"]);
        // Counts full-screen ads of any kind in the log, so a second one after the interstitial
        // fails as well.
        Assert.Single(engineLog.Memory.Lines, l => l.StartsWith("ads: showing ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Loading")]
    [InlineData("MainMenu")]
    [InlineData("MainSelection")]
    [InlineData("CakeSelection")]
    public void EachSceneOfTheWayIn_StartsWithNothingOnTheEngineLog_AndSomethingAlreadyMoving(string scene)
    {
        var engineLog = new Log();
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = engineLog });
        Assert.True(host.Start(scene), string.Join("\n", engineLog.Memory.Lines));
        var engine = host.Engine;
        var tweens = engine.System<TinyOven.Platform.Tweens.TweenSystem>();

        // One step is enough for the scene's opening tweens to be counted; the three seconds that
        // follow give late errors time to reach the log.
        engine.Step(TinyOven.Platform.Time.GameClock.FixedStep);
        Assert.True(tweens.ActiveCount > 0, "nothing moves on the first frame");
        HeadlessRunner.Run(engine, 3, null, new StringWriter());

        // Ad lines are expected in the engine log; any other line fails the scene.
        Assert.DoesNotContain(engineLog.Memory.Lines, l => !l.StartsWith("ads: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheMenusBonusStar_OpensAfterItsRewardedAd_AndThenEachTapThrowsAParty()
    {
        // With the consent stored but no bonus1 entry, the star starts locked and its first tap
        // leads to the ad.
        File.WriteAllText(settings, "{\"panelobj\": 1, \"privacy\": 1}");
        var script = ScriptPlayer.FromText("""
            expect scene Loading within 3
            expect active PlayButton within 6
            tap PlayButton
            expect scene MainMenu within 1
            wait 0.5
            tap Bonus
            wait 10.5
            tap AdManager/AdClose
            expect inactive Bonus/Lock within 1
            wait 0.5
            tap Bonus
            wait 0.5
            """, "bonus.txt", out var errors);
        Assert.True(script != null, string.Join("\n", errors));
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = new Log(), EngineLog = new Log() });
        Assert.True(host.Start(null));
        var err = new StringWriter();

        Assert.True(HeadlessRunner.Run(host.Engine, 40, script, err) == 0, err.ToString());

        var scene = host.Engine.Scenes;
        // The reward only lifted the padlock (with its burst); the tap after it threw the party.
        Assert.Equal(2, scene.FindByPath("Party")!.GetComponent<TinyOven.Platform.Effects.ParticleEffect>()!.PlayCount);
        // The cheer tells the two bursts apart: it plays for the party but not for the unlocking,
        // hence one here against two above.
        Assert.Equal(1, scene.FindByPath("Sounds/Cheer")!.GetComponent<TinyOven.Platform.Audio.AudioSource>()!.PlayCount);
        // The unlock is saved too, under the star's own key.
        Assert.Equal(5, Stored()["bonus1"]);
    }
}
