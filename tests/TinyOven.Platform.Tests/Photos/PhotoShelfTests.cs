/*
 * Runs the gallery's photo code against real files in a temp folder that belongs to one test case
 * and goes when Dispose runs. The earlier tests put names, folders and entries through
 * PhotoShelf's Parse, List and Delete, which decide what counts as a photo. The later ones add
 * PhotoThumbnails to an engine, make requests on behalf of a component, and let StepUntil step the
 * engine until the answers are in or the work has drained. Photo writes the small PNGs both groups
 * use.
 */
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Platform.Tests.Photos;

/// <summary>Which files the gallery shows, in which order, what it may delete, and the small pictures made in the background.</summary>
public sealed class PhotoShelfTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and cannot see another's files in a listing.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tinyoven-shelf-").FullName;

    public void Dispose()
    {
        foreach (var f in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Windows refuses to delete a read-only file, which would make the recursive delete
            // below throw.
            File.SetAttributes(f, FileAttributes.Normal);
        }
        Directory.Delete(folder, recursive: true);
    }

    private string Photo(string name, int w = 32, int h = 18)
    {
        string path = Path.Combine(folder, name);
        // Four bytes a pixel, each 200: the default 32 x 18 picture takes 32 * 18 * 4 = 2304
        // bytes.
        File.WriteAllBytes(path, PngEncoder.Encode(new FramePixels(w, h, Enumerable.Repeat((byte)200, w * h * 4).ToArray())));
        return path;
    }

    /// <summary>
    /// None of these files exists, so Parse has only the name to judge by. It needs a word before
    /// the date, a date the calendar has (month 13 fails) and a lower-case .png at the very end; a
    /// number in brackets is optional.
    /// </summary>
    [Theory]
    [InlineData("cake 2026-12-24 10.00.00.png", true)]
    [InlineData("pizza 2026-12-24 10.00.00 (3).png", true)]
    [InlineData("cake 2026-12-24 10.00.00.PNG", false)]
    [InlineData("holiday.png", false)]
    [InlineData("cake 2026-13-40 10.00.00.png", false)]
    [InlineData("cake 2026-12-24 10.00.00.png.txt", false)]
    [InlineData("photo 2026-12-24 10.00.00.png", true)]
    [InlineData(" 2026-12-24 10.00.00.png", false)]
    public void OnlyNamesTheGameWrites_AreTakenForPhotos(string name, bool taken) =>
        Assert.Equal(taken, PhotoShelf.Parse(folder, name) != null);

    [Fact]
    public void TheShelf_HoldsTheGamesPhotosNewestFirst_AndNothingElseInTheFolder()
    {
        Photo("cake 2026-12-24 10.00.00.png");
        Photo("pizza 2026-12-25 09.00.00.png");
        Photo("cake 2026-12-25 09.00.00 (2).png");
        Photo("holiday.png");
        // This directory and the link below carry fitting names with the latest dates, so if List
        // took either one it would head the sequence and break the comparison.
        Directory.CreateDirectory(Path.Combine(folder, "cake 2026-12-26 10.00.00.png"));
        if (!OperatingSystem.IsWindows())
        {
            File.CreateSymbolicLink(Path.Combine(folder, "cake 2026-12-27 10.00.00.png"), "/etc/passwd");
        }

        var shelf = PhotoShelf.List(folder, out string? problem);

        Assert.Null(problem);
        // The two photos of 25 December share one time, so this also pins how a tie falls: the one
        // numbered (2) comes before the pizza.
        Assert.Equal(["cake 2026-12-25 09.00.00 (2).png", "pizza 2026-12-25 09.00.00.png", "cake 2026-12-24 10.00.00.png"], shelf.Select(p => Path.GetFileName(p.Path)));
    }

    [Fact]
    public void AFolderThatIsNotThere_IsAnEmptyShelf() =>
        Assert.Empty(PhotoShelf.List(Path.Combine(folder, "none"), out _));

    [Fact]
    public void Deleting_TouchesOnlyAPhotoOfTheFolder_WhateverTheEntrySays()
    {
        var kept = Photo("cake 2026-12-24 10.00.00.png");
        string outside = Path.Combine(Path.GetTempPath(), "tinyoven-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllText(outside, "not the gallery's");
        try
        {
            var forged = new PhotoEntry(outside, "cake", DateTime.Now, 1);
            // The test folder sits directly in the temp path, so climbing one level reaches the
            // same outside file, and the one existence check below covers both entries.
            var climbing = new PhotoEntry(Path.Combine(folder, "..", Path.GetFileName(outside)), "cake", DateTime.Now, 1);
            var notAPhotoName = new PhotoEntry(Path.Combine(folder, "notes.png"), "cake", DateTime.Now, 1);

            // Delete returns null when there is nothing to report, so a non-null result here means
            // that it refused the entry.
            Assert.NotNull(PhotoShelf.Delete(folder, forged));
            Assert.NotNull(PhotoShelf.Delete(folder, climbing));
            Assert.NotNull(PhotoShelf.Delete(folder, notAPhotoName));
            Assert.True(File.Exists(outside));

            var entry = PhotoShelf.List(folder, out _).Single();
            Assert.Null(PhotoShelf.Delete(folder, entry));
            Assert.False(File.Exists(kept));
            // Gone already (another window, a grown-up with a file manager): nothing to report.
            Assert.Null(PhotoShelf.Delete(folder, entry));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Has no behaviour because a request needs only a component to belong to, one whose object can
    /// be destroyed.
    /// </summary>
    private sealed class Asker : Component
    {
    }

    /// <summary>
    /// Answers arrive while the engine steps, so waiting without stepping would get nowhere. The
    /// short sleep leaves time for the background work, and the ten-second limit turns a lost
    /// answer into a failure instead of a hang.
    /// </summary>
    private static void StepUntil(Engine engine, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            engine.Step(GameClock.FixedStep);
            Thread.Sleep(1);
        }
        Assert.True(done(), "the thumbnails never came");
    }

    [Fact]
    public void SmallPictures_AreAnsweredOnTheMainThread_CachedByFile_AndAMissingPhotoIsOneLogLine()
    {
        var log = new Log();
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = new Log(), EngineLog = log });
        string cache = Path.Combine(folder, "thumbs");
        using var thumbs = engine.AddSystem(new PhotoThumbnails(cache));
        var by = engine.CreateObject("Wall").AddComponent<Asker>();
        var good = PhotoShelf.Parse(folder, Path.GetFileName(Photo("cake 2026-12-24 10.00.00.png", 64, 36)))!;
        // Parse does not look at the disk, so it gives an entry for a photo that was never
        // written.
        var gone = PhotoShelf.Parse(folder, "cake 2026-12-24 11.00.00.png")!;
        var answers = new List<(string, PicturePixels?, int)>();
        int mainThread = Environment.CurrentManagedThreadId;

        thumbs.Request(good, 16, 16, by, p => answers.Add(("good", p, Environment.CurrentManagedThreadId)));
        thumbs.Request(gone, 16, 16, by, p => answers.Add(("gone", p, Environment.CurrentManagedThreadId)));
        StepUntil(engine, () => answers.Count == 2);

        Assert.All(answers, a => Assert.Equal(mainThread, a.Item3));
        // 64 x 36 has to fit in 16 x 16: the width is the tighter side, 16 / 64 = 1/4, and 36 / 4
        // = 9.
        Assert.Equal((16, 9), (answers.Single(a => a.Item1 == "good").Item2!.Width, answers.Single(a => a.Item1 == "good").Item2!.Height));
        Assert.Null(answers.Single(a => a.Item1 == "gone").Item2);
        Assert.Equal(["gallery: skipped cake 2026-12-24 11.00.00.png: the file is gone"], log.Memory.Lines);
        // Two requests but one cache file: the missing photo leaves nothing behind.
        Assert.Single(Directory.GetFiles(cache, "*.thumb"));

        // The same file again comes from the cache: spoil the photo but keep its size and time, and it still shows.
        var info = new FileInfo(good.Path);
        var stamp = info.LastWriteTimeUtc;
        // Zero bytes are no PNG, so a picture that still arrives must come from the cache. Writing
        // also changes the file's time, which is why the old stamp is put back.
        File.WriteAllBytes(good.Path, new byte[info.Length]);
        File.SetLastWriteTimeUtc(good.Path, stamp);
        answers.Clear();
        thumbs.Request(good, 16, 16, by, p => answers.Add(("again", p, 0)));
        StepUntil(engine, () => answers.Count == 1);
        Assert.NotNull(answers[0].Item2);
    }

    [Fact]
    public void RequestsOfAComponentThatIsGone_AreNeverAnswered()
    {
        var engine = new Engine(new EngineOptions { Clock = new GameClock(), GameLog = new Log(), EngineLog = new Log() });
        using var thumbs = engine.AddSystem(new PhotoThumbnails(null));
        var by = engine.CreateObject("Wall").AddComponent<Asker>();
        var entry = PhotoShelf.Parse(folder, Path.GetFileName(Photo("cake 2026-12-24 10.00.00.png")))!;
        bool answered = false;

        thumbs.Request(entry, 16, 16, by, _ => answered = true);
        engine.Destroy(by.Owner);
        // Waits for the work to drain instead of for a callback, since none is expected; checking
        // sooner would pass even if an answer were still on its way.
        StepUntil(engine, () => thumbs.Outstanding == 0);

        Assert.False(answered);
    }
}
