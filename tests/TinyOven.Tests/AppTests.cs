/*
 * Runs the whole app in-process through App.Run and judges it by exit code, output and engine log.
 * The tests cover validating content, headless runs of a scene, broken project, settings and ads
 * files, and scripts with their chains. Tests that damage content work on a copy of it. In these
 * cases 0 means success, 1 invalid content or a run that could not start, 2 a refused script and 3
 * a script expectation that failed.
 */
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

    /// <summary>
    /// Only a fresh path is made, not a file, so a run starts without saved settings and cannot
    /// pick up those of another test.
    /// </summary>
    private static string TempSettings() => Path.Combine(Path.GetTempPath(), "tinyoven-app-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public void Validate_ShippedContent_IsClean()
    {
        var (code, stdout, _) = Run("--validate", "--content", RepoPaths.Content);
        // The validator's output serves as the failure message, so a failing run shows what it
        // found.
        Assert.True(code == 0, stdout);
    }

    [Fact]
    public void Validate_BrokenCopy_ListsFileAndLine_AndFails()
    {
        var copy = RepoPaths.CopyContent();
        var scene = Path.Combine(copy, "scenes", "Demo.scene.yaml");
        // The leading line break keeps the new entry from being glued to a last line that has no
        // line ending.
        File.AppendAllText(scene, "\n  - name: Broken\n    components:\n      - type: NoSuchComponent\n");
        var (code, stdout, _) = Run("--validate", "--content", copy);
        Assert.Equal(1, code);
        // The line number is left open because it depends on how long the demo scene happens to
        // be.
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
        // The test passes in its own log because the message is looked for in the engine's lines,
        // not in standard error.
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

    // A broken project file is its own fault; tags and layers then go unchecked (as in the validator), so the
    // demo scene still runs. A named settings file that is not one is refused, untouched, with the usage code.
    [Theory]
    [InlineData("project.yaml", "sortingLayers: [Default, layer1\ntags: {", "/project.yaml:", 0)]
    [InlineData("project.yaml", "sortingLayers: 7\nfirstScene: Demo\n", "/project.yaml:1: sortingLayers needs a list of names", 0)]
    [InlineData("settings", "\u0000\u00ffnot json at all {{{", "not a settings file", 1)]
    [InlineData("ads.yaml", "sdkKey: [abc\nfillRate: 1\n", "ads.yaml", 0)]
    [InlineData("ads.yaml", "? [sdkKey]\n: 1\n", "ads.yaml", 0)]
    public void Headless_WithABrokenProjectOrSettingsFile_SaysWhere_WithoutAnException(string broken, string text, string message, int expected)
    {
        var copy = RepoPaths.CopyContent();
        var settings = TempSettings();
        // The word "settings" stands for the temporary settings path; any other value is a file
        // name inside the copied content, which is overwritten.
        File.WriteAllText(broken == "settings" ? settings : Path.Combine(copy, broken), text);
        var engineLog = new Platform.Diagnostics.Log();
        var stderr = new StringWriter();
        int code = App.Run(
            ["--headless", "--scene", "Demo", "--seconds", "1", "--content", copy],
            new StringWriter(),
            stderr,
            new HostOptions { Headless = true, SettingsPath = settings, EngineLog = engineLog, GameLog = new Platform.Diagnostics.Log() });
        Assert.Equal(expected, code);
        // Standard error joins the log lines as one more entry, so the message may turn up in
        // either place.
        Assert.Contains([.. engineLog.Memory.Lines, stderr.ToString()], l => l.Contains(message));
        if (broken == "settings")
        {
            Assert.Equal(text, File.ReadAllText(settings));
        }
    }

    [Fact]
    public void BadScript_IsRefusedWithFileAndLine_Exit2()
    {
        var script = Path.Combine(Path.GetTempPath(), "tinyoven-bad-" + Guid.NewGuid().ToString("N") + ".txt");
        // The misspelt command is on the second line, which is what ":2:" below looks for.
        File.WriteAllText(script, "wait 1\ntapp Bowl\n");
        var (code, _, stderr) = Run("--headless", "--scene", "Demo", "--script", script, "--content", RepoPaths.Content, "--settings", TempSettings());
        Assert.Equal(2, code);
        Assert.Contains(":2:", stderr);
    }

    [Fact]
    public void ChainScript_PlaysItsScriptsInTurn_AndAMissingOneIsRefused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tinyoven-chain-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "one.txt"), "expect scene Demo\nwait 0.5\n");
            // Demo is the scene running, so this expectation must fail. Exit code 3 with "Nowhere"
            // in the output therefore proves that the second script was reached.
            File.WriteAllText(Path.Combine(dir, "two.txt"), "wait 0.5\nexpect scene Nowhere\n");
            string chain = Path.Combine(dir, "both.chain");
            // The line starting with # is skipped, and the bare names are found in the chain
            // file's own directory.
            File.WriteAllText(chain, "# the first, then the second\none.txt\ntwo.txt\n");
            string[] args = ["--headless", "--scene", "Demo", "--seconds", "5", "--script", chain, "--content", RepoPaths.Content, "--settings", TempSettings()];
            // The second script's expectation is reached only after the first has played.
            var (code, _, stderr) = Run(args);
            Assert.True(code == 3 && stderr.Contains("Nowhere", StringComparison.Ordinal), stderr);

            // The chain is rewritten in place, so the same arguments can be used again. The
            // missing script gives code 2, a refusal, and not the 3 of a failed expectation.
            File.WriteAllText(chain, "one.txt\nmissing.txt\n");
            (code, _, stderr) = Run(args);
            Assert.True(code == 2 && stderr.Contains("cannot read 'missing.txt'", StringComparison.Ordinal), stderr);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class ValidateAcrossFilesTests
{
    [Fact]
    public void Validate_ACopyWithASceneNameMisspelt_ReportsItsFileAndLine()
    {
        var copy = RepoPaths.CopyContent();
        try
        {
            var scene = Path.Combine(copy, "scenes", "Scene1.scene.yaml");
            var lines = File.ReadAllLines(scene).ToList();
            int at = lines.FindIndex(l => l.Contains("scene_name: Scene2", StringComparison.Ordinal));
            // The test depends on the shipped scene holding this reference. If the content
            // changes, this check says so, where the next line would only fail on index -1.
            Assert.True(at >= 0, "Scene1 no longer names Scene2; pick another scene name to misspell");
            lines[at] = lines[at].Replace("Scene2", "Scnee2", StringComparison.Ordinal);
            File.WriteAllLines(scene, lines);
            var o = new StringWriter();
            Assert.Equal(1, App.Run(["--validate", "--content", copy], o, new StringWriter()));
            Assert.Contains($"scenes/Scene1.scene.yaml:{at + 1}: scene 'Scnee2' does not exist", o.ToString());
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
