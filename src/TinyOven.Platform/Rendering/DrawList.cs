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
/// One thing to draw. World items carry a world matrix that maps the sprite's unit quad (0..1 in x and y,
/// y up, before the pivot) to world units; UI items carry a rectangle in reference pixels (y down).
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

    /// <summary>UI items: rectangle in reference pixels (x, y of the top-left, width, height).</summary>
    public Vector4 Rect;

    /// <summary>UI images: fill amount 0..1 and method.</summary>
    public float Fill;
    public UI.FillMethod FillMethod;

    /// <summary>UI texts.</summary>
    public string? Text;
    public float FontSize;
    public UI.TextAlignment Alignment;

    /// <summary>Buttons: pressed and non-interactable looks.</summary>
    public bool Pressed;
    public bool Disabled;
}

/// <summary>
/// The frame as the platform describes it: world items sorted back to front (masks in their place in the
/// order), then UI items in canvas order. Rebuilt each frame into the same arrays, so it allocates nothing
/// in steady state.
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
