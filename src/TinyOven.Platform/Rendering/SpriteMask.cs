using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Rendering;

/// <summary>A mask shaped like its sprite; renderers that interact with masks are shown inside or outside it.</summary>
public class SpriteMask : Component
{
    public Sprite? sprite;

    public Sprite? Sprite { get => sprite; set => sprite = value; }
}
