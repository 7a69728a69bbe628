using System.Numerics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

/// <summary>Where a tap lands for the scenes that put something down at the finger: 10 units in front of the main camera.</summary>
internal static class TapPoint
{
    private const float Depth = 10f;

    public static Vector3 World(Component c)
    {
        var camera = Need.Set(Camera.Main(c.Engine), "the main camera");
        var pointer = c.Engine.System<PointerSystem>();
        return camera.ScreenToWorldPoint(new Vector3(pointer.Position, Depth));
    }
}
