using System.Numerics;
using Raylib_cs;
using TinyOven.Desktop.Art;
using TinyOven.Desktop.Text;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.UI;

namespace TinyOven.Desktop.Rendering;

/// <summary>
/// Draws the platform's description of a frame: the reference frame letterboxed into the window (dark bars
/// around it), world items in list order through the camera, sprite masks, then the UI canvas on top.
/// Everything is drawn as premultiplied-alpha quads, so consecutive sprites on one atlas page share a batch.
/// Allocates nothing per frame.
/// </summary>
public sealed partial class FrameRenderer : IDisposable
{

    private readonly SpriteAtlas atlas;
    private readonly GameFont font;
    private readonly MaskShaders masks;
    private readonly Vector2[] corners = new Vector2[4];
    private uint openTexture;
    private Color openTint;
    private bool tintSet;

    // World to window: x' = (x - cx) * k + bx, y' = -(y - cy) * k + by.
    private float k, bx, by, cx, cy;
    private float scale, offX, offY;

    public FrameRenderer(SpriteAtlas atlas, GameFont font)
    {
        this.atlas = atlas;
        this.font = font;
        masks = new MaskShaders();
        Rlgl.DisableBackfaceCulling(); // flipped and mirrored sprites wind the other way
    }

    public bool MasksAvailable => masks.Valid;

    /// <summary>Draws the frame between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, Screen screen)
    {
        atlas.Pump();
        scale = screen.Scale;
        var off = screen.Offset;
        offX = off.X;
        offY = off.Y;
        float halfHeight = list.CameraHalfHeight > 0 ? list.CameraHalfHeight : 5f;
        k = screen.ReferenceHeight / (2f * halfHeight) * scale;
        cx = list.CameraPosition.X;
        cy = list.CameraPosition.Y;
        bx = screen.ReferenceWidth / 2f * scale + offX;
        by = screen.ReferenceHeight / 2f * scale + offY;

        var world = list.World;
        PrepareBake(world);
        bool masked = false;
        for (int i = 0; i < world.Length; i++)
        {
            if (world[i].Kind == DrawKind.Sprite && world[i].MaskInteraction != SpriteMaskInteraction.None)
            {
                masked = true;
                break;
            }
        }
        if (masked && masks.Valid)
        {
            DrawMaskPass(world);
        }

        // The frame's background is the clear colour; the bars are drawn last, over anything that strays
        // out of the frame, which costs far less than clipping every sprite.
        Raylib.ClearBackground(Opaque(list.Background));
        float fw = screen.ReferenceWidth * scale, fh = screen.ReferenceHeight * scale;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);

        DrawWorld(world, StillStart(world, Opaque(list.Background)), world.Length);

        var ui = list.Ui;
        for (int i = 0; i < ui.Length; i++)
        {
            ref readonly var item = ref ui[i];
            switch (item.Kind)
            {
                case DrawKind.UiImage:
                    DrawUiImage(in item);
                    break;
                case DrawKind.UiRect:
                    {
                        var r = ToWindow(item.Rect);
                        Quad(atlas.White, r.X, r.Y, r.Z, r.W, Premultiply(item.Colour));
                        break;
                    }
                case DrawKind.UiText:
                    if (item.Text != null)
                    {
                        EndRun();
                        font.Draw(item.Text, ToWindow(item.Rect), item.FontSize * scale, item.Alignment, Premultiply(item.Colour));
                    }
                    break;
            }
        }
        DrawBars(screen, fw, fh, Opaque(list.Background));
        EndRun();
        Raylib.EndBlendMode();
        // What this frame drew is what the next one is compared with, for the still start and the bake.
        Remember(world, ref lastItems, out lastCount, world.Length);
        RememberBake();
    }

    /// <summary>
    /// World sprites from <paramref name="from"/> up to <paramref name="to"/>, masked ones through the mask
    /// shaders; the baked run as its one texture, through its mask shader.
    /// </summary>
    private void DrawWorld(ReadOnlySpan<DrawItem> world, int from, int to)
    {
        var current = SpriteMaskInteraction.None;
        for (int i = from; i < to; i++)
        {
            ref readonly var item = ref world[i];
            if (item.Kind != DrawKind.Sprite)
            {
                continue;
            }
            bool baked = BakedRunAt(i, to);
            var interaction = !masks.Valid ? SpriteMaskInteraction.None : baked ? bakeInteraction : item.MaskInteraction;
            if (interaction != current)
            {
                EndRun();
                if (current != SpriteMaskInteraction.None)
                {
                    Raylib.EndShaderMode();
                }
                if (interaction != SpriteMaskInteraction.None)
                {
                    Raylib.BeginShaderMode(interaction == SpriteMaskInteraction.VisibleInsideMask ? masks.Inside : masks.Outside);
                }
                current = interaction;
            }
            if (baked)
            {
                DrawBaked();
                i += bakeCount - 1;
                continue;
            }
            DrawWorldSprite(in item);
        }
        EndRun();
        if (current != SpriteMaskInteraction.None)
        {
            Raylib.EndShaderMode();
        }
    }

    /// <summary>The bars outside the 16:9 frame carry the scene's background colour, so a wide or tall window looks like more of the room.</summary>
    private void DrawBars(Screen screen, float fw, float fh, Color bar)
    {
        float w = screen.Width, h = screen.Height;
        if (offY > 0 || offY + fh < h)
        {
            Quad(atlas.White, 0, 0, w, MathF.Max(0, offY), bar);
            Quad(atlas.White, 0, offY + fh, w, MathF.Max(0, h - offY - fh), bar);
        }
        if (offX > 0 || offX + fw < w)
        {
            Quad(atlas.White, 0, 0, MathF.Max(0, offX), h, bar);
            Quad(atlas.White, offX + fw, 0, MathF.Max(0, w - offX - fw), h, bar);
        }
    }

    private static Color Opaque(Colour c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)255);

    private void DrawMaskPass(ReadOnlySpan<DrawItem> world)
    {
        masks.BeginMasks(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var white = new Color(255, 255, 255, 255);
        for (int i = 0; i < world.Length; i++)
        {
            ref readonly var item = ref world[i];
            if (item.Kind == DrawKind.Mask)
            {
                var region = item.Sprite is null ? atlas.White : atlas.Region(item.Sprite);
                WorldCorners(in item);
                CheckRasterSize(item.Sprite, in region);
                QuadCorners(region, white, false, false);
            }
        }
        EndRun();
        masks.EndMasks();
    }

    private void DrawWorldSprite(in DrawItem item)
    {
        var region = item.Sprite is null ? atlas.Dot : atlas.Region(item.Sprite);
        WorldCorners(in item);
        CheckRasterSize(item.Sprite, in region);
        QuadCorners(region, Premultiply(item.Colour), item.FlipX, item.FlipY);
    }

    /// <summary>Asks for a sharper raster when the quad just computed is drawn well above its raster's size.</summary>
    private void CheckRasterSize(Sprite? sprite, in AtlasRegion region)
    {
        if (sprite is null)
        {
            return;
        }
        float w2 = Vector2.DistanceSquared(corners[0], corners[3]), h2 = Vector2.DistanceSquared(corners[0], corners[1]);
        float rw = region.Width * UpscaleTolerance, rh = region.Height * UpscaleTolerance;
        if (w2 > rw * rw || h2 > rh * rh)
        {
            atlas.WantLarger(sprite, in region, MathF.Sqrt(w2) / region.Width, MathF.Sqrt(h2) / region.Height);
        }
    }

    /// <summary>How far a raster may be stretched before it is redone larger (bilinear filtering hides up to this).</summary>
    private const float UpscaleTolerance = 1.3f;

    /// <summary>
    /// The sprite's picture rectangle in sprite-local units (pixels from the pivot over pixels per unit, y
    /// up) through its world matrix and the camera into window pixels, in the order top-left, bottom-left,
    /// bottom-right, top-right. Same corners as <see cref="DrawItem.WorldCorner"/>, without the calls.
    /// </summary>
    private void WorldCorners(in DrawItem item)
    {
        float x0, x1, y0, y1;
        if (item.Sprite is { } sp)
        {
            float ppu = sp.PixelsPerUnit > 0 ? sp.PixelsPerUnit : 1f;
            float w = sp.PixelWidth / ppu, h = sp.PixelHeight / ppu;
            x0 = -sp.Pivot.X * w;
            x1 = x0 + w;
            y0 = -sp.Pivot.Y * h;
            y1 = y0 + h;
        }
        else
        {
            x0 = y0 = -0.5f;
            x1 = y1 = 0.5f;
        }
        ref readonly var m = ref item.World;
        corners[0] = ToWindow(x0 * m.M11 + y1 * m.M21 + m.M41, x0 * m.M12 + y1 * m.M22 + m.M42);
        corners[1] = ToWindow(x0 * m.M11 + y0 * m.M21 + m.M41, x0 * m.M12 + y0 * m.M22 + m.M42);
        corners[2] = ToWindow(x1 * m.M11 + y0 * m.M21 + m.M41, x1 * m.M12 + y0 * m.M22 + m.M42);
        corners[3] = ToWindow(x1 * m.M11 + y1 * m.M21 + m.M41, x1 * m.M12 + y1 * m.M22 + m.M42);
    }

    /// <summary>The box on the window (pixels, y down) that the item's quad lies in.</summary>
    private (float X0, float Y0, float X1, float Y1) WindowBox(in DrawItem item)
    {
        WorldCorners(in item);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            x0 = MathF.Min(x0, corners[c].X);
            y0 = MathF.Min(y0, corners[c].Y);
            x1 = MathF.Max(x1, corners[c].X);
            y1 = MathF.Max(y1, corners[c].Y);
        }
        return (x0, y0, x1, y1);
    }

    private Vector2 ToWindow(float x, float y) => new((x - cx) * k + bx, -(y - cy) * k + by);

    private Vector4 ToWindow(Vector4 rect) => new(rect.X * scale + offX, rect.Y * scale + offY, rect.Z * scale, rect.W * scale);

    private void DrawUiImage(in DrawItem item)
    {
        var r = ToWindow(item.Rect);
        var colour = item.Colour;
        if (item.Disabled)
        {
            float grey = (colour.R * 0.3f + colour.G * 0.59f + colour.B * 0.11f) * 0.75f;
            colour = new Colour(grey * 0.6f + colour.R * 0.25f, grey * 0.6f + colour.G * 0.25f, grey * 0.6f + colour.B * 0.25f, colour.A * 0.8f);
        }
        else if (item.Pressed)
        {
            colour = new Colour(colour.R * 0.82f, colour.G * 0.82f, colour.B * 0.82f, colour.A);
            float shrinkW = r.Z * 0.04f, shrinkH = r.W * 0.04f;
            r = new Vector4(r.X + shrinkW, r.Y + shrinkH, r.Z - 2 * shrinkW, r.W - 2 * shrinkH);
        }
        var region = item.Sprite is null ? atlas.White : atlas.Region(item.Sprite);
        if (item.Sprite != null && (r.Z > region.Width * UpscaleTolerance || r.W > region.Height * UpscaleTolerance))
        {
            atlas.WantLarger(item.Sprite, in region, r.Z / region.Width, r.W / region.Height);
        }
        var tint = Premultiply(colour);
        float fill = Math.Clamp(item.Fill, 0f, 1f);
        if (fill <= 0f || tint.A == 0)
        {
            return;
        }
        if (fill >= 1f)
        {
            Quad(region, r.X, r.Y, r.Z, r.W, tint);
        }
        else if (item.FillMethod == FillMethod.Horizontal)
        {
            var part = region with { U1 = region.U0 + (region.U1 - region.U0) * fill };
            Quad(part, r.X, r.Y, r.Z * fill, r.W, tint);
        }
        else
        {
            DrawRadial(region, r, fill, tint);
        }
    }

    /// <summary>
    /// A radial fill from twelve o'clock, clockwise: triangles from the centre to the rectangle's edge, through
    /// each corner the sweep passes, drawn as quads with a repeated vertex so they stay in the sprite batch.
    /// </summary>
    private void DrawRadial(AtlasRegion region, Vector4 r, float fill, Color tint)
    {
        float cxr = r.X + r.Z / 2, cyr = r.Y + r.W / 2;
        float end = fill * MathF.Tau;
        // Corner angles measured clockwise from straight up (y down on screen).
        float a0 = MathF.Atan2(r.Z / 2, r.W / 2);
        Span<float> cornerAngles = [a0, MathF.PI - a0, MathF.PI + a0, MathF.Tau - a0];
        var prev = EdgePoint(r, 0f);
        EndRun();
        Rlgl.SetTexture(region.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int c = 0; c <= 4; c++)
        {
            float a = c < 4 ? cornerAngles[c] : MathF.Tau;
            bool last = a >= end;
            if (last)
            {
                a = end;
            }
            var next = EdgePoint(r, a);
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(region, r, cxr, cyr);
            Vertex(region, r, prev.X, prev.Y);
            Vertex(region, r, next.X, next.Y);
            Vertex(region, r, next.X, next.Y);
            prev = next;
            if (last)
            {
                break;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 EdgePoint(Vector4 r, float angle)
    {
        float dx = MathF.Sin(angle), dy = -MathF.Cos(angle);
        float hw = r.Z / 2, hh = r.W / 2;
        float tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return new Vector2(r.X + hw + dx * t, r.Y + hh + dy * t);
    }

    private static void Vertex(AtlasRegion region, Vector4 r, float x, float y)
    {
        float u = r.Z > 0 ? (x - r.X) / r.Z : 0, v = r.W > 0 ? (y - r.Y) / r.W : 0;
        Rlgl.TexCoord2f(region.U0 + (region.U1 - region.U0) * u, region.V0 + (region.V1 - region.V0) * v);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>An axis-aligned quad in window pixels.</summary>
    private void Quad(AtlasRegion region, float x, float y, float w, float h, Color tint)
    {
        corners[0] = new Vector2(x, y);
        corners[1] = new Vector2(x, y + h);
        corners[2] = new Vector2(x + w, y + h);
        corners[3] = new Vector2(x + w, y);
        QuadCorners(region, tint, false, false);
    }

    /// <summary>
    /// One quad into Raylib's batch. A run of quads on one texture stays inside one Begin/End with the
    /// colour set only when it changes: Raylib splits quads across batches itself, and this keeps the
    /// calls per sprite to the texture coordinates and vertices.
    /// </summary>
    private void QuadCorners(AtlasRegion region, Color tint, bool flipX, bool flipY)
    {
        float u0 = flipX ? region.U1 : region.U0, u1 = flipX ? region.U0 : region.U1;
        float v0 = flipY ? region.V1 : region.V0, v1 = flipY ? region.V0 : region.V1;
        if (openTexture != region.Texture)
        {
            EndRun();
            Rlgl.SetTexture(region.Texture);
            Rlgl.Begin(DrawMode.Quads);
            openTexture = region.Texture;
            openTint = default;
            tintSet = false;
        }
        if (!tintSet || tint.R != openTint.R || tint.G != openTint.G || tint.B != openTint.B || tint.A != openTint.A)
        {
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            openTint = tint;
            tintSet = true;
        }
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(corners[0].X, corners[0].Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(corners[1].X, corners[1].Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(corners[2].X, corners[2].Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(corners[3].X, corners[3].Y);
    }

    /// <summary>Closes the open run of quads; needed before any other Raylib drawing or state change.</summary>
    private void EndRun()
    {
        if (openTexture != 0)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
            openTexture = 0;
        }
    }

    public static Color Premultiply(Colour c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color(
            (byte)(Math.Clamp(c.R, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.G, 0f, 1f) * a * 255f + 0.5f),
            (byte)(Math.Clamp(c.B, 0f, 1f) * a * 255f + 0.5f),
            (byte)(a * 255f + 0.5f));
    }

    /// <summary>
    /// Lets the window-sized textures go (the mask pass's and the still run's, 3.5 MB each at 1280 x 720 in
    /// a software GL driver) and the baked run's: a new scene makes them again only if it masks, holds a
    /// long still run or a long run of still sprites of one parent.
    /// </summary>
    public void ReleaseScratch()
    {
        masks.ReleaseTarget();
        DisposeStill();
        DisposeBake();
    }

    public void Dispose()
    {
        masks.Dispose();
        DisposeStill();
        DisposeBake();
    }
}
