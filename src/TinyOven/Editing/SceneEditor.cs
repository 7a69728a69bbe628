using System.Numerics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Input;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Editing;

/// <summary>
/// --edit: the running scene as a place to arrange things. The mouse picks any object or UI element
/// (its path and an outline show), a drag moves it, and on release its new place is written into the
/// file that sets it, where live reload picks it up; the square at a sprite's lower right corner scales it
/// the same way, and C switches a drag to the camera's view (+ and - zoom it). Arrow keys nudge the chosen one by a pixel (Shift:
/// ten), Ctrl snaps a drag to a grid, Ctrl+Z puts the last write back, and F2 switches to playing and
/// back. While editing, no touch reaches the game, so nothing of its play runs into the file.
/// </summary>
public sealed class SceneEditor : IFrameSystem, IPointerCapture
{
    /// <summary>The square at the outline's lower right corner that a drag scales the chosen sprite by, in canvas pixels.</summary>
    public const float HandleSize = 28f;

    /// <summary>The grid a Ctrl-drag snaps to: a tenth of a world unit, ten canvas pixels.</summary>
    public const float WorldGrid = 0.1f;
    public const float UiGrid = 10f;

    private readonly GameHost host;
    private readonly PlaceWriter writer;
    private readonly EditorKeys keys = new();
    private readonly Stack<FileBefore> undo = new();
    private readonly Queue<PointerEvent> events = new();

    private SceneObject? selected;
    private string? selectedPath;
    private string label = "";
    private string status = "";
    private string? line;

    // Made when what it says changes, not every frame.
    private string Line => line ??= !Editing ? status
        : label.Length == 0 ? "editing: pick a thing and drag it (its corner square scales it); arrows nudge (Shift 10), Ctrl snaps, Ctrl+Z undoes, F2 plays"
        : status.Length == 0 ? label : label + "   " + status;
    private bool held;
    private bool scaling;
    private bool viewing;
    private Vector3 startScale;
    private Vector2 centre;
    private float startDistance;
    private Vector2 pressAt;
    private Vector3 startWorld;
    private Vector2[] startUi = [];

    public SceneEditor(GameHost host)
    {
        this.host = host;
        writer = new PlaceWriter(host.ContentRoot);
        if (host.Engine.GetSystem<PointerSystem>() is { } pointer)
        {
            pointer.EditorKeys = keys;
        }
        Editing = true;
    }

    /// <summary>Editing (the pointer is the editor's) or playing.</summary>
    public bool Editing
    {
        get;
        private set
        {
            field = value;
            keys.Editing = value;
            if (host.Engine.GetSystem<PointerSystem>() is { } pointer)
            {
                pointer.Capture = value ? this : null;
            }
            held = false;
            Say(value ? "" : "playing: F2 edits again");
        }
    }

    /// <summary>Writes that Ctrl+Z can put back.</summary>
    public int Undoable => undo.Count;

    public SceneObject? Selected => selected;

    /// <summary>The last write's file, or why nothing was written.</summary>
    public string Status => status;

    public void Pointer(PointerEvent e) => events.Enqueue(e);

    public void BeforeUpdate(Engine engine)
    {
        while (keys.TryTake(out var k))
        {
            Key(engine, k);
        }
        // A reload made the scene anew: the one chosen is found again by its path.
        if (selectedPath != null && (selected is null || selected.IsDestroyed))
        {
            selected = engine.Scenes.FindByPath(selectedPath);
            if (selected != null)
            {
                var p = selected.Transform.LocalPosition;
                engine.EngineLog.Write(FormattableString.Invariant($"edit: '{selectedPath}' stands at ({p.X:0.###}, {p.Y:0.###}) in the scene as reloaded"));
            }
        }
        while (events.TryDequeue(out var e))
        {
            var at = ScreenOf(engine).WindowToReference(e.Position);
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    Press(engine, at);
                    break;
                case PointerEventKind.Move when held && selected != null:
                    Follow(engine, at);
                    break;
                case PointerEventKind.Release when held:
                    held = false;
                    if (selected != null && at != pressAt)
                    {
                        Follow(engine, at);
                        Commit(scaling ? PlaceKind.Scale : PlaceKind.Position);
                    }
                    scaling = false;
                    break;
            }
        }
    }

    private void Key(Engine engine, EditorKeyPress k)
    {
        if (k.Key == EditorKey.Toggle)
        {
            Editing = !Editing;
            return;
        }
        if (!Editing)
        {
            return;
        }
        if (k.Key == EditorKey.Undo)
        {
            if (undo.TryPop(out var before))
            {
                PlaceWriter.Undo(before);
                Say($"put back {Shown(before.Path)}");
            }
            return;
        }
        if (k.Key == EditorKey.Camera)
        {
            viewing = !viewing;
            selected = viewing ? Camera.Main(engine)?.Owner : null;
            selectedPath = selected?.Path;
            label = viewing ? "camera: drag to look elsewhere, + and - zoom, C again for the things" : "";
            Say("");
            return;
        }
        if (k.Key is EditorKey.ZoomIn or EditorKey.ZoomOut)
        {
            if (viewing && selected?.GetComponent<Camera>() is { } cam)
            {
                float size = cam.orthographicSize * (k.Key == EditorKey.ZoomIn ? 0.9f : 1 / 0.9f);
                cam.orthographicSize = MathF.Max(0.5f, MathF.Round(size * 100) / 100);
                Commit(PlaceKind.View);
            }
            return;
        }
        if (selected is null)
        {
            return;
        }
        float px = k.Shift ? 10f : 1f;
        var step = k.Key switch
        {
            EditorKey.Left => new Vector2(-px, 0),
            EditorKey.Right => new Vector2(px, 0),
            EditorKey.Up => new Vector2(0, -px),
            _ => new Vector2(0, px),
        };
        Begin(Vector2.Zero);
        MoveTo(engine, step, snap: false);
        Commit();
    }

    private void Follow(Engine engine, Vector2 at)
    {
        if (scaling)
        {
            ScaleTo(at, keys.CtrlDown);
        }
        else
        {
            MoveTo(engine, at, keys.CtrlDown);
        }
    }

    /// <summary>The sprite's world box's lower right corner, where its scale handle sits; null for UI objects and without a camera.</summary>
    private static Vector2? HandleOf(Engine engine, SceneObject o)
    {
        if (Camera.Main(engine) is null || HasUi(o) || ObjectPicker.Outline(engine, o) is not { } box)
        {
            return null;
        }
        return new Vector2(box.X + box.Z, box.Y + box.W);
    }

    private static bool HasUi(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIElement { IsDestroyed: false })
            {
                return true;
            }
        }
        return false;
    }

    private void Press(Engine engine, Vector2 at)
    {
        // The camera's view: a drag anywhere takes the scene along under the pointer.
        if (viewing && selected is { IsDestroyed: false })
        {
            held = true;
            Begin(at);
            return;
        }
        // The handle of the one chosen comes first: it may lie over another thing.
        if (selected is { IsDestroyed: false } && HandleOf(engine, selected) is { } handle
            && MathF.Abs(at.X - handle.X) <= HandleSize / 2 && MathF.Abs(at.Y - handle.Y) <= HandleSize / 2
            && Camera.Main(engine) is { } camera)
        {
            scaling = held = true;
            pressAt = at;
            startScale = selected.Transform.LocalScale;
            centre = camera.WorldToReference(selected.Transform.Position);
            startDistance = MathF.Max(1f, Vector2.Distance(at, centre));
            return;
        }
        selected = ObjectPicker.Pick(engine, at);
        selectedPath = selected?.Path;
        label = selected is null ? "" : selected.Path;
        Say("");
        if (selected != null)
        {
            Begin(at);
            held = true;
        }
    }

    private void Begin(Vector2 at)
    {
        pressAt = at;
        startWorld = selected!.Transform.Position;
        startUi = [.. selected.Components.OfType<UIElement>().Where(u => !u.IsDestroyed).Select(u => u.position)];
    }

    /// <summary>Scales the chosen one alike in x and y by how much farther from its centre the pointer is than at the press.</summary>
    private void ScaleTo(Vector2 at, bool snap)
    {
        float factor = Vector2.Distance(at, centre) / startDistance;
        float step = snap ? 0.05f : 0.01f;
        float sx = MathF.Max(step, MathF.Round(startScale.X * factor / step) * step);
        float sy = startScale.X == 0 ? sx : MathF.Max(step, MathF.Round(startScale.Y * (sx / startScale.X) / step) * step);
        selected!.Transform.LocalScale = new Vector3(sx, sy, startScale.Z);
    }

    /// <summary>Moves the chosen one by the pointer's way from the press, in canvas pixels.</summary>
    private void MoveTo(Engine engine, Vector2 at, bool snap)
    {
        var o = selected!;
        var delta = at - pressAt;
        var ui = o.Components.OfType<UIElement>().Where(u => !u.IsDestroyed).ToList();
        if (ui.Count > 0)
        {
            for (int i = 0; i < ui.Count && i < startUi.Length; i++)
            {
                var p = startUi[i] + delta;
                ui[i].position = snap ? Snap(p, UiGrid) : Round(p, 1f);
            }
            return;
        }
        if (Camera.Main(engine) is not { } camera)
        {
            return;
        }
        if (viewing)
        {
            // The view follows the drag as a sheet under the hand does: the camera goes the other way.
            float perPixel = 2f * camera.orthographicSize / engine.Project.ReferenceHeight;
            var p = new Vector2(startWorld.X - delta.X * perPixel, startWorld.Y + delta.Y * perPixel);
            p = snap ? Snap(p, WorldGrid) : Round(p, 0.01f);
            o.Transform.LocalPosition = new Vector3(p, o.Transform.LocalPosition.Z);
            return;
        }
        var worldDelta = camera.ReferenceToWorld(at) - camera.ReferenceToWorld(pressAt);
        var local = PlaceWriter.LocalOf(o, startWorld + new Vector3(worldDelta.X, worldDelta.Y, 0));
        var xy = new Vector2(local.X, local.Y);
        xy = snap ? Snap(xy, WorldGrid) : Round(xy, 0.01f);
        o.Transform.LocalPosition = new Vector3(xy, o.Transform.LocalPosition.Z);
    }

    private void Say(string what)
    {
        status = what;
        line = null;
    }

    private void Commit(PlaceKind kind = PlaceKind.Position)
    {
        if (selected is null || host.Sources is not { } sources)
        {
            Say("nothing written: the scene is not one read from a file");
            return;
        }
        var before = writer.Write(sources, selected, out var error, kind);
        if (before is null)
        {
            Say($"not written: {error}");
            host.Engine.EngineLog.Write($"edit: '{selected.Path}' not written: {error}");
            return;
        }
        undo.Push(before);
        Say($"written: {sources.SceneFile}");
        host.Engine.EngineLog.Write($"edit: '{selected.Path}' placed in {sources.SceneFile}");
    }

    private string Shown(string path) => Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(host.ContentRoot).TrimEnd('/', '\\')) ?? ".", path).Replace('\\', '/');

    private static Vector2 Snap(Vector2 p, float grid) => new(MathF.Round(p.X / grid) * grid, MathF.Round(p.Y / grid) * grid);

    private static Vector2 Round(Vector2 p, float step) => Snap(p, step);

    private static Screen ScreenOf(Engine engine) => engine.GetSystem<ScreenSystem>()?.Screen ?? new Screen(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight);

    /// <summary>The outline of the chosen one, its path, and a line that says how to edit, over everything.</summary>
    public void FrameEnd(Engine engine)
    {
        if (engine.GetSystem<RenderSystem>() is not { } render)
        {
            return;
        }
        var list = render.DrawList;
        float w = engine.Project.ReferenceWidth, h = engine.Project.ReferenceHeight;
        if (Editing && !viewing && selected is { IsDestroyed: false } && ObjectPicker.Outline(engine, selected) is { } box)
        {
            float x0 = box.X, y0 = box.Y, x1 = box.X + box.Z, y1 = box.Y + box.W;
            const float t = 4f;
            Rect(list, new Vector4(x0 - t, y0 - t, x1 - x0 + 2 * t, t));
            Rect(list, new Vector4(x0 - t, y1, x1 - x0 + 2 * t, t));
            Rect(list, new Vector4(x0 - t, y0, t, y1 - y0));
            Rect(list, new Vector4(x1, y0, t, y1 - y0));
            if (!HasUi(selected))
            {
                Rect(list, new Vector4(x1 - HandleSize / 2, y1 - HandleSize / 2, HandleSize, HandleSize));
            }
        }
        ref var band = ref list.AddUi();
        band.Kind = DrawKind.UiRect;
        band.Rect = new Vector4(0, h - 56, w, 56);
        band.Colour = new Colour(0.05f, 0.1f, 0.2f, 0.85f);
        ref var text = ref list.AddUi();
        text.Kind = DrawKind.UiText;
        text.Rect = new Vector4(20, h - 56, w - 40, 56);
        text.Text = Line;
        text.FontSize = 28f;
        text.Alignment = TextAlignment.Left;
        text.Colour = new Colour(0.7f, 0.95f, 1f, 1f);
    }

    private static void Rect(DrawList list, Vector4 r)
    {
        ref var item = ref list.AddUi();
        item.Kind = DrawKind.UiRect;
        item.Rect = r;
        item.Colour = new Colour(0.1f, 0.9f, 1f, 1f);
    }
}
