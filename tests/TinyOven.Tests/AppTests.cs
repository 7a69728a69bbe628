namespace TinyOven.Tests;

public class AppTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = App.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    private static string TempSettings() => Path.Combine(Path.GetTempPath(), "tinyoven-app-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public void Validate_ShippedContent_IsClean()
    {
        var (code, stdout, _) = Run("--validate", "--content", RepoPaths.Content);
        Assert.True(code == 0, stdout);
    }

    [Fact]
    public void Validate_BrokenCopy_ListsFileAndLine_AndFails()
    {
        var copy = RepoPaths.CopyContent();
        var scene = Path.Combine(copy, "scenes", "Demo.scene.yaml");
        File.AppendAllText(scene, "\n  - name: Broken\n    components:\n      - type: NoSuchComponent\n");
        var (code, stdout, _) = Run("--validate", "--content", copy);
        Assert.Equal(1, code);
        Assert.Matches(@"Demo\.scene\.yaml:\d+: .*NoSuchComponent", stdout);
    }

    [Fact]
    public void Headless_DemoScene_RunsForItsSeconds()
    {
        var (code, _, stderr) = Run("--headless", "--scene", "Demo", "--seconds", "3", "--content", RepoPaths.Content, "--settings", TempSettings());
        Assert.True(code == 0, stderr);
    }

    [Theory]
    [InlineData("NoSuchScene", 1, "scene 'NoSuchScene' not found")]
    public void Headless_UnknownScene_SaysSo(string scene, int expected, string message)
    {
        var engineLog = new Platform.Diagnostics.Log();
        var o = new StringWriter();
        var e = new StringWriter();
        int code = App.Run(
            ["--headless", "--scene", scene, "--seconds", "1", "--content", RepoPaths.Content],
            o,
            e,
            new HostOptions { Headless = true, SettingsPath = TempSettings(), EngineLog = engineLog, GameLog = new Platform.Diagnostics.Log() });
        Assert.Equal(expected, code);
        Assert.Contains(engineLog.Memory.Lines, l => l.Contains(message));
    }

    [Fact]
    public void BadScript_IsRefusedWithFileAndLine_Exit2()
    {
        var script = Path.Combine(Path.GetTempPath(), "tinyoven-bad-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "wait 1\ntapp Bowl\n");
        var (code, _, stderr) = Run("--headless", "--scene", "Demo", "--script", script, "--content", RepoPaths.Content, "--settings", TempSettings());
        Assert.Equal(2, code);
        Assert.Contains(":2:", stderr);
    }
}
