/*
 * Plays the way from the splash to a tap on a locked mode, headless, on a private copy of the
 * content whose ads.yaml has been deleted or made unreadable. The theory spoils the copy before it
 * creates the host on that folder, then attaches the script, starts Splash and lets HeadlessRunner
 * drive the engine. The verdict comes from the exit code, the engine log and the play feel's nope
 * count.
 */
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Scripting;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// A build whose ad settings are missing or cannot be read runs without ads: the loading bar fills, the
/// menus work, and a padlock's tap answers as a tap on something that cannot be used now (the nope), with
/// nothing faulting and the lock still on.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class NoAdsTests : IDisposable
{
    /// <summary>
    /// The closing expectations come two seconds after the tap on PizzaLock, so an unlock or a
    /// scene change that arrives late within that time is caught as well.
    /// </summary>
    private const string Script = """
        expect scene Splash
        expect scene Loading within 3
        expect active ConsentPanel
        wait 0.5
        tap ConsentPanel/Accept
        expect inactive ConsentPanel within 0.5
        expect active PlayButton within 6
        tap PlayButton
        expect scene MainMenu within 1
        wait 0.5
        tap Play
        expect scene MainSelection within 3
        wait 1
        tap PizzaLock
        wait 2
        expect active PizzaLock
        expect inactive PizzaPlate
        expect scene MainSelection
        """;

    private readonly string content = RepoPaths.CopyContent();
    private readonly string temp = Directory.CreateTempSubdirectory("tinyoven-no-ads-").FullName;

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(temp, recursive: true);
    }

    public static TheoryData<string> Settings => ["missing", "faulty"];

    [Theory]
    [MemberData(nameof(Settings))]
    public void WithoutAdSettings_TheWayInPlays_AndALockTapSaysNope_WithoutAFault(string adsFile)
    {
        string ads = Path.Combine(content, "ads.yaml");
        if (adsFile == "missing")
        {
            File.Delete(ads);
        }
        else
        {
            // The bracket opens a YAML list that is not closed, so here the file is found and then
            // fails to parse, unlike the deleted one.
            File.WriteAllText(ads, "sdkKey: [unclosed\n");
        }
        string scriptFile = Path.Combine(temp, "way_in.txt");
        File.WriteAllText(scriptFile, Script);
        var engineLog = new Log();
        var host = GameHost.Create(content, new HostOptions
        {
            Headless = true,
            SettingsPath = Path.Combine(temp, "settings.json"),
            GameLog = Log.Silent(),
            EngineLog = engineLog,
        });
        var script = ScriptPlayer.Load(scriptFile, out var errors);
        Assert.True(script != null, string.Join("\n", errors));
        script.AttachTo(host.Engine);
        Assert.True(host.Start("Splash"));
        var stderr = new StringWriter();

        int code = HeadlessRunner.Run(host.Engine, 40, script, stderr);

        var lines = engineLog.Memory.Lines;
        Assert.True(code == 0, stderr + string.Join("\n", lines));
        Assert.DoesNotContain(lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("ads: ", StringComparison.Ordinal));
        // One tap of the script, on PizzaLock, should go unanswered. Zero would mean the lock gave
        // no nope, and two that a tap on a working button was refused.
        Assert.Equal(1, host.Engine.GetSystem<PlayFeelSystem>()!.NopeCount);
    }
}
