using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Rendering;

/// <summary>
/// An orthographic camera looking down +z. <see cref="orthographicSize"/> is half the visible height in
/// world units; the visible width follows the reference aspect. Screen points are window pixels, y down.
/// </summary>
public class Camera : Component
{
    /// <summary>Half the view's height, in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>The colour behind everything the camera draws.</summary>
    public Mathx.Colour background = new(1f, 0.914f, 0.839f);

    /// <summary>The camera tagged "MainCamera", else the first active camera of the scene.</summary>
    public static Camera? Main(Scenes.Engine engine)
    {
        // Indexed walks, not AllRoots(): the draw list asks for the camera every frame.
        Camera? first = null;
        var roots = engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindCamera(roots[i], ref first);
            if (found != null)
            {
                return found;
            }
        }
        var survivors = engine.Scenes.Survivors;
        for (int i = 0; i < survivors.Count; i++)
        {
            var found = FindCamera(survivors[i], ref first);
            if (found != null)
            {
                return found;
            }
        }
        return first;
    }

    private static Camera? FindCamera(SceneObject obj, ref Camera? first)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }
        var cam = obj.GetComponent<Camera>();
        if (cam is { Enabled: true })
        {
            if (obj.Tag == "MainCamera")
            {
                return cam;
            }
            first ??= cam;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindCamera(children[i].Owner, ref first);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private Screen Screen => Engine.GetSystem<ScreenSystem>()?.Screen ?? DefaultScreen;

    private static readonly Screen DefaultScreen = new();

    public float HalfWidth => orthographicSize * Screen.ReferenceWidth / Screen.ReferenceHeight;

    /// <summary>A window point and a depth in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Screen;
        var r = s.WindowToReference(new Vector2(screen.X, screen.Y));
        return ReferenceToWorld(r, screen.Z);
    }

    public Vector3 ReferenceToWorld(Vector2 reference, float depth = 0f)
    {
        var s = Screen;
        var p = Transform.Position;
        float x = p.X + (reference.X / s.ReferenceWidth - 0.5f) * 2f * HalfWidth;
        float y = p.Y + (0.5f - reference.Y / s.ReferenceHeight) * 2f * orthographicSize;
        return new Vector3(x, y, p.Z + depth);
    }

    /// <summary>A world point to window pixels (z is the depth in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = WorldToReference(world);
        var w = Screen.ReferenceToWindow(r);
        return new Vector3(w.X, w.Y, world.Z - Transform.Position.Z);
    }

    public Vector2 WorldToReference(Vector3 world)
    {
        var s = Screen;
        var p = Transform.Position;
        float rx = ((world.X - p.X) / (2f * HalfWidth) + 0.5f) * s.ReferenceWidth;
        float ry = (0.5f - (world.Y - p.Y) / (2f * orthographicSize)) * s.ReferenceHeight;
        return new Vector2(rx, ry);
    }
}

/// <summary>Holds the window size for cameras, the UI and the pointer.</summary>
public sealed class ScreenSystem(Screen screen) : Scenes.IFrameSystem
{
    public Screen Screen { get; } = screen;
}
