using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Rendering;

/// <summary>
/// A mask shaped like its sprite; renderers whose <see cref="SpriteRenderer.maskInteraction"/> is not
/// None are shown only inside (or only outside) the union of the frame's masks. The mask itself draws
/// nothing. Its layer and order place it in the draw list for backends that mask by range.
/// </summary>
public class SpriteMask : Component
{
    public Sprite? sprite;
    public string sortingLayerName = "Default";
    public int sortingOrder;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
}
