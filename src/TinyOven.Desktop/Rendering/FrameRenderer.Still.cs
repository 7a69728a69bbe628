using Raylib_cs;
using TinyOven.Platform.Rendering;

namespace TinyOven.Desktop.Rendering;

/// <summary>
/// The still start of the world list. A still scene's list begins with the same items frame after frame
/// (the background, a pizza with every topping a child has put on it), and a software GL driver pays for
/// each sprite it draws: ten thousand toppings cost a tenth of a second a frame there. Once a run of at
/// least <see cref="MinStillRun"/> items has stayed the same for two frames, it is drawn once into a
/// window-sized texture, and each later frame copies that texture and draws only what follows. Any change
/// inside the run (a new mask, a moved sprite, the camera, the window, art rasterised again) shows as a
/// different item or view
/// and the run is drawn again; items added after it (a new topping on top) are drawn one by one until
/// <see cref="RegrowStillRun"/> of them make it worth drawing the run again with them in.
/// </summary>
public sealed partial class FrameRenderer
{
    public const int MinStillRun = 512;
    private const int RegrowStillRun = 256;
    private const int RegrowBakedTail = 32;

    private DrawItem[] stillItems = [];
    private int stillCount;
    private DrawItem[] lastItems = [];
    private int lastCount;
    private RenderTexture2D still;
    private (int W, int H, float K, float Cx, float Cy, float Bx, float By, uint Bg, int Art) stillView;

    /// <summary>Frames whose start was copied from the still picture rather than drawn (for benchmarks).</summary>
    public long StillCopies { get; private set; }

    /// <summary>Copies the still run when it holds and returns where drawing goes on; 0 draws the whole list.</summary>
    private int StillStart(ReadOnlySpan<DrawItem> world, Color background)
    {
        var view = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), k, cx, cy, bx, by, (uint)(background.R << 24 | background.G << 16 | background.B << 8 | background.A), atlas.Version + atlas.Upgrades);
        if (view != stillView)
        {
            stillCount = 0;
        }
        int held = stillCount > 0 && SamePrefix(world, stillItems, stillCount) == stillCount ? stillCount : 0;
        int steady = SamePrefix(world, lastItems, lastCount);
        // Toppings that landed since the still start was drawn are in the baked run, but drawn one by one
        // after the still start, which holds the run's start; once a few are past it and the whole run is
        // still, the still start is drawn again with the whole run as one texture, which costs little.
        bool tail = held > bakeAt && bakeAt >= 0 && held < bakeAt + bakeCount && steady >= bakeAt + bakeCount;
        int regrow = tail ? RegrowBakedTail : RegrowStillRun;

        if (steady >= MinStillRun && steady >= held + regrow)
        {
            DrawStill(world, steady, view, background);
            held = steady;
        }
        else if (held == 0)
        {
            stillCount = 0;
            return 0;
        }
        EndRun();
        StillCopies++;
        var t = still.Texture;
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), System.Numerics.Vector2.Zero, Color.White);
        return held;
    }

    private void DrawStill(ReadOnlySpan<DrawItem> world, int count, (int W, int H, float K, float Cx, float Cy, float Bx, float By, uint Bg, int Art) view, Color background)
    {
        if (still.Id == 0 || still.Texture.Width != view.W || still.Texture.Height != view.H)
        {
            if (still.Id != 0)
            {
                Raylib.UnloadRenderTexture(still);
            }
            still = ColourTarget.Load(view.W, view.H);
        }
        EndRun();
        Raylib.BeginTextureMode(still);
        Raylib.ClearBackground(background);
        DrawWorld(world, 0, count);
        Raylib.EndTextureMode();
        Remember(world, ref stillItems, out stillCount, count);
        stillView = view;
    }

    private int SamePrefix(ReadOnlySpan<DrawItem> world, DrawItem[] earlier, int earlierCount)
    {
        int n = Math.Min(world.Length, earlierCount);
        int i = 0;
        while (i < n && (world[i].SameAs(in earlier[i]) || BothOffWindow(in world[i], in earlier[i])))
        {
            i++;
        }
        return i;
    }

    // A sprite wholly off the window draws nothing, whatever it changes into: the template the toppings
    // are copied from waits off the screen and takes each chosen topping's picture.
    private bool BothOffWindow(in DrawItem a, in DrawItem b) =>
        a.Kind == DrawKind.Sprite && b.Kind == DrawKind.Sprite && OffWindow(in a) && OffWindow(in b);

    private bool OffWindow(in DrawItem item)
    {
        var (x0, y0, x1, y1) = WindowBox(in item);
        return x1 <= 0 || y1 <= 0 || x0 >= Raylib.GetRenderWidth() || y0 >= Raylib.GetRenderHeight();
    }

    private static void Remember(ReadOnlySpan<DrawItem> world, ref DrawItem[] into, out int count, int n)
    {
        if (into.Length < n)
        {
            into = new DrawItem[Math.Max(n, into.Length * 2)];
        }
        world[..n].CopyTo(into);
        count = n;
    }

    private void DisposeStill()
    {
        if (still.Id != 0)
        {
            Raylib.UnloadRenderTexture(still);
            still = default;
        }
        stillCount = 0;
    }
}
