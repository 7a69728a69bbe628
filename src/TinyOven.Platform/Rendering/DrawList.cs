using System.Numerics;
using TinyOven.Platform.Mathx;

namespace TinyOven.Platform.Rendering;

public enum DrawKind
{
    /// <summary>A sprite in the world (a sprite renderer or a particle).</summary>
    Sprite,

    /// <summary>A sprite mask's shape: it draws nothing itself, it marks where masked sprites show.</summary>
    Mask,

    /// <summary>A UI image on the canvas, in reference pixels.</summary>
    UiImage,

    /// <summary>A UI text on the canvas, in reference pixels.</summary>
    UiText,

    /// <summary>A flat rectangle on the canvas (ad cards, placeholders), in reference pixels.</summary>
    UiRect,
}

/// <summary>
/// One thing to draw. World items (sprites, particles, masks) carry a world matrix; UI items carry a
/// rectangle in reference pixels (y down).
///
/// The world matrix takes a sprite-local point to world units. Sprite-local means: the point's offset in
/// the sprite's own pixels from its pivot, divided by the sprite's pixels per unit, with y up. So the
/// sprite's picture covers local x from -pivot.X * width / ppu to (1 - pivot.X) * width / ppu, and the
/// same in y with height, bottom edge first (see <see cref="WorldCorner"/>). Flips mirror the picture
/// inside that rectangle (swap texture coordinates); they do not move it. The matrix is row-vector
/// style, as System.Numerics uses it: world = Vector3.Transform(local, World).
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;

    /// <summary>World items: sprite-local point (pixels from the pivot / pixels per unit) to world.</summary>
    public Matrix4x4 World;
    public Colour Colour;
    public bool FlipX;
    public bool FlipY;

    /// <summary>Sort key parts: layer index, order in layer, z (larger z is farther, drawn first).</summary>
    public int Layer;
    public int Order;
    public float Z;

    /// <summary>Which masks a world sprite responds to, and how.</summary>
    public SpriteMaskInteraction MaskInteraction;

    /// <summary>
    /// World sprites of a sprite renderer: the transform its object hangs from (null at the root, and for
    /// particles, shadows and masks). Sprites of one parent that follow each other in the list and stay
    /// the same may be drawn from one cached picture of them (the toppings on a pizza).
    /// </summary>
    public Scenes.Transform? Parent;

    /// <summary>UI items: rectangle in reference pixels (x, y of the top-left, width, height).</summary>
    public Vector4 Rect;

    /// <summary>UI images: fill amount 0..1 and method.</summary>
    public float Fill;
    public FillMethod FillMethod;

    /// <summary>UI texts.</summary>
    public string? Text;
    public float FontSize;
    public TextAlignment Alignment;

    /// <summary>Buttons: pressed and non-interactable looks.</summary>
    public bool Pressed;
    public bool Disabled;

    /// <summary>True when both items draw exactly the same thing (sprites and texts compared as the same objects or strings).</summary>
    public readonly bool SameAs(in DrawItem o) =>
        Kind == o.Kind && ReferenceEquals(Sprite, o.Sprite) && World == o.World && Colour == o.Colour
        && FlipX == o.FlipX && FlipY == o.FlipY && Layer == o.Layer && Order == o.Order && Z.Equals(o.Z)
        && MaskInteraction == o.MaskInteraction && ReferenceEquals(Parent, o.Parent) && Rect == o.Rect && Fill.Equals(o.Fill) && FillMethod == o.FillMethod
        && string.Equals(Text, o.Text, StringComparison.Ordinal) && FontSize.Equals(o.FontSize) && Alignment == o.Alignment
        && Pressed == o.Pressed && Disabled == o.Disabled;

    /// <summary>
    /// A point of the sprite's picture in world units: (u, v) from (0, 0) at its bottom-left to (1, 1) at
    /// its top-right, before flips. Backends draw the quad of the four corners.
    /// </summary>
    public readonly Vector3 WorldCorner(float u, float v)
    {
        if (Sprite is null)
        {
            return World.Translation;
        }
        float ppu = Sprite.PixelsPerUnit > 0 ? Sprite.PixelsPerUnit : 1f;
        var local = new Vector3(
            (u - Sprite.Pivot.X) * Sprite.PixelWidth / ppu,
            (v - Sprite.Pivot.Y) * Sprite.PixelHeight / ppu,
            0f);
        return Vector3.Transform(local, World);
    }
}

/// <summary>
/// The frame as the platform describes it: world items sorted back to front (masks in their place in the
/// order), then UI items in canvas order. Rebuilt each frame into the same arrays, so it allocates nothing
/// in steady state.
///
/// World order: sorting layer (its index in the project's list), then sorting order, then z (larger z is
/// farther and is drawn first), then scene-hierarchy order; particles take their effect's layer and order.
///
/// Masks: a <see cref="DrawKind.Mask"/> item draws no colour. The simple way for a backend to honour them:
/// before the world pass, draw the shapes of every mask of the frame (the sprite's opaque pixels, alpha
/// above one half) into a stencil; then draw the sprites in order, where a sprite with
/// <see cref="SpriteMaskInteraction.VisibleInsideMask"/> shows only where the stencil is set,
/// <see cref="SpriteMaskInteraction.VisibleOutsideMask"/> only where it is not, and
/// <see cref="SpriteMaskInteraction.None"/> ignores it. With no mask in the frame, inside-masked sprites
/// are hidden and outside-masked ones are drawn whole.
///
/// UI: items in hierarchy order, after the world, in reference pixels (the canvas's 1920 x 1080 scaled to
/// the window's letterbox). An image with a fill below 1 shows only its left part (Horizontal) or a pie
/// slice clockwise from the top (Radial); an image without a sprite is a flat rectangle of its colour.
/// Pressed and Disabled are the button looks: darken a little, and grey out.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] world = new DrawItem[256];
    private DrawItem[] ui = new DrawItem[64];

    public int WorldCount { get; private set; }

    public int UiCount { get; private set; }

    public Colour Background { get; set; } = new(1f, 0.914f, 0.839f);

    /// <summary>The main camera: world centre and half the visible height.</summary>
    public Vector2 CameraPosition { get; set; }

    public float CameraHalfHeight { get; set; } = 5f;

    public ReadOnlySpan<DrawItem> World => world.AsSpan(0, WorldCount);

    public ReadOnlySpan<DrawItem> Ui => ui.AsSpan(0, UiCount);

    public Span<DrawItem> WorldMutable => world.AsSpan(0, WorldCount);

    /// <summary>True when <paramref name="other"/> describes the same frame item for item: drawing it again would show nothing new.</summary>
    public bool SameAs(DrawList other)
    {
        if (WorldCount != other.WorldCount || UiCount != other.UiCount || Background != other.Background
            || CameraPosition != other.CameraPosition || !CameraHalfHeight.Equals(other.CameraHalfHeight))
        {
            return false;
        }
        for (int i = 0; i < WorldCount; i++)
        {
            if (!world[i].SameAs(in other.world[i]))
            {
                return false;
            }
        }
        for (int i = 0; i < UiCount; i++)
        {
            if (!ui[i].SameAs(in other.ui[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Makes this list a copy of <paramref name="other"/>, reusing its arrays (no allocation once they are large enough).</summary>
    public void CopyFrom(DrawList other)
    {
        if (world.Length < other.WorldCount)
        {
            world = new DrawItem[other.world.Length];
        }
        if (ui.Length < other.UiCount)
        {
            ui = new DrawItem[other.ui.Length];
        }
        // Stale entries past the counts would keep sprites alive; clear what the copy does not overwrite.
        Array.Clear(world, other.WorldCount, Math.Max(0, WorldCount - other.WorldCount));
        Array.Clear(ui, other.UiCount, Math.Max(0, UiCount - other.UiCount));
        other.World.CopyTo(world);
        other.Ui.CopyTo(ui);
        WorldCount = other.WorldCount;
        UiCount = other.UiCount;
        Background = other.Background;
        CameraPosition = other.CameraPosition;
        CameraHalfHeight = other.CameraHalfHeight;
    }

    public void Clear()
    {
        WorldCount = 0;
        UiCount = 0;
    }

    public ref DrawItem AddWorld()
    {
        if (WorldCount == world.Length)
        {
            Array.Resize(ref world, world.Length * 2);
        }
        world[WorldCount] = default;
        return ref world[WorldCount++];
    }

    public ref DrawItem AddUi()
    {
        if (UiCount == ui.Length)
        {
            Array.Resize(ref ui, ui.Length * 2);
        }
        ui[UiCount] = default;
        return ref ui[UiCount++];
    }
}
