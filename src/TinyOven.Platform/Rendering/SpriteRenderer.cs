using TinyOven.Platform.Mathx;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Rendering;

/// <summary>Draws a sprite at its object's transform, ordered by sorting layer, then order, then z.</summary>
public class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Colour color = Colour.White;
    public bool flipX;
    public bool flipY;
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public SpriteMaskInteraction maskInteraction;

    /// <summary>The draw list's memo of this renderer's sort key, valid while it neither moves nor changes layer or order.</summary>
    internal SortKeyCache sortCache;

    public Sprite? Sprite { get => sprite; set => sprite = value; }

    public Colour Color { get => color; set => color = value; }

    public string SortingLayerName { get => sortingLayerName; set => sortingLayerName = value ?? "Default"; }

    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
}

/// <summary>A sort key and what it was made from.</summary>
internal struct SortKeyCache
{
    public string? LayerName;
    public Scenes.ProjectSettings? Project;
    public int Layer;
    public int Order;
    public int Version;
    public ulong Key;
}
