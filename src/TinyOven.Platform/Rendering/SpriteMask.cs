using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Rendering;

/// <summary>
/// A mask shaped like its sprite; renderers whose <see cref="SpriteRenderer.maskInteraction"/> is not
/// None are shown only inside (or only outside) the union of the frame's masks. The mask itself draws
/// nothing. Its layer and order place it in the draw list for backends that mask by range.
/// </summary>
public class SpriteMask : Component
{
    /// <summary>The shape of the mask (a sprite id).</summary>
    public Sprite? sprite;
    /// <summary>The sorting layer the mask works in.</summary>
    public string sortingLayerName = "Default";
    /// <summary>Its order inside that layer.</summary>
    public int sortingOrder;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
}
