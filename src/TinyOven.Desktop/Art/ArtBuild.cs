using System.Collections.Concurrent;
using System.Text;

namespace TinyOven.Desktop.Art;

/// <summary>One sprite's pixels, ready to upload to its place in an atlas page.</summary>
public sealed class RasterResult
{
    public required int Index { get; init; }

    public byte[]? Pixels { get; init; }

    public bool FromCache { get; init; }

    public string? Error { get; init; }

    /// <summary>The pixels are fine but could not be stored in the disk cache.</summary>
    public string? CacheError { get; init; }
}

/// <summary>
/// Plans the atlases for a set of sources at one window scale and produces every sprite's pixels, from the
/// disk cache when it has them, otherwise by rasterising on worker threads. Knows nothing of the GPU, so
/// tests run it without a window.
/// </summary>
public sealed class ArtBuild
{
    public const int PageSize = 2048;

    /// <summary>Largest side of one rasterised sprite; a bigger drawing is rasterised smaller and stretched.</summary>
    public const int MaxSide = PageSize - 8;

    private readonly ConcurrentQueue<RasterResult> done = new();
    private readonly CancellationTokenSource cancel = new();
    private Task? work;
    private int rasterised;
    private int fromCache;

    public ArtBuild(IReadOnlyList<ArtSource> sources, float scale, ArtCache cache)
    {
        Sources = sources;
        Scale = scale;
        Cache = cache;
        Sizes = new (int, int)[sources.Count];
        for (int i = 0; i < sources.Count; i++)
        {
            Sizes[i] = RasterSize(sources[i], scale);
        }
        Places = new AtlasPacker(PageSize, padding: Padding).Pack(Sizes, out int pages);
        PageCount = pages;
        PageHeights = new int[pages];
        foreach (var place in Places)
        {
            PageHeights[place.Page] = Math.Max(PageHeights[place.Page], place.Y + place.Height + Padding);
        }
        for (int p = 0; p < pages; p++)
        {
            // A page is only as tall as what it holds (rounded up a little), so the last one is not a full square.
            PageHeights[p] = Math.Min(PageSize, (PageHeights[p] + 15) / 16 * 16);
        }
    }

    /// <summary>Transparent pixels around each sprite, so filtering never bleeds a neighbour in.</summary>
    public const int Padding = 4;

    /// <summary>The used height of each page; every page is <see cref="PageSize"/> wide.</summary>
    public int[] PageHeights { get; }

    /// <summary>
    /// What a page's pixels depend on: every sprite on it (content hash, size, place) and the page's size.
    /// Two builds with the same key produce the same page, so the whole page can come from one cache file.
    /// </summary>
    public string PageKey(int page)
    {
        var text = new StringBuilder(ArtSource.RasteriserVersion).Append('|').Append(PageSize).Append('x').Append(PageHeights[page]);
        for (int i = 0; i < Sources.Count; i++)
        {
            var place = Places[i];
            if (place.Page == page)
            {
                text.Append('|').Append(Sources[i].Error is null ? Sources[i].Hash : "broken")
                    .Append('@').Append(place.X).Append(',').Append(place.Y).Append(',').Append(place.Width).Append(',').Append(place.Height);
            }
        }
        return CacheKey.Of(text.ToString());
    }

    public IReadOnlyList<ArtSource> Sources { get; }

    public float Scale { get; }

    public ArtCache Cache { get; }

    public (int Width, int Height)[] Sizes { get; }

    public PackedRect[] Places { get; }

    public int PageCount { get; }

    public int Rasterised => Volatile.Read(ref rasterised);

    public int FromCache => Volatile.Read(ref fromCache);

    /// <summary>Pixel size of a sprite drawn at <paramref name="scale"/> times its reference size, capped per side.</summary>
    public static (int Width, int Height) RasterSize(ArtSource source, float scale)
    {
        if (source.Error != null || source.Width <= 0 || source.Height <= 0)
        {
            return (4, 4);
        }
        float w = source.Width * scale, h = source.Height * scale;
        float cap = Math.Min(1f, Math.Min(MaxSide / w, MaxSide / h));
        return (Math.Max(1, (int)MathF.Round(w * cap)), Math.Max(1, (int)MathF.Round(h * cap)));
    }

    /// <summary>
    /// Starts producing pixels on worker threads, of every sprite or of those <paramref name="wanted"/> picks;
    /// collect them with <see cref="TryTake"/>.
    /// </summary>
    public void Start(Func<int, bool>? wanted = null)
    {
        var token = cancel.Token;
        var which = new List<int>(Sources.Count);
        for (int i = 0; i < Sources.Count; i++)
        {
            if (wanted is null || wanted(i))
            {
                which.Add(i);
            }
        }
        work ??= Task.Run(() =>
        {
            try
            {
                Parallel.For(0, which.Count, new ParallelOptions
                {
                    MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1),
                    CancellationToken = token,
                }, k => done.Enqueue(Produce(which[k])));
            }
            catch (OperationCanceledException)
            {
                // The window closed while loading: the remaining sprites are not wanted.
            }
        });
    }

    /// <summary>Stops starting new sprites; those under way finish and <see cref="Finished"/> follows soon.</summary>
    public void Cancel() => cancel.Cancel();

    public bool TryTake(out RasterResult result) => done.TryDequeue(out result!);

    /// <summary>True while results wait to be taken.</summary>
    public bool HasPending() => !done.IsEmpty;

    /// <summary>True when every sprite has been produced (not necessarily taken).</summary>
    public bool Finished => work is { IsCompleted: true };

    /// <summary>Produces everything on the calling thread's pool and returns the results in order (tests, tools).</summary>
    public RasterResult[] RunAll()
    {
        Start();
        work!.Wait();
        var all = new RasterResult[Sources.Count];
        while (TryTake(out var r))
        {
            all[r.Index] = r;
        }
        return all;
    }

    private RasterResult Produce(int i)
    {
        var src = Sources[i];
        if (src.Error != null)
        {
            return new RasterResult { Index = i, Error = src.Error };
        }
        var (w, h) = Sizes[i];
        var cached = Cache.TryRead(src.Hash, w, h);
        if (cached != null)
        {
            Interlocked.Increment(ref fromCache);
            return new RasterResult { Index = i, Pixels = cached, FromCache = true };
        }
        try
        {
            var pixels = SvgRasteriser.Rasterise(src.Text, w, h, src.DrawingFile);
            Interlocked.Increment(ref rasterised);
            string? cacheError = Cache.Write(src.Hash, w, h, pixels);
            return new RasterResult { Index = i, Pixels = pixels, CacheError = cacheError };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A drawing the rasteriser chokes on is one broken sprite, never a stuck start-up.
            return new RasterResult { Index = i, Error = e.Message };
        }
    }
}
