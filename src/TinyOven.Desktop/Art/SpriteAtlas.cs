using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Rendering;

namespace TinyOven.Desktop.Art;

/// <summary>
/// Where a sprite's pixels are: a texture, normalised texture coordinates (v down, as stored), and the
/// raster's size in pixels.
/// </summary>
public readonly record struct AtlasRegion(uint Texture, float U0, float V0, float U1, float V1, int Width, int Height);

/// <summary>
/// The sprites on the GPU: every picture under content/art packed into 2048 x 2048 pages, so sprites that
/// share a page are drawn in one batch. Also holds the placeholder for missing or broken art, a white patch
/// for flat rectangles and a soft dot for particles without a sprite.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private const string BuiltinDot = "\u0001dot";
    private const string BuiltinWhite = "\u0001white";
    private const string BuiltinPlaceholder = "\u0001placeholder";

    private const string DotSvg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='64' height='64'><defs><radialGradient id='g'>" +
        "<stop offset='0.55' stop-color='#fff' stop-opacity='1'/><stop offset='1' stop-color='#fff' stop-opacity='0'/>" +
        "</radialGradient></defs><circle cx='32' cy='32' r='32' fill='url(#g)'/></svg>";

    private const string WhiteSvg = "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><rect width='8' height='8' fill='#fff'/></svg>";

    private const string PlaceholderSvg = "<svg xmlns='http://www.w3.org/2000/svg' width='16' height='16'><rect width='16' height='16' fill='#f0f'/></svg>";

    private readonly Log log;
    private readonly ArtCache cache;
    private readonly List<ArtSource> sources;
    private readonly Dictionary<string, AtlasRegion> byId = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, AtlasRegion> bySprite = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly HashSet<string> broken = new(StringComparer.Ordinal);
    private readonly List<Texture2D> pages = [];
    private readonly Dictionary<string, ArtSource> sourceById = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float X, float Y)> upgradeScale = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(int Generation, string Id, byte[]? Pixels, int Width, int Height, string? Error, bool Fetched, bool FromCache)> upgrades = new();
    // Sprites that came after the build (rasterised again larger, or fetched) each have a texture of their
    // own size: a whole page for one or two of them held 16 MB in a software GL driver.
    private readonly Dictionary<string, Texture2D> loose = new(StringComparer.Ordinal);
    private int upgradesPending;
    private int generation;

    /// <param name="read">The art folder as the content last read it (at start, and after each live reload), so its files are not opened again; null reads the folder itself.</param>
    public SpriteAtlas(string artRoot, ArtCache cache, Log log, Func<ArtFolder?>? read = null)
    {
        this.log = log;
        this.cache = cache;
        this.artRoot = artRoot;
        this.read = read;
        sources = Catalogue();
        foreach (var src in sources)
        {
            sourceById.TryAdd(src.Id, src);
        }
    }

    private readonly string artRoot;
    private readonly Func<ArtFolder?>? read;

    private List<ArtSource> Catalogue()
    {
        var all = ArtCatalogue.Load(artRoot, line => log.Write(line), read?.Invoke());
        all.Add(ArtSource.FromText(BuiltinDot, "(built-in dot)", DotSvg));
        all.Add(ArtSource.FromText(BuiltinWhite, "(built-in white)", WhiteSvg));
        all.Add(ArtSource.FromText(BuiltinPlaceholder, "(built-in placeholder)", PlaceholderSvg));
        return all;
    }

    /// <summary>
    /// Reads the art folder again, or takes it as the content read it again (the content changed while the game runs), and returns the ids of the
    /// sprites whose drawing changed, came or went. Those leave the atlas, so the next build or fetch
    /// rasterises them from their new text; every other sprite keeps its pixels, and a build that follows
    /// takes them from the disk cache, which is keyed by the drawing's content.
    /// </summary>
    public HashSet<string> Rescan()
    {
        var fresh = Catalogue();
        var changed = new HashSet<string>(StringComparer.Ordinal);
        var freshById = new Dictionary<string, ArtSource>(StringComparer.Ordinal);
        foreach (var src in fresh)
        {
            freshById.TryAdd(src.Id, src);
        }
        foreach (var (id, src) in freshById)
        {
            if (!sourceById.TryGetValue(id, out var had) || had.Error != src.Error || (src.Error is null && had.Hash != src.Hash))
            {
                changed.Add(id);
            }
        }
        changed.UnionWith(sourceById.Keys.Where(id => !freshById.ContainsKey(id)));
        if (changed.Count == 0)
        {
            return changed;
        }
        sources.Clear();
        sources.AddRange(fresh);
        sourceById.Clear();
        foreach (var (id, src) in freshById)
        {
            sourceById[id] = src;
        }
        foreach (var id in changed)
        {
            byId.Remove(id);
            broken.Remove(id);
            reportedMissing.Remove(id);
        }
        // Sprites under way were read from the old drawings: what they bring is thrown away.
        generation++;
        upgradeScale.Clear();
        fetching.Clear();
        bySprite.Clear();
        Version++;
        log.Write($"art: {changed.Count} drawing{(changed.Count == 1 ? "" : "s")} changed on disk ({string.Join(", ", changed.Order(StringComparer.Ordinal).Take(6))}{(changed.Count > 6 ? ", ..." : "")})");
        return changed;
    }

    /// <summary>Moves on whenever any sprite's pixels or place change, so a frame drawn before is known to be stale.</summary>
    public int Version { get; private set; }

    /// <summary>Sprites rasterised again at a larger size since the last full build.</summary>
    public int Upgrades { get; private set; }

    /// <summary>The scale the pages were rasterised at (reference pixels to texture pixels).</summary>
    public float Scale { get; private set; }

    public int SpriteCount => sources.Count - 3;

    public int PageCount => pages.Count;

    public IReadOnlyList<Texture2D> Pages => pages;

    public AtlasRegion Placeholder { get; private set; }

    public AtlasRegion White { get; private set; }

    public AtlasRegion Dot { get; private set; }

    /// <summary>
    /// Rasterises (or reads from the cache) every sprite at <paramref name="scale"/> and uploads the pages.
    /// <paramref name="progress"/> is called between sprites with the fraction done and returns false to abort
    /// (the window was closed). With <paramref name="releaseFirst"/> the pages of the set before go first,
    /// so the two sets are never in memory together: for a new scene, which shows the loading bar meanwhile.
    /// </summary>
    public bool Build(float scale, Func<float, bool>? progress = null, IReadOnlySet<string>? only = null, bool releaseFirst = false)
    {
        var started = DateTime.UtcNow;
        if (only != null)
        {
            wanted = only.Count > 0 ? only : null;
        }
        // The built-in patches always come; the rest is everything, or the sprites of the scene that is shown.
        var chosen = wanted is null ? sources : sources.Where(s => s.Id[0] == '\u0001' || wanted.Contains(s.Id)).ToList();
        string set = wanted is null ? "all" : SetName(chosen);
        if (releaseFirst)
        {
            DropPages();
            Rendering.PageTexture.Settle();
        }
        var build = new ArtBuild(chosen, scale, cache);
        int pageCount = build.PageCount;
        var newPages = new Texture2D[pageCount];
        var buffers = new PixelBuffer?[pageCount];
        var waiting = new int[pageCount];
        var pageFailed = new bool[pageCount];
        var regions = new AtlasRegion[chosen.Count];
        var filled = new bool[chosen.Count];
        int taken = 0;
        bool cacheErrorLogged = false;
        bool aborted = false;
        int rasterised = 0, fromCache = 0;

        void CacheError(string? error)
        {
            if (error != null && !cacheErrorLogged)
            {
                cacheErrorLogged = true;
                log.Write($"art: the cache folder {cache.Folder} cannot be written ({error}); art is rasterised again at each start");
            }
        }

        // A page whose file is in the cache goes to the GPU in one piece; only the others are put together sprite by sprite.
        var fromFile = new bool[pageCount];
        for (int p = 0; p < pageCount; p++)
        {
            string path = cache.PagePathFor(scale, set, p, build.PageKey(p));
            var page = ReadPage(path, build.PageHeights[p]);
            if (page.Id != 0)
            {
                ArtCache.Touch(path);
                newPages[p] = page;
                fromFile[p] = true;
            }
        }
        for (int i = 0; i < chosen.Count; i++)
        {
            var place = build.Places[i];
            if (!fromFile[place.Page])
            {
                waiting[place.Page]++;
                continue;
            }
            taken++;
            if (chosen[i].Error is { } error)
            {
                ReportBroken(chosen[i], error);
                continue;
            }
            regions[i] = RegionAt(newPages[place.Page], place);
            filled[i] = true;
            if (chosen[i].Id[0] != '\u0001')
            {
                fromCache++;
            }
        }

        build.Start(i => !fromFile[build.Places[i].Page]);
        while (taken < chosen.Count)
        {
            bool any = false;
            while (build.TryTake(out var r))
            {
                any = true;
                taken++;
                var place = build.Places[r.Index];
                var src = chosen[r.Index];
                int p = place.Page;
                if (r.Pixels != null)
                {
                    if (src.Id[0] != '\u0001')
                    {
                        if (r.FromCache)
                        {
                            fromCache++;
                        }
                        else
                        {
                            rasterised++;
                        }
                    }
                    buffers[p] ??= new PixelBuffer(ArtBuild.PageSize, build.PageHeights[p]);
                    buffers[p]!.Blit(r.Pixels, place.X, place.Y, place.Width, place.Height);
                    filled[r.Index] = true;
                }
                else
                {
                    pageFailed[p] |= src.Error is null;
                    ReportBroken(src, r.Error);
                }
                CacheError(r.CacheError);
                if (--waiting[p] == 0)
                {
                    var buffer = buffers[p] ??= new PixelBuffer(ArtBuild.PageSize, build.PageHeights[p]);
                    newPages[p] = Upload(buffer);
                    if (!pageFailed[p])
                    {
                        // A sprite that failed may draw next time; only a page that came out whole is kept.
                        CacheError(cache.WritePage(scale, set, p, build.PageKey(p), buffer.Span));
                    }
                    buffer.Dispose();
                    buffers[p] = null;
                }
            }
            if (!any)
            {
                Thread.Sleep(1);
            }
            if (progress != null && !aborted && !progress((float)taken / chosen.Count))
            {
                aborted = true;
                build.Cancel();
            }
            if (!any && build.Finished && !build.HasPending())
            {
                break; // nothing more will come (every sprite is accounted for, or the build was cancelled)
            }
            if (aborted && build.Finished)
            {
                while (build.TryTake(out _))
                {
                }
                break;
            }
        }
        foreach (var b in buffers)
        {
            b?.Dispose();
        }
        if (aborted)
        {
            foreach (var t in newPages)
            {
                if (t.Id != 0)
                {
                    Raylib.UnloadTexture(t);
                }
            }
            return false;
        }

        DropPages();
        pages.AddRange(newPages);
        for (int i = 0; i < chosen.Count; i++)
        {
            if (filled[i])
            {
                byId[chosen[i].Id] = fromFile[build.Places[i].Page] ? regions[i] : RegionAt(newPages[build.Places[i].Page], build.Places[i]);
            }
            if (chosen[i].Id == BuiltinWhite)
            {
                // One pixel of the white patch's transparent border: what a sprite still on its way draws.
                var place = build.Places[i];
                Clear = RegionAt(newPages[place.Page], place with { X = place.X - 2, Y = place.Y - 2, Width = 1, Height = 1 }) with { Width = 0, Height = 0 };
            }
        }
        Placeholder = byId[BuiltinPlaceholder];
        White = Inset(byId[BuiltinWhite]);
        Dot = byId[BuiltinDot];
        Scale = scale;
        log.Write($"art: {rasterised} sprites rasterised, {fromCache} from cache ({pages.Count} atlas pages at scale {scale:0.###})");
        if (!pruned)
        {
            pruned = true;
            // Tidying the cache (a look at every file in it) is no part of a frame: it runs beside the first
            // ones, and its line is written by the pump that finds it done.
            var all = sources.ToArray();
            pruning = Task.Run(() =>
            {
                var live = new HashSet<string>(all.Where(s => s.Error is null).Select(s => s.Hash), StringComparer.Ordinal);
                var (files, bytes, removed) = cache.Prune(live, started);
                return $"art: cache {cache.Folder} holds {files} files, {bytes / (1024.0 * 1024.0):0.#} MB ({removed} no longer used removed)";
            });
        }
        return true;
    }

    private bool pruned;
    private Task<string>? pruning;

    /// <summary>Writes the cache's line once its tidying is done (at once when <paramref name="wait"/>).</summary>
    private void FinishPruning(bool wait)
    {
        if (pruning is null || (!wait && !pruning.IsCompleted))
        {
            return;
        }
        log.Write(pruning.GetAwaiter().GetResult());
        pruning = null;
    }

    private IReadOnlySet<string>? wanted;
    private readonly HashSet<string> fetching = new(StringComparer.Ordinal);

    /// <summary>Where a sprite that is being fetched is drawn from meanwhile: a transparent pixel.</summary>
    public AtlasRegion Clear { get; private set; }

    /// <summary>True when every sprite of <paramref name="ids"/> that the game has is in the atlas (or on its way).</summary>
    public bool HasAll(IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            if (!byId.ContainsKey(id) && !fetching.Contains(id) && sourceById.TryGetValue(id, out var src) && src.Error is null && !broken.Contains(id))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Names a set of sprites for the page files, so each scene's pages are kept apart.</summary>
    private static string SetName(List<ArtSource> chosen)
    {
        var text = new System.Text.StringBuilder();
        foreach (var id in chosen.Select(s => s.Id).Order(StringComparer.Ordinal))
        {
            text.Append(id).Append('\n');
        }
        return CacheKey.Of(text.ToString(), 6);
    }

    /// <summary>Fetches a sprite the scene's set did not hold, from the disk cache or the rasteriser, on a worker thread.</summary>
    private void Fetch(ArtSource src)
    {
        if (!fetching.Add(src.Id))
        {
            return;
        }
        var (w, h) = ArtBuild.RasterSize(src, Scale);
        Queue(src, w, h, fetched: true);
    }

    private void ReportBroken(ArtSource src, string? error)
    {
        if (broken.Add(src.Id))
        {
            log.Write($"art: {src.File} could not be drawn ({error}); sprite '{src.Id}' shows a magenta placeholder");
        }
    }

    /// <summary>A page straight from memory to the GPU: no image on the CPU side and no mipmaps, as the art is rasterised at the size it is drawn.</summary>
    /// <summary>Rows of a page read from its file at a time: the file goes up in strips, never whole in memory beside the texture.</summary>
    private const int StripRows = 64;

    /// <summary>A page from its cache file, or none (id 0) when the file is not there or not that page.</summary>
    private unsafe Texture2D ReadPage(string path, int rows)
    {
        long length = (long)ArtBuild.PageSize * rows * 4;
        if (!File.Exists(path))
        {
            return default;
        }
        var page = Rendering.PageTexture.CreateEmpty(ArtBuild.PageSize, rows);
        if (page.Id == 0)
        {
            // Where the page cannot be filled in strips it goes up from one buffer, as a whole.
            using var whole = new PixelBuffer(ArtBuild.PageSize, rows);
            return cache.TryReadPage(path, whole.Span) ? Upload(whole) : default;
        }
        using var strip = new PixelBuffer(ArtBuild.PageSize, StripRows);
        int rowBytes = ArtBuild.PageSize * 4;
        if (cache.TryReadPageInStrips(path, length, strip.Span, (offset, bytes) =>
                Rendering.PageTexture.Fill(page, (int)(offset / rowBytes), bytes / rowBytes, strip.Pointer)))
        {
            return page;
        }
        Raylib.UnloadTexture(page);
        return default;
    }

    private static unsafe Texture2D Upload(PixelBuffer buffer, int? rows = null)
    {
        return Rendering.PageTexture.Create(buffer.Pointer, buffer.Width, rows ?? buffer.Height);
    }

    /// <summary>The pictures made while the game runs (the gallery's photos); set by the window.</summary>
    public PictureBoard? Pictures { get; set; }

    private readonly Dictionary<string, (Texture2D Texture, AtlasRegion Region)> pictureTextures = new(StringComparer.Ordinal);
    private readonly List<string> picturesGone = [];
    private int picturesSeen = -1;

    // A picture goes to the GPU the first time it is drawn, and stays until it leaves the board.
    private AtlasRegion PictureRegion(Sprite sprite)
    {
        if (pictureTextures.TryGetValue(sprite.Id, out var held))
        {
            return held.Region;
        }
        if (Pictures is null || !Pictures.TryGet(sprite.Id, out var pixels) || pixels.Width <= 0 || pixels.Height <= 0)
        {
            return Clear;
        }
        var texture = LooseTexture(pixels.Rgba, pixels.Width, pixels.Height);
        var region = RegionAt(texture, new PackedRect(0, 0, 0, pixels.Width, pixels.Height));
        pictureTextures[sprite.Id] = (texture, region);
        Version++;
        return region;
    }

    private void LetGoOfPictures()
    {
        if (Pictures is null || Pictures.Version == picturesSeen)
        {
            return;
        }
        picturesSeen = Pictures.Version;
        picturesGone.Clear();
        foreach (var id in pictureTextures.Keys)
        {
            if (!Pictures.Has(id))
            {
                picturesGone.Add(id);
            }
        }
        foreach (var id in picturesGone)
        {
            pictureTextures.Remove(id, out var held);
            Raylib.UnloadTexture(held.Texture);
        }
        Version++;
    }

    /// <summary>The region of a sprite; unknown or broken sprites get the placeholder, named once in the log.</summary>
    public AtlasRegion Region(Sprite sprite)
    {
        if (sprite.Id.Length > 0 && sprite.Id[0] == PictureBoard.IdMark)
        {
            return PictureRegion(sprite);
        }
        if (bySprite.TryGetValue(sprite, out var region))
        {
            return region;
        }
        if (!byId.TryGetValue(sprite.Id, out region))
        {
            if (sourceById.TryGetValue(sprite.Id, out var src) && src.Error is null && !broken.Contains(sprite.Id))
            {
                // Not in this scene's set: drawn clear for the frame or two until it arrives, and asked for again.
                Fetch(src);
                return Clear;
            }
            region = Placeholder;
            if (!broken.Contains(sprite.Id) && reportedMissing.Add(sprite.Id))
            {
                log.Write($"art: no picture for sprite '{sprite.Id}' (expected content/art/**/{sprite.Id}.svg or a variant in content/art/variants.yaml); a magenta placeholder shows instead");
            }
        }
        bySprite[sprite] = region;
        return region;
    }

    public bool Has(string id) => byId.ContainsKey(id);

    private static AtlasRegion Inset(AtlasRegion r)
    {
        // Sample the middle of the white patch so filtering never reaches its transparent border.
        float du = (r.U1 - r.U0) / 4, dv = (r.V1 - r.V0) / 4;
        return r with { U0 = r.U0 + du, V0 = r.V0 + dv, U1 = r.U1 - du, V1 = r.V1 - dv };
    }

    private static AtlasRegion RegionAt(Texture2D page, PackedRect place) => new(page.Id,
        (float)place.X / page.Width, (float)place.Y / page.Height,
        (float)(place.X + place.Width) / page.Width, (float)(place.Y + place.Height) / page.Height,
        place.Width, place.Height);

    private static unsafe Texture2D LooseTexture(byte[] pixels, int width, int height)
    {
        fixed (byte* p = pixels)
        {
            return Rendering.PageTexture.Create(p, width, height);
        }
    }

    /// <summary>Unloads the pages and forgets every place on them; sprites under way from before are thrown away when they come.</summary>
    private void DropPages()
    {
        UnloadPages();
        generation++;
        Version++;
        upgradeScale.Clear();
        fetching.Clear();
        byId.Clear();
        bySprite.Clear();
    }

    private void UnloadPages()
    {
        foreach (var t in pages)
        {
            Raylib.UnloadTexture(t);
        }
        pages.Clear();
        foreach (var t in loose.Values)
        {
            Raylib.UnloadTexture(t);
        }
        loose.Clear();
        Upgrades = 0;
    }

    private static readonly float[] UpgradeSteps = [1.5f, 2f, 3f, 4f, 6f, 8f, 12f, 16f, 24f, 32f];

    /// <summary>
    /// The renderer saw <paramref name="sprite"/> drawn <paramref name="factorX"/> times wider and
    /// <paramref name="factorY"/> times taller than its raster: rasterise it again at that size (each side
    /// on its own, so a stretched object gets a stretched raster) on a worker thread, or take it from the
    /// disk cache, and swap it in when ready, so scaled-up objects stay sharp without a pause.
    /// </summary>
    public void WantLarger(Sprite sprite, in AtlasRegion current, float factorX, float factorY)
    {
        if (!sourceById.TryGetValue(sprite.Id, out var src) || src.Error != null || broken.Contains(sprite.Id) || !byId.ContainsKey(sprite.Id))
        {
            return; // unknown, broken, or still being fetched
        }
        var have = upgradeScale.TryGetValue(sprite.Id, out var h) ? h : (X: 1f, Y: 1f);
        // Relative to the base raster, so frames drawn while an upgrade is under way ask for the same step.
        var (baseWidth, baseHeight) = ArtBuild.RasterSize(src, Scale);
        float stepX = MathF.Max(have.X, Step(factorX * current.Width / baseWidth));
        float stepY = MathF.Max(have.Y, Step(factorY * current.Height / baseHeight));
        int w = Math.Min(ArtBuild.MaxSide, (int)MathF.Round(baseWidth * stepX));
        int hgt = Math.Min(ArtBuild.MaxSide, (int)MathF.Round(baseHeight * stepY));
        if (w <= current.Width && hgt <= current.Height)
        {
            return;
        }
        if (stepX == have.X && stepY == have.Y)
        {
            return; // already asked for
        }
        upgradeScale[sprite.Id] = (stepX, stepY);
        Queue(src, w, hgt, fetched: false);
    }

    /// <summary>Reads or rasterises a sprite at a size on a worker thread; <see cref="Pump"/> swaps it in.</summary>
    private void Queue(ArtSource src, int w, int hgt, bool fetched)
    {
        int gen = generation;
        Interlocked.Increment(ref upgradesPending);
        Task.Run(() =>
        {
            try
            {
                var pixels = cache.TryRead(src.Hash, w, hgt);
                bool fromCache = pixels != null;
                if (pixels is null)
                {
                    pixels = SvgRasteriser.Rasterise(src.Text, w, hgt, src.DrawingFile);
                    cache.Write(src.Hash, w, hgt, pixels);
                }
                upgrades.Enqueue((gen, src.Id, pixels, w, hgt, null, fetched, fromCache));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                upgrades.Enqueue((gen, src.Id, null, w, hgt, e.Message, fetched, false));
            }
        });
    }

    private static float Step(float need)
    {
        if (need <= 1f)
        {
            return 1f;
        }
        foreach (float s in UpgradeSteps)
        {
            if (s >= need)
            {
                return s;
            }
        }
        return UpgradeSteps[^1];
    }

    /// <summary>True while sprites are being rasterised again.</summary>
    public bool UpgradesPending => Volatile.Read(ref upgradesPending) > 0;

    /// <summary>Swaps in sprites rasterised again since the last frame; call between frames.</summary>
    public void Pump()
    {
        FinishPruning(wait: false);
        LetGoOfPictures();
        while (upgrades.TryDequeue(out var u))
        {
            Interlocked.Decrement(ref upgradesPending);
            if (u.Generation != generation || u.Pixels is null)
            {
                if (u.Error != null && u.Generation == generation)
                {
                    if (!u.Fetched)
                    {
                        log.Write($"art: sprite '{u.Id}' could not be rasterised again at {u.Width}x{u.Height}: {u.Error}");
                    }
                    else if (broken.Add(u.Id) && sourceById.TryGetValue(u.Id, out var src))
                    {
                        log.Write($"art: {src.File} could not be drawn ({u.Error}); sprite '{u.Id}' shows a magenta placeholder");
                    }
                }
                continue;
            }
            var texture = LooseTexture(u.Pixels, u.Width, u.Height);
            // Pumped between frames, and every region is looked up again from here on: the smaller raster is done with.
            if (loose.Remove(u.Id, out var replaced))
            {
                Raylib.UnloadTexture(replaced);
            }
            loose[u.Id] = texture;
            byId[u.Id] = RegionAt(texture, new PackedRect(0, 0, 0, u.Width, u.Height));
            bySprite.Clear();
            Version++;
            if (u.Fetched)
            {
                fetching.Remove(u.Id);
                continue;
            }
            Upgrades++;
            // A size met before comes from the cache: the line says so, so a second start that reads it is
            // not taken for one that rasterised again.
            log.Write(u.FromCache
                ? $"art: sprite '{u.Id}' read from the cache at {u.Width}x{u.Height} px, the size it is drawn"
                : $"art: sprite '{u.Id}' rasterised again at {u.Width}x{u.Height} px, the size it is drawn");
        }
    }

    public void Dispose()
    {
        FinishPruning(wait: true);
        UnloadPages();
        foreach (var held in pictureTextures.Values)
        {
            Raylib.UnloadTexture(held.Texture);
        }
        pictureTextures.Clear();
    }
}
