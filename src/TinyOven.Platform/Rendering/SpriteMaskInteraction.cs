/*
 * Selects how a sprite responds to the frame's masks.
 */
namespace TinyOven.Platform.Rendering;

public enum SpriteMaskInteraction
{
    /// <summary>
    /// Must stay zero: renderers and cleared draw items default to it.
    /// </summary>
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
