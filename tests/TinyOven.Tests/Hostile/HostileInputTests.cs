/*
 * Feeds the app broken, oversized or unreadable files and checks that it reports a clear fault or
 * carries on, within a time limit and without losing saved settings. Each name in Rows selects a
 * case of the one test method, which plants its file in a private copy of the content or in a temp
 * folder. Cases that run the app do so through AppProcess.Run and pass the result to Expect; the
 * others call SettingsStore and Log directly. Exit codes depend on the mode: the validator ends
 * with 1 on a fault that the game itself may log and survive with 0.
 */
using System.Diagnostics;
using System.Text;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Settings;

namespace TinyOven.Tests.Hostile;

/// <summary>
/// Files and input that once took the game down or lost a child's unlocks, one row each: the app runs as
/// its own process on a private copy of the content (so a crash, a hang or a runaway allocation is seen
/// as such), and rows about the settings store and the log run in-process.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// Must equal the key in the content's ads.yaml, because the row that moves the key finds its
    /// line by this text.
    /// </summary>
    private const string ShippedKey = "tinyoven-dev-7f3c-2b91-d04e-88a1c6e5";

    /// <summary>
    /// xUnit makes a new instance for each row, so a file planted by one row is not there for the
    /// next.
    /// </summary>
    private readonly string content = RepoPaths.CopyContent();
    private readonly string temp = Directory.CreateTempSubdirectory("tinyoven-hostile-").FullName;

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        Directory.Delete(temp, recursive: true);
    }

    /// <summary>
    /// The file does not exist until a row or the app writes it. Rows that list the temp folder
    /// rely on this being the one file in it.
    /// </summary>
    private string Settings => Path.Combine(temp, "settings.json");

    private string[] Validate => ["--validate", "--content", content];

    /// <summary>
    /// The run ends by itself after half a second of play, so reaching the time limit means a hang
    /// and not a long game.
    /// </summary>
    private string[] Start(string scene = "Scene1") =>
        ["--headless", "--content", content, "--scene", scene, "--seconds", "0.5", "--settings", Settings];

    /// <summary>
    /// Creates missing folders on the way, as templates/bomb needs, and overwrites a file that is
    /// already there.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Reserves the full length first, since the largest use is a million copies of 13 characters.
    /// The product is an int, so s.Length * n must stay within its range.
    /// </summary>
    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    /// <summary>
    /// Opening a FIFO for reading blocks until something opens it for writing, and no row does. A
    /// reader that fails to check the file type first therefore hangs until AppProcess.Run kills
    /// it.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>A row's app runs: what it must exit with and say, within the time limit.</summary>
    private static void Expect(AppProcess.Result r, int exit, string says, string? neverSays = null)
    {
        // Both streams are joined, so a row need not know whether its words went to the terminal's
        // output or to its error stream.
        string all = r.Output;
        // Checked before the exit code, because a killed run reports -1 and would otherwise read
        // as a wrong exit instead of a hang.
        Assert.False(r.TimedOut, $"hung: no exit within the limit\n{Tail(all)}");
        Assert.True(r.ExitCode == exit && all.Contains(says, StringComparison.Ordinal),
            $"exit {r.ExitCode} (wanted {exit}), wanted the words: {says}\n{Tail(all)}");
        if (neverSays != null)
        {
            Assert.DoesNotContain(neverSays, all, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Keeps the last 3000 characters, so a failure message stays readable when the app printed a
    /// lot; shorter text is returned whole.
    /// </summary>
    private static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;

    /// <summary>
    /// Each name must match a case label exactly, or the row fails in the default branch. The words
    /// FIFO and device in a name also decide whether the row runs outside Linux.
    /// </summary>
    public static TheoryData<string> Rows => new()
    {
        "1 scene nested 20,000 levels",
        "1 scene of 100,000 nested brackets",
        "1 ads file nested 100,000 mappings deep",
        "2 ad duration past the int range",
        "2 ad duration of 1e8 seconds",
        "2 animation of a million keys",
        "2 animation of 20,000 keys",
        "2 sound lasting a day",
        "2 templates that multiply",
        "3 two copies of the game on one settings file",
        "3 empty settings file",
        "3 settings store that cannot be written",
        "4 --settings naming a user's notes",
        "4 --settings naming a FIFO",
        "4 --settings naming a device that never ends",
        "4 --script naming a FIFO",
        "4 FIFO in the scenes folder",
        "4 FIFO named as a sprite",
        "5 SDK key on a line that lost its name",
        "6 in-memory log over a long play",
        "6 control characters in a script",
        "6 control characters on the command line",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void HostileInput_IsAClearFault_AndNothingIsLost(string row)
    {
        if (!OperatingSystem.IsLinux() && (row.Contains("FIFO", StringComparison.Ordinal) || row.Contains("device", StringComparison.Ordinal)))
        {
            return; // FIFOs and /dev/zero are the Linux build's concern
        }
        switch (row)
        {
            case "1 scene nested 20,000 levels":
                Write("scenes/Deep.scene.yaml", "objects: " + Repeat("[{name: a, children: ", 20_000) + "[]" + Repeat("}]", 20_000) + "\n");
                Expect(AppProcess.Run(Validate), 1, "scenes/Deep.scene.yaml:1: nested more than 48 levels deep");
                Expect(AppProcess.Run(Start("Deep")), 1, "scenes/Deep.scene.yaml:1: nested more than 48 levels deep");
                break;
            case "1 scene of 100,000 nested brackets":
                Write("scenes/Deep.scene.yaml", "objects: " + Repeat("[", 100_000) + Repeat("]", 100_000) + "\n");
                Expect(AppProcess.Run(Validate), 1, "scenes/Deep.scene.yaml:1: nested more than 48 levels deep");
                Expect(AppProcess.Run(Start("Deep")), 1, "scenes/Deep.scene.yaml:1: nested more than 48 levels deep");
                break;
            case "1 ads file nested 100,000 mappings deep":
                Write("ads.yaml", Repeat("{a: ", 100_000) + "1" + Repeat("}", 100_000) + "\n");
                Expect(AppProcess.Run(Validate), 1, "ads.yaml:1: nested more than 48 levels deep");
                // Unlike a broken start scene, a broken ads file does not stop the game: it logs
                // the same fault and exits with 0.
                Expect(AppProcess.Run(Start()), 0, "ads.yaml:1: nested more than 48 levels deep");
                break;
            case "2 ad duration past the int range":
                // 2147483648 is int.MaxValue + 1, so the range check has to come before any
                // conversion to int. If the shipped text were not found, the file would stay
                // unchanged and the wanted fault would be missing.
                Write("ads.yaml", File.ReadAllText(Path.Combine(content, "ads.yaml")).Replace("rewardedSeconds: 10", "rewardedSeconds: 2147483648", StringComparison.Ordinal));
                Expect(AppProcess.Run(Validate), 1, "rewardedSeconds: expected seconds from 0 to 3600");
                Expect(AppProcess.Run(Start()), 0, "rewardedSeconds: expected seconds from 0 to 3600");
                break;
            case "2 ad duration of 1e8 seconds":
                // 100,000,000 fits in an int, so here only the limit of 3600 can refuse it.
                Write("ads.yaml", File.ReadAllText(Path.Combine(content, "ads.yaml")).Replace("rewardedSeconds: 10", "rewardedSeconds: 1e8", StringComparison.Ordinal));
                Expect(AppProcess.Run(Validate), 1, "rewardedSeconds: expected seconds from 0 to 3600");
                var r = AppProcess.Run(Start());
                Expect(r, 0, "rewardedSeconds: expected seconds from 0 to 3600");
                // Tighter than the 60 s after which the run is killed, so a run that is slow but
                // does finish fails too.
                Assert.True(r.Took < TimeSpan.FromSeconds(15), $"took {r.Took}");
                break;
            case "2 animation of a million keys":
                Write("animations/huge.yaml", "huge:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          position:\n            keys: ["
                    + Repeat("[0, [0, 0]], ", 1_000_000) + "]\n");
                Expect(AppProcess.Run(Validate), 1, "animations/huge.yaml:1: cannot read the file: the file is too large");
                Expect(AppProcess.Run(Start()), 0, "animations/huge.yaml:1: cannot read the file: the file is too large");
                break;
            case "2 animation of 20,000 keys":
                Write("animations/huge.yaml", "huge:\n  default: s\n  states:\n    s:\n      length: 1\n      tracks:\n        \"\":\n          position:\n            keys: ["
                    + Repeat("[0, [0, 0]], ", 20_000) + "]\n");
                Expect(AppProcess.Run(Validate), 1, "animations/huge.yaml:9: more than 10,000 entries in one list");
                Expect(AppProcess.Run(Start()), 0, "animations/huge.yaml:9: more than 10,000 entries in one list");
                break;
            case "2 sound lasting a day":
                Write("sounds/long.yaml", "drone:\n  wave: sine\n  frequency: 220\n  sustain: 86400\n");
                Expect(AppProcess.Run(Validate), 1, "sounds/long.yaml:2: sound 'drone' lasts 86400.11 s; at most 120 s");
                Expect(AppProcess.Run(Start()), 0, "sounds/long.yaml:2: sound 'drone' lasts 86400.11 s; at most 120 s");
                break;
            case "2 templates that multiply":
                // Seven levels of ten copies each: ten million objects from eight small files.
                for (int level = 0; level < 7; level++)
                {
                    // Each template holds ten of the next level, so t0 to t4 unfold to 1 + 10 +
                    // 100 + 1,000 + 10,000 = 11,111 objects, still under the limit of 20,000, and
                    // t5 alone would add 100,000.
                    Write($"templates/bomb/t{level}.yaml", $"name: t{level}\nchildren:\n" + string.Concat(Enumerable.Range(0, 10).Select(i => $"  - {{template: bomb/t{level + 1}, name: c{i}}}\n")));
                }
                // Ends the chain: without it t6 would name a missing template, and the row could
                // fail for that reason instead of the object count.
                Write("templates/bomb/t7.yaml", "name: leaf\n");
                Write("scenes/Bomb.scene.yaml", "objects:\n  - template: bomb/t0\n");
                var bomb = AppProcess.Run(Validate, 60);
                // The fault points at the scene's object that unfolds into them, not somewhere inside the templates.
                Expect(bomb, 1, "scenes/Bomb.scene.yaml:2: more than 20,000 objects in the scene, its templates unfolded");
                // The count has to stop the unfolding early; building all ten million objects
                // before refusing them is what this bound is meant to catch.
                Assert.True(bomb.Took < TimeSpan.FromSeconds(20), $"took {bomb.Took}");
                Expect(AppProcess.Run(Start("Bomb"), 60), 1, "scenes/Bomb.scene.yaml:2: more than 20,000 objects in the scene, its templates unfolded");
                break;
            case "3 two copies of the game on one settings file":
                TwoWriters();
                break;
            case "3 empty settings file":
                // An empty file counts as no settings: the store opens with no values, logs
                // nothing and puts no second file beside it.
                File.WriteAllText(Settings, "");
                var log = Log.Silent();
                var store = SettingsStore.Open(Settings, log);
                Assert.Empty(store.Values);
                Assert.Empty(log.Memory.Lines);
                Assert.Equal([Settings], Directory.GetFiles(temp));
                break;
            case "3 settings store that cannot be written":
                File.WriteAllText(Path.Combine(temp, "file"), "");
                // The path goes through a regular file as if it were a folder, so the write fails
                // whatever rights the user has. The log argument is an assignment to the variable
                // declared in the case above, as all cases of a switch share one scope.
                var unwritable = SettingsStore.Open(Path.Combine(temp, "file", "settings.json"), log = Log.Silent());
                for (int i = 1; i <= 3; i++)
                {
                    unwritable.SetInt("stars", i);
                }
                // Values live on in memory when saving fails, so the last of the three is still
                // returned. The failure is logged once and not once per write.
                Assert.Equal(3, unwritable.GetInt("stars"));
                Assert.Single(log.Memory.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
                break;
            case "4 --settings naming a user's notes":
                File.WriteAllText(Settings, "shopping: eggs, flour\n");
                Expect(AppProcess.Run(Start()), 1, "not a settings file");
                // The refusal must leave the user's file as it was, with no backup or temporary
                // file next to it.
                Assert.Equal("shopping: eggs, flour\n", File.ReadAllText(Settings));
                Assert.Equal([Settings], Directory.GetFiles(temp));
                break;
            case "4 --settings naming a FIFO":
                MakeFifo(Settings);
                Expect(AppProcess.Run(Start(), 30), 1, "not a settings file (not a regular file (a FIFO))");
                Assert.Equal([Settings], Directory.GetFiles(temp));
                break;
            case "4 --settings naming a device that never ends":
                // Reading this device to its end would never finish and would keep taking memory,
                // so the refusal has to rest on the file type. The arguments are written out
                // because Start brings its own --settings.
                Expect(AppProcess.Run(["--headless", "--content", content, "--seconds", "0.5", "--settings", "/dev/zero"], 30), 1,
                    "/dev/zero: not a settings file (not a regular file (a character device))");
                break;
            case "4 --script naming a FIFO":
                var fifo = Path.Combine(temp, "walk.txt");
                MakeFifo(fifo);
                // A script that cannot be read ends the app with 2, where a refused settings file
                // ends it with 1.
                Expect(AppProcess.Run([.. Start(), "--script", fifo], 30), 2, "cannot read the script: not a regular file (a FIFO)");
                break;
            case "4 FIFO in the scenes folder":
                // No scene or option names this file; the validator comes across it by itself in
                // the scenes folder.
                MakeFifo(Path.Combine(content, "scenes", "Pipe.scene.yaml"));
                Expect(AppProcess.Run(Validate, 30), 1, "scenes/Pipe.scene.yaml:1: cannot read the file: not a regular file (a FIFO)");
                break;
            case "4 FIFO named as a sprite":
                MakeFifo(Path.Combine(content, "art", "pipe.svg"));
                Expect(AppProcess.Run(Validate, 30), 1, "art/pipe.svg:1: cannot read the SVG: not a regular file (a FIFO)");
                // A sprite that cannot be read is logged and the game still runs to its end, so
                // the exit code is 0.
                Expect(AppProcess.Run(Start(), 30), 0, "art/pipe.svg:1: cannot read the SVG: not a regular file (a FIFO)");
                break;
            case "5 SDK key on a line that lost its name":
                Write("ads.yaml", File.ReadAllText(Path.Combine(content, "ads.yaml")).Replace($"sdkKey: \"{ShippedKey}\"", $"\"{ShippedKey}\": x", StringComparison.Ordinal));
                Expect(AppProcess.Run(Validate), 1, "ads.yaml:7: unknown setting", neverSays: "7f3c-2b91");
                Expect(AppProcess.Run(Start()), 0, "ads.yaml:7: unknown setting", neverSays: "7f3c-2b91");
                break;
            case "6 in-memory log over a long play":
                var game = Log.Silent();
                for (int i = 0; i < 100_000; i++)
                {
                    game.Write("line " + i);
                }
                // The range lets the sink grow to twice its capacity before it trims, so it may
                // drop old lines in batches. The newest line must survive: the count starts at 0,
                // so the last is 99999.
                Assert.InRange(game.Memory.Lines.Count, MemoryLogSink.Capacity, 2 * MemoryLogSink.Capacity);
                Assert.Equal("line 99999", game.Memory.Lines[^1]);
                break;
            case "6 control characters in a script":
                var script = Path.Combine(temp, "walk.txt");
                File.WriteAllText(script, "\u001b[2J\u001b]0;pwned\u0007 Bowl\n");
                var run = AppProcess.Run([.. Start(), "--script", script]);
                Expect(run, 2, "walk.txt:1: unknown command '\\e[2J\\e]0;pwned\\u0007'");
                Assert.DoesNotContain('\u001b', run.Output);
                break;
            case "6 control characters on the command line":
                // Both the option and the folder carry control characters. The option is what gets
                // reported, and no raw ESC may reach the output from either.
                var typed = AppProcess.Run(["--\u001b[2Jwipe", "--content", "/tmp/\u001b]0;x\u0007"]);
                Expect(typed, 1, "unknown option '--\\e[2Jwipe'");
                Assert.DoesNotContain('\u001b', typed.Output);
                break;
            default:
                // A name added to Rows without a case fails here instead of passing without a
                // check.
                Assert.Fail("no such row: " + row);
                break;
        }
    }

    /// <summary>
    /// Two stores on one file write in turn as fast as they can, as two copies of the game would, while a
    /// third reads it: it must never be seen empty or torn, and the last complete write must win.
    /// </summary>
    private void TwoWriters()
    {
        // Written before the two stores open, so every later version of the file has to contain
        // it. That gives the reader one fixed text to look for.
        SettingsStore.Open(Settings, Log.Silent()).SetInt("unlock", 1);
        var logs = new[] { Log.Silent(), Log.Silent() };
        // Both stores open before either writes, so neither has read the other's values from the
        // file.
        var stores = logs.Select(l => SettingsStore.Open(Settings, l)).ToArray();
        int bad = 0;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var text = File.ReadAllText(Settings);
                    // An empty file, or one cut off before this entry, lacks the text and is
                    // counted. A read that fails with an IOException is not, since only contents
                    // that were really read can be torn.
                    if (!text.Contains("\"unlock\": 1", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref bad);
                    }
                }
                catch (IOException)
                {
                }
            }
        });
        Parallel.For(0, 2, w =>
        {
            for (int i = 1; i <= 400; i++)
            {
                // Each writer has a key of its own, w0 or w1, and saves it 400 times.
                stores[w].SetInt("w" + w, i);
            }
        });
        stop.Cancel();
        // The reader has to finish before bad is read below, or a late count could be missed. Wait
        // also rethrows anything other than an IOException from the reader.
        reader.Wait();
        var log = Log.Silent();
        var after = SettingsStore.Open(Settings, log);
        Assert.Empty(log.Memory.Lines);
        Assert.Equal(1, after.GetInt("unlock"));
        Assert.Equal(0, bad);
        // Neither store may have reported a failed write, and no temporary file may be left in the
        // folder.
        Assert.All(logs, l => Assert.Empty(l.Memory.Lines));
        Assert.Empty(Directory.GetFiles(temp, "*.tmp"));
    }
}
