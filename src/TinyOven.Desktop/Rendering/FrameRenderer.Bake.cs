using Raylib_cs;
using TinyOven.Desktop.Art;
using TinyOven.Platform.Rendering;

namespace TinyOven.Desktop.Rendering;

/// <summary>
/// The baked run: a long run of world sprites that hang from one parent, follow each other in the list and
/// stay the same (the toppings a child has put on a pizza) is drawn once into a texture the size of what
/// they cover, and each frame that texture is drawn in their place as one quad. A software GL driver pays
/// for every sprite it draws, and a thousand toppings cost it far more than one picture of them.
///  - A sprite of the same parent that comes right after the run and has stayed the same for a frame (a
///    topping that has landed) is drawn into the texture on its own: the run grows without drawing again
///    what it holds. One that falls outside the texture has it drawn again, larger.
///  - Anything the run holds that changes shows as a different item: a sprite moved, hidden, scaled,
///    recoloured or put in between, the parent moved, another view (camera, window) or art rasterised
///    again. The run is then drawn sprite by sprite until it has been still again for a while.
///  - Masks stay out of the texture: the sprites are baked whole and the texture is drawn through the
///    mask shader of their one mask interaction, so a new bite cuts through it as it cuts the pizza under it.
/// </summary>
public sealed partial class FrameRenderer
{
    /// <summary>The fewest sprites worth a texture of their own.</summary>
    public const int MinBakeRun = 64;

    // After a bake that held for less than BakeHeldFrames is dropped, frames the run must stay still
    // before it is baked again: a run that keeps changing is drawn sprite by sprite, not baked every
    // frame. One that held longer (something new showed up among the toppings once) is baked again as
    // soon as it is still, since every frame until then draws all its sprites.
    private const int BakeBackoffFrames = 10;
    private const int BakeHeldFrames = 60;

    // Room around the run's sprites for those that land later, in window pixels.
    private const int BakeMargin = 48;

    private RenderTexture2D bake;
    private int bakeX, bakeY, bakeW, bakeH;
    private int bakeCount;
    private int bakeAt = -1;
    private int bakeWas;
    private int bakeQuiet;
    private int bakeHeld;
    private SpriteMaskInteraction bakeInteraction;
    private (int W, int H, float K, float Cx, float Cy, float Bx, float By, int Art) bakeView, lastView;

    /// <summary>Sprites drawn into the baked texture since the start, one by one as they landed or all again (for tests and benchmarks).</summary>
    public long SpritesBaked { get; private set; }

    /// <summary>Times the baked run was drawn again from nothing (for tests and benchmarks).</summary>
    public long Bakes { get; private set; }

    /// <summary>Frames that drew the baked texture in place of its sprites (for tests and benchmarks).</summary>
    public long BakedFrames { get; private set; }

    /// <summary>Finds this frame's run in the list, grows it or bakes it anew; called before anything is drawn.</summary>
    private void PrepareBake(ReadOnlySpan<DrawItem> world)
    {
        var view = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), k, cx, cy, bx, by, atlas.Version + atlas.Upgrades);
        // Still sprites under a camera that pans are not still on the window: no bake until the view rests.
        bool viewStill = view == lastView;
        lastView = view;
        bakeAt = bakeCount > 0 && view == bakeView ? FindBaked(world) : -1;
        if (bakeAt >= 0)
        {
            bakeHeld++;
            Grow(world);
            return;
        }
        if (bakeCount > 0)
        {
            bool heldLong = bakeHeld >= BakeHeldFrames;
            var (intactAt, intact) = heldLong && viewStill && view == bakeView ? LongestIntactPiece(world) : (0, 0);
            bakeCount = 0;
            bakeQuiet = heldLong ? 0 : BakeBackoffFrames;
            // Something new among the toppings (the plate's crumbs between them) leaves the rest as they
            // were: baked again now, not drawn one by one until the next frame finds them still.
            if (intact >= MinBakeRun)
            {
                BakeAnew(world, intactAt, intact, view);
                return;
            }
        }
        if (bakeQuiet > 0 || !viewStill)
        {
            bakeQuiet = Math.Max(0, bakeQuiet - 1);
            return;
        }
        var (at, count) = LongestStillRun(world);
        if (count >= MinBakeRun)
        {
            BakeAnew(world, at, count, view);
        }
    }

    /// <summary>After the frame: the run's place in the list it was drawn from, where the next frame looks first.</summary>
    private void RememberBake()
    {
        if (bakeAt >= 0)
        {
            bakeWas = bakeAt;
        }
        else
        {
            bakeCount = 0;
        }
    }

    /// <summary>True for the run's first item in <see cref="DrawWorld"/>, when the whole run lies in what is drawn.</summary>
    private bool BakedRunAt(int i, int to) => i == bakeAt && bakeCount > 0 && i + bakeCount <= to;

    private void DrawBaked()
    {
        BakedFrames++;
        // The texture holds its first row at the bottom, as render textures do.
        var region = new AtlasRegion(bake.Texture.Id, 0f, 1f, 1f, 0f, bakeW, bakeH);
        Quad(region, bakeX, bakeY, bakeW, bakeH, new Color(255, 255, 255, 255));
    }

    private static bool Bakeable(in DrawItem item) => item.Kind == DrawKind.Sprite && item.Parent != null;

    /// <summary>Where the baked items stand in this frame's list, every one of them as it was; -1 when not.</summary>
    private int FindBaked(ReadOnlySpan<DrawItem> world)
    {
        ref readonly var first = ref lastItems[bakeWas];
        // Mostly the run stays where it was; items added or gone before it move it as a whole.
        int at = bakeWas < world.Length && world[bakeWas].SameAs(in first) ? bakeWas : -1;
        for (int j = 0; at < 0 && j < world.Length; j++)
        {
            at = world[j].SameAs(in first) ? j : -1;
        }
        if (at < 0 || at + bakeCount > world.Length)
        {
            return -1;
        }
        for (int i = 1; i < bakeCount; i++)
        {
            if (!world[at + i].SameAs(in lastItems[bakeWas + i]))
            {
                return -1;
            }
        }
        return at;
    }

    /// <summary>
    /// The longest piece of the last frame's baked items that this frame's list still holds together, in
    /// their order; the pieces are found again a few items on past anything put in between.
    /// </summary>
    private (int At, int Count) LongestIntactPiece(ReadOnlySpan<DrawItem> world)
    {
        int bestAt = 0, best = 0;
        int i = 0, j = -1;
        for (; i < Math.Min(bakeCount, 8) && j < 0; i++)
        {
            for (int w = 0; w < world.Length && j < 0; w++)
            {
                j = world[w].SameAs(in lastItems[bakeWas + i]) ? w : -1;
            }
        }
        i--;
        while (j >= 0 && i < bakeCount)
        {
            int k = 0;
            while (i + k < bakeCount && j + k < world.Length && world[j + k].SameAs(in lastItems[bakeWas + i + k]))
            {
                k++;
            }
            if (k > best)
            {
                (bestAt, best) = (j, k);
            }
            i += k;
            j += k;
            if (i >= bakeCount || j >= world.Length)
            {
                break;
            }
            int next = -1;
            for (int look = 0; look < IntactLookAhead && j + look < world.Length && next < 0; look++)
            {
                next = world[j + look].SameAs(in lastItems[bakeWas + i]) ? j + look : -1;
            }
            if (next < 0)
            {
                i++;
            }
            else
            {
                j = next;
            }
        }
        return (bestAt, best);
    }

    // How far on an intact piece's next item is looked for: past a few things put in between.
    private const int IntactLookAhead = 64;

    /// <summary>The longest run of bakeable items of one parent and one mask interaction that are as they were in the last frame.</summary>
    private (int At, int Count) LongestStillRun(ReadOnlySpan<DrawItem> world)
    {
        int bestAt = 0, best = 0;
        int n = Math.Min(world.Length, lastCount);
        for (int i = 0; i < n;)
        {
            ref readonly var start = ref world[i];
            if (!Bakeable(in start) || !start.SameAs(in lastItems[i]))
            {
                i++;
                continue;
            }
            int j = i + 1;
            while (j < n && Joins(in world[j], in start) && world[j].SameAs(in lastItems[j]))
            {
                j++;
            }
            if (j - i > best)
            {
                bestAt = i;
                best = j - i;
            }
            i = j;
        }
        return (bestAt, best);
    }

    private static bool Joins(in DrawItem item, in DrawItem run) =>
        Bakeable(in item) && ReferenceEquals(item.Parent, run.Parent) && item.MaskInteraction == run.MaskInteraction;

    /// <summary>Bakes the sprites that follow the run, are of its parent and have stayed as they were for a frame.</summary>
    private void Grow(ReadOnlySpan<DrawItem> world)
    {
        int end = bakeAt + bakeCount, was = bakeWas + bakeCount;
        ref readonly var first = ref world[bakeAt];
        int grow = 0;
        while (end + grow < world.Length && was + grow < lastCount && Joins(in world[end + grow], in first)
            && world[end + grow].SameAs(in lastItems[was + grow]))
        {
            grow++;
        }
        if (grow == 0)
        {
            return;
        }
        for (int i = end; i < end + grow; i++)
        {
            var (x0, y0, x1, y1) = OnWindow(in world[i]);
            if (x0 < bakeX || y0 < bakeY || x1 > bakeX + bakeW || y1 > bakeY + bakeH)
            {
                BakeAnew(world, bakeAt, bakeCount + grow, bakeView);
                return;
            }
        }
        BeginBake(clear: false);
        for (int i = end; i < end + grow; i++)
        {
            DrawWorldSprite(in world[i]);
        }
        EndBake(grow);
        bakeCount += grow;
    }

    private void BakeAnew(ReadOnlySpan<DrawItem> world, int at, int count, (int W, int H, float K, float Cx, float Cy, float Bx, float By, int Art) view)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = at; i < at + count; i++)
        {
            var b = OnWindow(in world[i]);
            x0 = MathF.Min(x0, b.X0);
            y0 = MathF.Min(y0, b.Y0);
            x1 = MathF.Max(x1, b.X1);
            y1 = MathF.Max(y1, b.Y1);
        }
        // Whole pixels, so the texture's pixels fall on the window's and the quad copies them one to one.
        int left = Math.Max(0, (int)MathF.Floor(x0) - BakeMargin), top = Math.Max(0, (int)MathF.Floor(y0) - BakeMargin);
        int right = Math.Min(view.W, (int)MathF.Ceiling(x1) + BakeMargin), bottom = Math.Min(view.H, (int)MathF.Ceiling(y1) + BakeMargin);
        if (right <= left || bottom <= top)
        {
            bakeCount = 0;
            bakeAt = -1;
            bakeQuiet = BakeBackoffFrames;
            return;
        }
        if (bake.Id == 0 || bake.Texture.Width != right - left || bake.Texture.Height != bottom - top)
        {
            DisposeBake();
            bake = ColourTarget.Load(right - left, bottom - top);
        }
        (bakeX, bakeY, bakeW, bakeH) = (left, top, right - left, bottom - top);
        bakeView = view;
        bakeInteraction = world[at].MaskInteraction;
        BeginBake(clear: true);
        for (int i = at; i < at + count; i++)
        {
            DrawWorldSprite(in world[i]);
        }
        EndBake(count);
        Bakes++;
        bakeHeld = 0;
        bakeAt = at;
        bakeCount = count;
    }

    /// <summary>The item's box on the window, clamped to it (what lies beyond the window is never seen).</summary>
    private (float X0, float Y0, float X1, float Y1) OnWindow(in DrawItem item)
    {
        var (x0, y0, x1, y1) = WindowBox(in item);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        return (Math.Clamp(x0, 0, w), Math.Clamp(y0, 0, h), Math.Clamp(x1, 0, w), Math.Clamp(y1, 0, h));
    }

    // Sprites are drawn into the texture as they would be onto the window, shifted by the texture's place,
    // with no mask: the mask is applied when the texture is drawn.
    private void BeginBake(bool clear)
    {
        EndRun();
        Raylib.BeginTextureMode(bake);
        if (clear)
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
        }
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        bx -= bakeX;
        by -= bakeY;
    }

    private void EndBake(int sprites)
    {
        EndRun();
        bx += bakeX;
        by += bakeY;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        SpritesBaked += sprites;
    }

    private void DisposeBake()
    {
        if (bake.Id != 0)
        {
            Raylib.UnloadRenderTexture(bake);
            bake = default;
        }
        bakeCount = 0;
        bakeAt = -1;
    }
}
