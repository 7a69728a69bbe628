using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Photos;

/// <summary>
/// Small pictures of photos, made on a worker thread so the gallery never waits on a file, and cached on
/// disk by the photo's path, size and time of change, so a photo is read whole only once. A request is
/// answered on the main thread at the start of a frame (null when the photo cannot be shown, with one
/// engine-log line saying why); requests of a component that is gone are dropped unread.
/// </summary>
public sealed class PhotoThumbnails : IFrameSystem, IDisposable
{
    private sealed record Job(PhotoEntry Photo, int MaxWidth, int MaxHeight, Component By, Action<PicturePixels?> Done)
    {
        public PicturePixels? Pixels;
        public string? Problem;
    }

    private readonly string? cacheFolder;
    private readonly BlockingCollection<Job> waiting = new();
    private readonly ConcurrentQueue<Job> done = new();
    private readonly ConcurrentDictionary<Component, byte> dropped = new(ReferenceEqualityComparer.Instance);
    private readonly Thread worker;
    private int outstanding;

    /// <param name="cacheFolder">where small pictures are kept between runs; null keeps none</param>
    public PhotoThumbnails(string? cacheFolder)
    {
        this.cacheFolder = cacheFolder;
        worker = new Thread(Work) { IsBackground = true, Name = "photo thumbnails", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    /// <summary>Requests not answered yet.</summary>
    public int Outstanding => Volatile.Read(ref outstanding);

    public void Request(PhotoEntry photo, int maxWidth, int maxHeight, Component by, Action<PicturePixels?> onDone)
    {
        dropped.TryRemove(by, out _);
        Interlocked.Increment(ref outstanding);
        waiting.Add(new Job(photo, maxWidth, maxHeight, by, onDone));
    }

    /// <summary>Forgets every request of <paramref name="by"/> that has not been answered.</summary>
    public void Drop(Component by) => dropped[by] = 0;

    public void BeforeUpdate(Engine engine)
    {
        while (done.TryDequeue(out var job))
        {
            Interlocked.Decrement(ref outstanding);
            if (dropped.ContainsKey(job.By) || job.By.IsDestroyed)
            {
                continue;
            }
            if (job.Problem != null)
            {
                engine.EngineLog.Write($"gallery: skipped {Path.GetFileName(job.Photo.Path)}: {job.Problem}");
            }
            var answer = job.Pixels;
            var callback = job.Done;
            engine.Faults.Run(job.By, "photo thumbnail", () => callback(answer));
        }
    }

    public void ComponentDestroyed(Component component) => Drop(component);

    private void Work()
    {
        foreach (var job in waiting.GetConsumingEnumerable())
        {
            if (!dropped.ContainsKey(job.By))
            {
                try
                {
                    job.Pixels = Make(job);
                }
                catch (PictureRefused e)
                {
                    job.Problem = e.Message;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    job.Problem = e.Message;
                }
            }
            done.Enqueue(job);
        }
    }

    private PicturePixels Make(Job job)
    {
        var info = new FileInfo(job.Photo.Path);
        if (!info.Exists)
        {
            throw new PictureRefused("the file is gone");
        }
        string? cached = cacheFolder is null ? null : Path.Combine(cacheFolder, Key(info, job.MaxWidth, job.MaxHeight) + ".thumb");
        if (cached != null && TryRead(cached, job.MaxWidth, job.MaxHeight) is { } hit)
        {
            return hit;
        }
        var pixels = PngReader.ReadScaled(job.Photo.Path, job.MaxWidth, job.MaxHeight);
        if (cached != null)
        {
            TryWrite(cached, pixels);
        }
        return pixels;
    }

    private static string Key(FileInfo info, int w, int h)
    {
        string what = $"{info.FullName}\n{info.Length}\n{info.LastWriteTimeUtc.Ticks}\n{w}x{h}";
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(what)).AsSpan(0, 16));
    }

    // A cached picture: width and height, then the pixels. One of the wrong length is made again.
    private static PicturePixels? TryRead(string path, int maxW, int maxH)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 8)
            {
                return null;
            }
            int w = BinaryPrimitives.ReadInt32LittleEndian(bytes), h = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            if (w <= 0 || h <= 0 || w > maxW || h > maxH || bytes.Length != 8 + (long)w * h * 4)
            {
                return null;
            }
            return new PicturePixels(w, h, bytes[8..]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryWrite(string path, PicturePixels pixels)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                Span<byte> head = stackalloc byte[8];
                BinaryPrimitives.WriteInt32LittleEndian(head, pixels.Width);
                BinaryPrimitives.WriteInt32LittleEndian(head[4..], pixels.Height);
                file.Write(head);
                file.Write(pixels.Rgba);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a cache the picture is only made again next time.
            try
            {
                File.Delete(temp);
            }
            catch (Exception ignored) when (ignored is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    public void Dispose()
    {
        waiting.CompleteAdding();
        worker.Join(TimeSpan.FromSeconds(2));
    }
}
