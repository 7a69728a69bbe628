/*
 * Drives the gallery, the gate, the parents' corner and the break reminder end to end on a
 * headless engine. A test puts photos or settings into its temporary folder, builds a host over
 * the shipped content, starts a scene, then moves the engine on by hand with scripts or single
 * steps, and checks scene objects, files and log lines. Game time passes only in those steps,
 * while pictures are loaded by a worker in real time, so checks that need a picture spin with
 * short sleeps. Hosts built within one test share its settings file, photo folder and engine log.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;
using TinyOven.Platform.Time;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The gallery, the parents' corner and the break, played through the app's own host with the shipped
/// scenes: photos made by hand in a private folder, a settings file of the test's own, and the gate
/// answered as a grown-up would, by tapping the right keys.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class GalleryAndCornerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's
    /// photos, settings or log lines.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tinyoven-gallery-").FullName;
    private readonly Log engineLog = new();

    private string Pictures => Path.Combine(root, "pictures");

    private string SettingsPath => Path.Combine(root, "settings.json");

    public void Dispose()
    {
        // The hostile folder test takes the write permission off the pictures folder, and on Unix
        // a folder's entries can't be removed without it. The owner's rights are therefore given
        // back to each subfolder before the recursive delete.
        foreach (var d in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The JSON is written only when there is no settings file yet. A test can so put its own file
    /// there first, and a second call in the same test stands for the next launch, reading what the
    /// first host stored.
    /// </summary>
    private GameHost Host(string? settingsJson = """{"panelobj": 1, "privacy": 1}""", double? breakAfter = null)
    {
        if (settingsJson != null && !File.Exists(SettingsPath))
        {
            File.WriteAllText(SettingsPath, settingsJson);
        }
        return GameHost.Create(RepoPaths.Content, new HostOptions
        {
            Headless = true,
            SettingsPath = SettingsPath,
            PicturesFolder = Pictures,
            BreakAfterSeconds = breakAfter,
            GameLog = new Log(),
            EngineLog = engineLog,
        });
    }

    /// <summary>Photos as the camera button names them, a minute apart, the last one the newest.</summary>
    private List<string> MakePhotos(int count, int width = 192, int height = 108)
    {
        Directory.CreateDirectory(Pictures);
        var made = new List<string>();
        var start = new DateTime(2026, 12, 24, 9, 0, 0);
        for (int i = 0; i < count; i++)
        {
            var rgba = new byte[width * height * 4];
            // The grey level differs from photo to photo, and the remainder keeps it between 40
            // and 239, so the cast to byte can't overflow whatever the count.
            Array.Fill(rgba, (byte)(40 + i % 200));
            // The paths are collected in the order of their times, oldest first: made[0] is the
            // oldest photo, while the wall's Photo0 is the last one in this list.
            made.Add(PhotoFolder.SaveNew(Pictures, i % 2 == 0 ? "cake" : "pizza", start.AddMinutes(i), PngEncoder.Encode(new FramePixels(width, height, rgba))));
        }
        return made;
    }

    /// <summary>Plays <paramref name="script"/> to its end; the frames sleep a little so the photos' worker keeps up as on a screen.</summary>
    private void Play(Engine engine, string script)
    {
        var player = ScriptPlayer.FromText(script, "test", out var errors);
        Assert.True(player != null, string.Join("\n", errors));
        player.AttachTo(engine);
        // The cap of 3600 steps turns a script that never ends into a failed assertion instead of
        // a hung run. Done also ends the loop when the script fails; Finished, checked below, is
        // what tells success from failure.
        for (int i = 0; i < 60 * 60 && !player.Done; i++)
        {
            engine.Step(GameClock.FixedStep);
            if (i % 4 == 0)
            {
                Thread.Sleep(1);
            }
        }
        Assert.True(player.Finished, (player.Failure ?? "the script did not finish") + "\n" + string.Join("\n", engineLog.Memory.Lines));
    }

    /// <summary>The taps of a grown-up who reads the sum on the gate and types its answer.</summary>
    private static string AnswerGate(Engine engine, bool right = true)
    {
        // The answer is read from the live panel, so the gate must already be open when this is
        // called, and the taps must be played before it closes.
        int answer = engine.Scenes.FindByPath("Gate")!.GetComponent<GatePanel>()!.Answer;
        if (!right)
        {
            // A wrong answer still has to fit the two keys tapped: 41 becomes 42, but 99 goes down
            // to 98, since 100 would ask for a Key10.
            answer = answer == 99 ? 98 : answer + 1;
        }
        // Tens first, then units: 47 gives Key4 and Key7, and 7 gives Key0 and Key7. The closing
        // line break lets callers append their own expect lines.
        return $"tap Gate/Key{answer / 10}\ntap Gate/Key{answer % 10}\n";
    }

    /// <summary>
    /// Steps without sleeping, so it suits waits in game time only; it gives the photos' worker no
    /// time to catch up.
    /// </summary>
    private static void Frames(Engine engine, int n)
    {
        for (int i = 0; i < n; i++)
        {
            engine.Step(GameClock.FixedStep);
        }
    }

    private static GalleryWall Wall(Engine engine) => engine.Scenes.FindByPath("Gallery")!.GetComponent<GalleryWall>()!;

    /// <summary>
    /// False both when the photo has no frame on the wall, as the path then finds nothing, and when
    /// the frame hangs but its picture has not arrived.
    /// </summary>
    private static bool PhotoShows(Engine engine, int index) =>
        engine.Scenes.FindByPath($"Wall/Content/Photo{index}/Photo")?.GetComponent<Image>() is { sprite: not null };

    /// <summary>
    /// The three counts cover an empty folder, a single photo, and more photos than the wall hangs
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void FromTheMenu_TheGalleryShowsThePhotosNewestFirst_OneComesUpLarge_AndTheBackKeyPutsItBackThenLeaves(int photos)
    {
        var made = MakePhotos(photos);
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("MainMenu"));

        Play(engine, """
            wait 0.5
            tap GalleryButton
            expect scene Gallery within 3
            wait 0.5
            """);

        var wall = Wall(engine);
        Assert.Equal(Enumerable.Reverse(made), wall.Photos.Select(p => p.Path));
        if (photos == 0)
        {
            // With no photos a panel takes the wall's place, and its Play button leads on to the
            // game. There is nothing to enlarge, so the case ends here.
            Assert.True(engine.Scenes.FindByPath("Empty/Frame")!.ActiveInHierarchy);
            Assert.False(engine.Scenes.FindByPath("Wall")!.ActiveSelf);
            Play(engine, "tap Empty/Play\nexpect scene MainSelection within 3");
            return;
        }
        // Only the rows near the wall's window have frames: two rows on show and one beyond, three a row.
        Assert.InRange(wall.FramesHung, Math.Min(photos, 3), 12);
        Assert.True(SpinUntil(engine, () => PhotoShows(engine, 0)), "the newest photo's picture never came");

        // The same key is pressed twice with different results: the first press only closes the
        // large photo and the scene stays Gallery, the second leaves for the menu.
        Play(engine, """
            tap Wall/Content/Photo0
            expect active Large within 0.5
            key back
            expect inactive Large within 0.5
            expect scene Gallery
            key back
            expect scene MainMenu within 1
            """);
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault", StringComparison.Ordinal) || l.StartsWith("gallery: skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Bounded by ten seconds of real time rather than by a number of steps, because what it waits
    /// for depends on the worker thread. The condition is tried before the first step and once more
    /// at the end, so a result that arrives with the last step still counts.
    /// </summary>
    private static bool SpinUntil(Engine engine, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            engine.Step(GameClock.FixedStep);
            Thread.Sleep(2);
        }
        return done();
    }

    [Fact]
    public void DraggingTheWallUp_HangsTheLaterRows_AndTakesTheFirstOnesDown()
    {
        MakePhotos(40);
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("Gallery"));
        // The wall hangs its frames while the engine steps, not when the scene starts, so Photo0
        // can be looked up only after a frame or two.
        Frames(engine, 2);
        Assert.NotNull(engine.Scenes.FindByPath("Wall/Content/Photo0"));

        // The press lands on a photo in the second row, and the pointer then travels far above the
        // screen, enough to bring the last of the fourteen rows into view (39 / 3 = row 13,
        // counted from 0). Beginning on a photo also lets the last assertion show that letting go
        // after a drag does not open it.
        Play(engine, """
            press Wall/Content/Photo4
            move screen 960,-6000 over 1
            release
            wait 0.3
            """);

        Assert.Null(engine.Scenes.FindByPath("Wall/Content/Photo0"));
        Assert.NotNull(engine.Scenes.FindByPath("Wall/Content/Photo39"));
        Assert.True(SpinUntil(engine, () => PhotoShows(engine, 39)), "the last photo's picture never came");
        Assert.False(engine.Scenes.FindByPath("Large")!.ActiveSelf, "a drag is no tap");
    }

    [Fact]
    public void WithKeys_TheFocusGoesDownTheWall_ScrollingItAsItGoes_AndEnterShowsThatPhotoLarge()
    {
        MakePhotos(40);
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("Gallery"));
        // Each press of down moves one row, which is three photos, so six presses lead from Photo0
        // to Photo18.
        Play(engine, "wait 0.3\nkey tab to Wall/Content/Photo0\nkey down\nkey down\nkey down\nkey down\nkey down\nkey down\nwait 0.2");

        var focus = engine.System<Platform.Focus.FocusSystem>();
        Assert.True("Wall/Content/Photo18" == focus.Current?.Owner.Path, string.Join("\n", focus.Targets.Select(t => $"{t.Owner.Path} {t.Centre} {t.Scroll != null}")) + $"\nview {engine.Scenes.FindByPath("Wall")!.GetComponent<ScrollView>()!.CanvasRect} current {focus.Current?.Owner.Path} {focus.Current?.Centre}");
        Assert.Null(engine.Scenes.FindByPath("Wall/Content/Photo0"));
        var rect = focus.Current!.Value.Rect;
        // Y is the top edge and W the height, so this is the middle of the focused photo. It must
        // lie within the 1080 units of the canvas's height, which shows that the wall scrolled
        // along with the focus.
        Assert.InRange(rect.Y + rect.W * 0.5f, 0, 1080);

        Play(engine, "key enter\nexpect active Large within 0.5");
        Assert.Same(Wall(engine).Photos[18], Wall(engine).Shown);
        Play(engine, "key escape\nexpect inactive Large within 0.5");
    }

    [Fact]
    public void WithItsPicturesOnTheWall_TheGalleryAllocatesNothingAFrame()
    {
        MakePhotos(40, 1920, 1080);
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("Gallery"));
        // Hung first (the wall hangs its frames on its first frame), then every one of them with its picture.
        Assert.True(SpinUntil(engine, () => Wall(engine).FramesHung > 0 && Enumerable.Range(0, Wall(engine).FramesHung).All(i => PhotoShows(engine, i))), "pictures missing");
        // Past the idle hint, which comes once to a scene left alone.
        Frames(engine, 60 * 12);

        var where = new List<string>();
        long allocated = 0;
        for (int i = 0; i < 300; i++)
        {
            // The counter covers this thread alone, so what the worker allocates is not charged to
            // the frame. The readings sit tightly round the step, which keeps the list and strings
            // of the report below out of the sum.
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(GameClock.FixedStep);
            long a = GC.GetAllocatedBytesForCurrentThread() - before;
            if (a != 0)
            {
                where.Add($"frame {i}: {a} bytes");
            }
            allocated += a;
        }

        Assert.True(allocated == 0, $"{allocated / 300.0:F1} bytes a frame ({string.Join(", ", where)})");
    }

    [Fact]
    public void DeletingAPhoto_TakesTheGate_AWrongAnswerDeletesNothing_AndTheRightOneDeletesOnlyThatPhoto()
    {
        var made = MakePhotos(2);
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("Gallery"));
        // Photo0 is the newest photo, which is made[1].
        Play(engine, """
            wait 0.3
            tap Wall/Content/Photo0
            expect active Large within 0.5
            tap Large/Bin
            expect active Gate within 0.5
            """);
        Play(engine, AnswerGate(engine, right: false) + "expect inactive Gate within 0.5");
        Assert.All(made, p => Assert.True(File.Exists(p)));

        // The wrong answer closed only the gate. The large photo is still up, so its bin can be
        // tapped again without choosing the photo anew.
        Play(engine, "tap Large/Bin\nexpect active Gate within 0.5");
        Play(engine, AnswerGate(engine) + "expect inactive Gate within 0.5\nexpect inactive Large within 0.5");

        Assert.False(File.Exists(made[1]), "the newest photo, shown large, is deleted");
        Assert.True(File.Exists(made[0]));
        Assert.Single(Wall(engine).Photos);
        Assert.Contains($"gallery: deleted {Path.GetFileName(made[1])}", engineLog.Memory.Lines);
    }

    [Fact]
    public void AHostileFolder_IsShownWithoutACrashOrAHang_SkippingWhatItCannotShow_AndDeletingNothing()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // pipes and Unix modes are what this folder is made of
        }
        var good = MakePhotos(2);
        File.WriteAllText(Path.Combine(Pictures, "cake 2026-12-25 09.00.00.png"), "this was never a picture, only a text file named like one");
        // Only the first 200 bytes of a good photo, so the file begins as a real PNG and then
        // breaks off.
        File.WriteAllBytes(Path.Combine(Pictures, "cake 2026-12-25 09.01.00.png"), File.ReadAllBytes(good[0])[..200]);
        // A real photo's bytes with its header saying 20000 x 20000.
        var huge = File.ReadAllBytes(good[0]);
        // In a PNG the width stands at byte 16, after the 8-byte signature and the length and type
        // of the header chunk (4 bytes each), and the height follows at byte 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 20000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 20000);
        File.WriteAllBytes(Path.Combine(Pictures, "cake 2026-12-25 09.02.00.png"), huge);
        // A named pipe with a picture's name: opening one to read normally blocks until somebody
        // writes to it, so a loader that simply opened it would hang.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { Path.Combine(Pictures, "cake 2026-12-25 09.03.00.png") } })!)
        {
            mk.WaitForExit();
        }
        // Set only after all the files are in place, since nothing more can be created here
        // afterwards. The folder can still be listed and its files opened.
        File.SetUnixFileMode(Pictures, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var before = Directory.GetFileSystemEntries(Pictures).Order().ToList();

        var host = Host();
        var engine = host.Engine;
        var watch = Stopwatch.StartNew();
        Assert.True(host.Start("Gallery"));
        // Four skips are expected, one each for the text file, the cut-off photo, the oversized
        // header and the pipe.
        Assert.True(SpinUntil(engine, () => engineLog.Memory.Lines.Count(l => l.StartsWith("gallery: skipped", StringComparison.Ordinal)) == 4), string.Join("\n", engineLog.Memory.Lines));

        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), watch.Elapsed.ToString());
        // Files that can't be shown keep their place in the list, so it holds two good photos and
        // four bad ones. The bad ones carry the later date and take indices 0 to 3, which puts the
        // good ones at 4 and 5.
        Assert.Equal(6, Wall(engine).Photos.Count);
        Assert.True(SpinUntil(engine, () => PhotoShows(engine, 4) && PhotoShows(engine, 5)), "the two good photos never showed");
        Assert.DoesNotContain(engineLog.Memory.Lines, l => l.StartsWith("fault", StringComparison.Ordinal));
        Assert.Equal(before, Directory.GetFileSystemEntries(Pictures).Order().ToList());
    }

    [Fact]
    public void AThousandPhotos_OpenAsFewFramesAsTen()
    {
        Directory.CreateDirectory(Pictures);
        // Encoded once and written under a thousand names, so making the folder stays cheap. A
        // minute between names keeps them distinct.
        var one = PngEncoder.Encode(new FramePixels(64, 36, new byte[64 * 36 * 4]));
        var start = new DateTime(2026, 1, 1);
        for (int i = 0; i < 1000; i++)
        {
            File.WriteAllBytes(Path.Combine(Pictures, $"cake {start.AddMinutes(i):yyyy-MM-dd HH.mm.ss}.png"), one);
        }
        var host = Host();
        var engine = host.Engine;
        var watch = Stopwatch.StartNew();
        Assert.True(host.Start("Gallery"));
        Frames(engine, 1);

        Assert.Equal(1000, Wall(engine).Photos.Count);
        // The same upper bound as with 40 photos: the number of frames depends on the wall's
        // window and not on the size of the folder.
        Assert.InRange(Wall(engine).FramesHung, 3, 12);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"opened in {watch.Elapsed}");
    }

    /// <summary>
    /// Reads the file itself rather than the engine's settings, so it shows what has really been
    /// stored. Every value must be a whole number, or the parsing throws.
    /// </summary>
    private Dictionary<string, int> Stored() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(SettingsPath))!;

    [Fact]
    public void TheCornersSettings_AreStoredAndAppliedAtOnce_AndHoldAtTheNextLaunch_AndTheResetForgetsOnlyTheGame()
    {
        // Written before Host is called, which then leaves it alone. The two extra keys stand for
        // progress in the game that the reset has to forget.
        File.WriteAllText(SettingsPath, """{"panelobj": 1, "privacy": 1, "UnlockMode2": 5, "cake2": 5}""");
        var host = Host();
        var engine = host.Engine;
        Assert.True(host.Start("MainMenu"));
        Play(engine, "wait 0.3\ntap Links/Parents\nexpect active Gate within 0.5");
        Play(engine, AnswerGate(engine) + "expect scene ParentsCorner within 1");
        Play(engine, """
            tap Rows/MusicDown
            tap Rows/MusicDown
            tap Rows/MusicDown
            tap Rows/SoundsDown
            tap Rows/Break
            tap Rows/Break
            tap Rows/Motion
            tap Rows/Scan
            tap Rows/Scan
            """);

        // Volumes are stored in tenths: three taps down leave 7, heard as 0.7, and one tap leaves
        // 9, heard as 0.9. The third argument is the number of decimals compared.
        Assert.Equal(0.7f, engine.System<AudioSystem>().MusicVolume, 3);
        Assert.Equal(0.9f, engine.System<AudioSystem>().SoundsVolume, 3);
        Assert.True(engine.System<TweenSystem>().ReduceMotion);
        Assert.True(engine.System<ParticleSystem>().ReduceMotion);
        Assert.Equal(30 * 60, engine.System<BreakReminder>().BreakAfterSeconds);
        Assert.Equal("30 min", engine.Scenes.FindByPath("Rows/BreakText")!.GetComponent<Text>()!.Value);
        Assert.Equal(1.5f, engine.System<Platform.Focus.FocusSystem>().ScanSeconds);
        Assert.Equal("1.5 s", engine.Scenes.FindByPath("Rows/ScanText")!.GetComponent<Text>()!.Value);

        // This host is only created, never started, so the stored values must be applied during
        // creation.
        var next = Host().Engine;
        Assert.Equal(0.7f, next.System<AudioSystem>().MusicVolume, 3);
        Assert.True(next.System<TweenSystem>().ReduceMotion);
        Assert.Equal(30 * 60, next.System<BreakReminder>().BreakAfterSeconds);

        // Answering No must leave the file as it was, and cake2 serves as the witness. Yes is
        // tried only afterwards, as it removes that key.
        Play(engine, "tap Rows/Reset\nexpect active Confirm within 0.5\ntap Confirm/No\nexpect inactive Confirm within 0.5");
        Assert.Equal(5, Stored()["cake2"]);
        Play(engine, "tap Rows/Reset\nexpect active Confirm within 0.5\ntap Confirm/Yes\nexpect inactive Confirm within 0.5");
        // The whole dictionary is compared, so the test fails if a game key such as panelobj
        // survives or if one of the corner's five settings is lost.
        Assert.Equal(new Dictionary<string, int> { ["musicVolume"] = 7, ["soundsVolume"] = 9, ["breakMinutes"] = 30, ["reduceMotion"] = 1, ["scanTenths"] = 15 }, Stored());
    }

    [Fact]
    public void TheBreak_ComesAtTheEndOfAStepOnceItIsDue_AndOnlyTheGateEndsIt_GoingOnWhereTheGameWasGoing()
    {
        var host = Host(breakAfter: 3);
        var engine = host.Engine;
        Assert.True(host.Start("MainMenu"));
        // Before it is due the menu's play goes on as always.
        Play(engine, "wait 0.5\ntap Play\nexpect scene MainSelection within 3");
        Assert.True(host.Start("MainMenu"));
        // The same tap on Play as before, but the break is now due and takes the place of the
        // scene being opened. MainSelection is remembered, and the gate's right answer leads there
        // below.
        Play(engine, "wait 1\ntap Play\nexpect scene Break within 3");
        Assert.Contains(engineLog.Memory.Lines, l => l.StartsWith("break: time for a break, after 'MainMenu' (then 'MainSelection')", StringComparison.Ordinal));

        // The back key and taps on the oven do nothing: it is a grown-up's turn.
        Play(engine, "key back\ntap Oven\nwait 2\nexpect scene Break\ntap GrownUps\nexpect active Gate within 0.5");
        Play(engine, AnswerGate(engine) + "expect scene MainSelection within 1");
        // Compared to one decimal, as a step or two may already have been counted in the new scene
        // after the break set the time back.
        Assert.Equal(0, engine.System<BreakReminder>().PlayedSeconds, 1);
    }
}
