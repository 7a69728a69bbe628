using TinyOven.Platform.Mathx;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Rendering;

/// <summary>Draws a sprite at its object's transform, ordered by sorting layer, then order, then z.</summary>
public class SpriteRenderer : Component
{
    /// <summary>The picture drawn (a sprite id).</summary>
    public Sprite? sprite;
    /// <summary>Tint multiplied into the picture; its alpha fades it.</summary>
    public Colour color = Colour.White;
    /// <summary>Drawn mirrored left to right.</summary>
    public bool flipX;
    /// <summary>Drawn mirrored top to bottom.</summary>
    public bool flipY;
    /// <summary>The sorting layer it draws in (content/project.yaml).</summary>
    public string sortingLayerName = "Default";
    /// <summary>Draw order inside the sorting layer; higher draws in front.</summary>
    public int sortingOrder;
    /// <summary>Whether sprite masks hide it: shown only inside them, only outside, or not masked.</summary>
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
