/*
 * Provides the world that the pointer tests run in, with components that record or act on what
 * reaches them. PointerFixture sets up a camera and the engine's systems, and its Box method makes
 * colliders whose Recorders all write to one journal, so the order of calls across objects can be
 * compared as a list. PressAt, MoveTo and Release turn world points into screen points, set the
 * pointer's state and run one frame each. A test must press before it moves or releases for these
 * to form a hold.
 */
using System.Numerics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Input;

/// <summary>Writes each pointer and contact call it gets into a shared journal, as "name.Call".</summary>
public sealed class Recorder : Component, IContactReceiver
{
    /// <summary>
    /// Starts as a private list; Box swaps in the fixture's shared one.
    /// </summary>
    public List<string> journal = [];

    protected internal override void OnPointerDown() => journal.Add(Name + ".Down");

    protected internal override void OnPointerDrag() => journal.Add(Name + ".Drag");

    protected internal override void OnPointerUp() => journal.Add(Name + ".Up");

    public void OnContact(BoxCollider other) => journal.Add(Name + ".Contact(" + other.Name + ")");
}

/// <summary>A bare drag: the object follows the pointer's world point while held.</summary>
public sealed class Follower : Component
{
    protected internal override void OnPointerDrag()
    {
        // WorldPoint can be null, and Value would then throw, so a Follower needs a working
        // camera. Z is kept so that dragging does not change which object is in front.
        var p = Engine.System<PointerSystem>().WorldPoint(Engine)!.Value;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}

/// <summary>A world with a camera at the origin (orthographic size 5 on a 1920 x 1080 window), pointer and contacts.</summary>
public sealed class PointerFixture
{
    /// <summary>
    /// World is set by its initialiser before this body runs, so Engine can be used from the first
    /// line.
    /// </summary>
    public PointerFixture()
    {
        var cam = Engine.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        var systems = EngineSetup.Build(Engine);
        Pointer = systems.Pointer;
        Contacts = systems.Contacts;
    }

    public TestWorld World { get; } = new();

    public Platform.Scenes.Engine Engine => World.Engine;

    public Camera Camera { get; }

    public PointerSystem Pointer { get; }

    public ContactSystem Contacts { get; }

    public List<string> Journal { get; } = [];

    /// <summary>
    /// The collider is centred on the object, so a size of 2 reaches 1 unit each way from the given
    /// point. The point is local to the parent when there is one.
    /// </summary>
    public SceneObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, float z = 0f, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, z);
        var c = o.AddComponent<BoxCollider>();
        c.size = new Vector3(size, 0);
        c.isTrigger = trigger;
        o.AddComponent<Recorder>().journal = Journal;
        return o;
    }

    /// <summary>
    /// One world unit is 108 pixels with this camera (1080 / 10), and screen y grows downwards: (1,
    /// 0) becomes (1068, 540).
    /// </summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The pointer stays down after this returns, until Release.
    /// </summary>
    public void PressAt(Vector2 world)
    {
        Pointer.Position = ScreenOf(world);
        Pointer.IsDown = true;
        World.Frame();
    }

    public void MoveTo(Vector2 world)
    {
        Pointer.Position = ScreenOf(world);
        World.Frame();
    }

    public void Release()
    {
        Pointer.IsDown = false;
        World.Frame();
    }

    /// <summary>Press at one world point, move there in even steps (one per frame), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        // Takes steps + 2 frames, 12 by default. The cast in the loop keeps the fraction from
        // being whole-number division, which would leave every move but the last at the start
        // point.
        PressAt(from);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        Release();
    }
}
