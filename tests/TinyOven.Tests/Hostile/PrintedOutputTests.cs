/*
 * Runs the app with escape codes or an ad key planted in its arguments, files, folder names or
 * environment, and checks the text it prints. Each name in Rows selects a case that prepares what
 * it needs and fills runs with command lines and the words wanted from each. One loop at the end
 * runs them with the row's environment and puts every output through the same checks, so a new row
 * needs only its setup and its words. Control characters must come out spelled as text, and a key
 * as four stars and its last four characters.
 */
namespace TinyOven.Tests.Hostile;

/// <summary>
/// Every way the app prints a line, each fed what a player or a file could put there: a terminal's
/// escape codes in a name, the ad service's key in a field or an alias. The app runs as its own process,
/// so whatever printed the line (the command line, the logs, the validator, a script), it is what a
/// terminal would get: no raw control character and no key, only the line's own words.
/// </summary>
public sealed class PrintedOutputTests : IDisposable
{
    /// <summary>
    /// Must equal the key in the shipped ads.yaml, as Edit searches for it there.
    /// </summary>
    private const string FileKey = "tinyoven-dev-7f3c-2b91-d04e-88a1c6e5";
    /// <summary>
    /// Differs from the file's key, so the output shows which of the two got through.
    /// </summary>
    private const string VariableKey = "release-key-5a6b7c8d9e0f1a2b";
    /// <summary>
    /// Expected words spell this as \e[31m, with a real backslash and the letter e in place of the
    /// ESC character.
    /// </summary>
    private const string Esc = "\u001b[31m";

    private readonly string content = RepoPaths.CopyContent();
    private readonly string temp = Directory.CreateTempSubdirectory("tinyoven-printed-").FullName;

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(temp, recursive: true);
    }

    private string Settings => Path.Combine(temp, "settings.json");

    private string[] Start(string scene = "Scene1") =>
        ["--headless", "--content", content, "--scene", scene, "--seconds", "0.5", "--settings", Settings];

    private string[] Validate => ["--validate", "--content", content];

    /// <summary>
    /// Writes a file only when text is given; without it the caller gets just the path and creates
    /// a folder there itself.
    /// </summary>
    private string InTemp(string name, string? text = null)
    {
        var path = Path.Combine(temp, name);
        if (text != null)
        {
            File.WriteAllText(path, text);
        }
        return path;
    }

    private void Edit(string relative, string from, string to)
    {
        var path = Path.Combine(content, relative);
        var text = File.ReadAllText(path);
        // Stops the row if the shipped content no longer has this text; otherwise the app would
        // run on an unedited file and the row would fail for a misleading reason.
        Assert.Contains(from, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    public static TheoryData<string> Rows => new()
    {
        "--scene name",
        ".chain entry that cannot be read",
        "--settings naming a user's file",
        "--settings naming a folder",
        "default settings path that is a folder",
        "--contact-sheet DIR",
        "script's run-time no object",
        "key written as an undefined alias",
        "file's key in a scene field",
        "variable's key in a scene field",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void PrintedLine_HasNoRawControlCharacterNorKey(string row)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the names with escape codes in them are folders and files of a Linux file system
        }
        // Stays empty unless a row sets a variable. AppProcess.Run applies it after removing the
        // developer's own key, so that key cannot affect a row.
        var env = new Dictionary<string, string>();
        (string[] args, string says)[] runs;
        switch (row)
        {
            case "--scene name":
                runs = [(["--headless", "--content", content, "--scene", $"Sc{Esc}ene", "--seconds", "0.1", "--settings", Settings], "scene 'Sc\\e[31mene' not found")];
                break;
            case ".chain entry that cannot be read":
                // The chain file itself can be read; the script it names does not exist, so the
                // name in the message comes from inside a file.
                var chain = InTemp("walk.chain", $"gone{Esc}.txt\n");
                runs = [([.. Start(), "--script", chain], "cannot read 'gone\\e[31m.txt'")];
                break;
            case "--settings naming a user's file":
                var notes = InTemp($"notes{Esc}.json", "shopping: eggs\n");
                runs = [(["--headless", "--content", content, "--seconds", "0.1", "--settings", notes], "notes\\e[31m.json: not a settings file")];
                break;
            case "--settings naming a folder":
                var folder = Directory.CreateDirectory(InTemp($"dir{Esc}")).FullName;
                runs = [(["--headless", "--content", content, "--seconds", "0.1", "--settings", folder], "dir\\e[31m: not a settings file (not a regular file (a folder))")];
                break;
            case "default settings path that is a folder":
                var data = InTemp($"data{Esc}");
                // Makes a folder where the app expects its default settings file. The run below
                // leaves out --settings, so the path is built from XDG_DATA_HOME, escape code
                // included.
                Directory.CreateDirectory(Path.Combine(data, "TinyOven", "settings.json"));
                env["XDG_DATA_HOME"] = data;
                runs = [(["--headless", "--content", content, "--scene", "Scene1", "--seconds", "0.1"], "data\\e[31m/TinyOven/settings.json is a folder, not a settings file")];
                break;
            case "--contact-sheet DIR":
                var shots = Directory.CreateDirectory(InTemp($"shots{Esc}")).FullName;
                // Not a fault but an ordinary report line, which has to escape the folder's name
                // just the same.
                runs = [(["--content", content, "--contact-sheet", shots], "shots\\e[31m/contact_sheet.png: 0 pictures")];
                break;
            case "script's run-time no object":
                var script = InTemp("walk.txt", $"tap Bo{Esc}wl\n");
                runs = [([.. Start(), "--script", script], "no object 'Bo\\e[31mwl'")];
                break;
            case "key written as an undefined alias":
                // The star turns the key into a YAML alias that nothing defines, and the parser's
                // complaint about it quotes the alias by name.
                Edit("ads.yaml", $"sdkKey: \"{FileKey}\"", $"sdkKey: *{FileKey}");
                runs = [(Validate, "****c6e5' names no anchor"), (Start(), "****c6e5' names no anchor")];
                break;
            case "file's key in a scene field":
                // The key stands where an object's path belongs, far from the ads settings, so
                // masking has to go by the key's value and not by the field it is in. The copy's
                // ads.yaml still holds the key, which is how the app can know it.
                Edit("scenes/Scene1.scene.yaml", "Drag.listofhand_true: [Bowl/DropHint]", $"Drag.listofhand_true: [{FileKey}]");
                runs = [(Validate, "no object at '****c6e5'"), (Start(), "no object at '****c6e5'")];
                break;
            case "variable's key in a scene field":
                env[Platform.Ads.AdSettings.SdkKeyVariable] = VariableKey;
                Edit("scenes/Scene1.scene.yaml", "Drag.listofhand_true: [Bowl/DropHint]", $"Drag.listofhand_true: [{VariableKey}]");
                // With the file gone, the environment variable is the only place the app can learn
                // a key from.
                File.Delete(Path.Combine(content, "ads.yaml"));
                runs = [(Validate, "no object at '****1a2b'"), (Start(), "no object at '****1a2b'")];
                break;
            default:
                Assert.Fail("no such row: " + row);
                return;
        }
        foreach (var (args, says) in runs)
        {
            var r = AppProcess.Run(args, 60, env);
            string all = r.Output;
            Assert.False(r.TimedOut, "hung:\n" + all);
            Assert.Contains(says, all, StringComparison.Ordinal);
            // Newline and tab are the only characters below the space that may appear; even a
            // carriage return fails.
            Assert.DoesNotContain(all, c => c < ' ' && c is not ('\n' or '\t'));
            // Both keys are looked for in every row, planted or not. The parts searched for lie
            // before the last four characters, so the masked form passes.
            Assert.DoesNotContain("7f3c-2b91", all, StringComparison.Ordinal);
            Assert.DoesNotContain("5a6b7c8d", all, StringComparison.Ordinal);
            // These are the words of .NET's own exception for a missing file, which carries the
            // raw path; the app has to print its own message instead.
            Assert.DoesNotContain("Could not find file", all, StringComparison.Ordinal);
        }
    }
}
