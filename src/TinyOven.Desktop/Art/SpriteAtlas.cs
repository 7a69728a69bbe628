using System.Numerics;
using Raylib_cs;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Rendering;

namespace TinyOven.Desktop.Art;

/// <summary>Where a sprite's pixels are: a texture and normalised texture coordinates (v down, as stored).</summary>
public readonly record struct AtlasRegion(uint Texture, float U0, float V0, float U1, float V1);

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

    public SpriteAtlas(string artRoot, ArtCache cache, Log log)
    {
        this.log = log;
        this.cache = cache;
        sources = ArtCatalogue.Load(artRoot, line => log.Write(line));
        sources.Add(ArtSource.FromText(BuiltinDot, "(built-in dot)", DotSvg));
        sources.Add(ArtSource.FromText(BuiltinWhite, "(built-in white)", WhiteSvg));
        sources.Add(ArtSource.FromText(BuiltinPlaceholder, "(built-in placeholder)", PlaceholderSvg));
    }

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
    /// (the window was closed).
    /// </summary>
    public bool Build(float scale, Func<float, bool>? progress = null)
    {
        var build = new ArtBuild(sources, scale, cache);
        var newPages = new List<Texture2D>(build.PageCount);
        for (int p = 0; p < build.PageCount; p++)
        {
            newPages.Add(CreateEmptyPage());
        }
        build.Start();
        var regions = new AtlasRegion[sources.Count];
        var filled = new bool[sources.Count];
        int taken = 0;
        bool cacheErrorLogged = false;
        bool aborted = false;
        int rasterised = 0, fromCache = 0;
        while (taken < sources.Count)
        {
            bool any = false;
            while (build.TryTake(out var r))
            {
                any = true;
                taken++;
                var place = build.Places[r.Index];
                var src = sources[r.Index];
                if (r.Index < SpriteCount && r.Pixels != null)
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
                if (r.Pixels != null)
                {
                    var page = newPages[place.Page];
                    Raylib.UpdateTextureRec(page, new Rectangle(place.X, place.Y, place.Width, place.Height), (ReadOnlySpan<byte>)r.Pixels);
                    regions[r.Index] = new AtlasRegion(page.Id,
                        (float)place.X / ArtBuild.PageSize, (float)place.Y / ArtBuild.PageSize,
                        (float)(place.X + place.Width) / ArtBuild.PageSize, (float)(place.Y + place.Height) / ArtBuild.PageSize);
                    filled[r.Index] = true;
                }
                else if (broken.Add(src.Id))
                {
                    log.Write($"art: {src.File} could not be drawn ({r.Error}); sprite '{src.Id}' shows a magenta placeholder");
                }
                if (r.CacheError != null && !cacheErrorLogged)
                {
                    cacheErrorLogged = true;
                    log.Write($"art: the cache folder {cache.Folder} cannot be written ({r.CacheError}); art is rasterised again at each start");
                }
            }
            if (!any)
            {
                Thread.Sleep(1);
            }
            if (progress != null && !aborted && !progress((float)taken / sources.Count))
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
        if (aborted)
        {
            foreach (var t in newPages)
            {
                Raylib.UnloadTexture(t);
            }
            return false;
        }

        for (int i = 0; i < newPages.Count; i++)
        {
            var t = newPages[i];
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            newPages[i] = t;
        }
        UnloadPages();
        pages.AddRange(newPages);
        byId.Clear();
        bySprite.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            if (filled[i])
            {
                byId[sources[i].Id] = regions[i];
            }
        }
        Placeholder = byId[BuiltinPlaceholder];
        White = Inset(byId[BuiltinWhite]);
        Dot = byId[BuiltinDot];
        Scale = scale;
        log.Write($"art: {rasterised} sprites rasterised, {fromCache} from cache ({pages.Count} atlas pages at scale {scale:0.###})");
        return true;
    }

    /// <summary>The region of a sprite; unknown or broken sprites get the placeholder, named once in the log.</summary>
    public AtlasRegion Region(Sprite sprite)
    {
        if (bySprite.TryGetValue(sprite, out var region))
        {
            return region;
        }
        if (!byId.TryGetValue(sprite.Id, out region))
        {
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
        return new AtlasRegion(r.Texture, r.U0 + du, r.V0 + dv, r.U1 - du, r.V1 - dv);
    }

    private static unsafe Texture2D CreateEmptyPage()
    {
        var image = Raylib.GenImageColor(ArtBuild.PageSize, ArtBuild.PageSize, new Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private void UnloadPages()
    {
        foreach (var t in pages)
        {
            Raylib.UnloadTexture(t);
        }
        pages.Clear();
    }

    public void Dispose() => UnloadPages();

    internal static Vector2 Size(AtlasRegion r) => new((r.U1 - r.U0) * ArtBuild.PageSize, (r.V1 - r.V0) * ArtBuild.PageSize);
}
