using System.Numerics;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Scripting;

/// <summary>
/// Plays a script by feeding the pointer's event queue (presses, moves and releases where the script puts
/// them) and pressing keys, in BeforeUpdate. It must be registered before the <see cref="PointerSystem"/>
/// (<see cref="AttachTo"/> sees to it) so the pointer routes this frame's input this frame.
///
/// Timing: every change of the button gets a frame of its own, so the pointer sees each press and release:
/// a tap is down on one frame and up on the next; a drag is down on one frame, moves on each following
/// frame for its seconds (30 frames for the default half second) and releases on the frame after the last
/// move, so that move reaches the dragged object and the contacts before the release does. Commands that take no frame (expectations already true, key back) run in the same frame as
/// the command before. An expectation is checked when its line is reached, on the state the last frame
/// left; with "within S" it is checked again each frame until it holds or S seconds have passed.
/// `expect log` accepts any game log line written since the engine started (the script starts with the run).
/// `expect inactive` also holds for an object that does not exist or has been destroyed.
/// `expect orders` holds when the object's children, in order, are exactly as many as the numbers and each
/// child's sprite renderer has its number as sorting order.
/// </summary>
public sealed class ScriptPlayer : IFrameSystem
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly HashSet<string> seenLines = [];
    private int logCursor;
    private int index;
    private bool begun;
    private int stage;
    private double t0;
    private Vector2 from;
    private Vector2 to;
    private Vector2 sent;
    private PointerSystem? pointer;

    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, string fileName)
    {
        this.commands = commands;
        FileName = fileName;
    }

    public string FileName { get; }

    public IReadOnlyList<ScriptCommand> Commands => commands;

    public bool Finished { get; private set; }

    /// <summary>
    /// The script moves or presses the pointer. One that only expects (and waits, and presses back) leaves
    /// the pointer to a real mouse, so a person or a mouse-driving tool plays while the script checks.
    /// </summary>
    public bool DrivesPointer => commands.Any(c => c.Op is ScriptOp.Tap or ScriptOp.Press or ScriptOp.Move or ScriptOp.Release or ScriptOp.Drag);

    public bool Failed => Failure != null;

    /// <summary>"file:line: what went wrong" once a line has failed.</summary>
    public string? Failure { get; private set; }

    public bool Done => Finished || Failed;

    /// <summary>The line being played, 0 once done.</summary>
    public int CurrentLine => !Done && index < commands.Count ? commands[index].Line : 0;

    /// <summary>
    /// Every line has given its input; what is left is the frame its last command takes to close, so a
    /// script whose last tap quits the game has done its work.
    /// </summary>
    public bool LastInputGiven => !Done && WaitingOn is null;

    /// <summary>
    /// The line the script waits on: the one being played, or the next once this one has given all its
    /// input (a tap released, a drag let go) and only waits out its closing frame; null past the last.
    /// </summary>
    private ScriptCommand? WaitingOn
    {
        get
        {
            int at = index < commands.Count && begun && InputGiven(commands[index]) ? index + 1 : index;
            return at < commands.Count ? commands[at] : null;
        }
    }

    private bool InputGiven(ScriptCommand cmd) => cmd.Op switch
    {
        ScriptOp.Tap => stage >= 2,
        ScriptOp.Press or ScriptOp.Release => stage >= 1,
        ScriptOp.Move => stage >= 2,
        ScriptOp.Drag => stage >= 3,
        _ => false,
    };

    /// <summary>"file:line: WHY while the script waited on "LINE"": the one line that says where an unfinished run stood.</summary>
    public string Unfinished(string why) => WaitingOn is { } waiting
        ? $"{FileName}:{waiting.Line}: {why} while the script waited on \"{waiting.Source}\""
        : $"{FileName}: {why} before the script's last line closed";

    /// <summary>Reads and parses a script file; null with the faults listed when it has any.</summary>
    public static ScriptPlayer? Load(string path, out List<string> errors)
    {
        // A FIFO or a device given as the script would block or never end: only a regular file is read.
        var text = Data.DataFile.ReadText(path, out var problem);
        if (text is null)
        {
            errors = [$"{Diagnostics.Printable.Escape(path)}: cannot read the script: {problem}"];
            return null;
        }
        return FromText(text, path, out errors);
    }

    public static ScriptPlayer? FromText(string text, string fileName, out List<string> errors)
    {
        var commands = ScriptParser.Parse(text, fileName, out errors);
        return errors.Count == 0 ? new ScriptPlayer(commands, fileName) : null;
    }

    /// <summary>Registers the player just before the engine's pointer system, adding one if the engine has none.</summary>
    public void AttachTo(Engine engine)
    {
        var systems = engine.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            if (systems[i] is PointerSystem)
            {
                engine.InsertSystem(i, this);
                return;
            }
        }
        engine.AddSystem(this);
        engine.AddSystem(new PointerSystem());
    }

    public void BeforeUpdate(Engine engine)
    {
        if (Done)
        {
            return;
        }
        pointer ??= engine.GetSystem<PointerSystem>();
        while (true)
        {
            if (index >= commands.Count)
            {
                Finished = true;
                return;
            }
            var cmd = commands[index];
            if (!begun)
            {
                begun = true;
                stage = 0;
                t0 = engine.Clock.Time;
            }
            if (!Step(engine, cmd))
            {
                return;
            }
            index++;
            begun = false;
        }
    }

    /// <summary>True when the command is done and the next may run in this same frame.</summary>
    private bool Step(Engine engine, ScriptCommand cmd)
    {
        double now = engine.Clock.Time;
        switch (cmd.Op)
        {
            case ScriptOp.Wait:
                return now >= t0 + cmd.Seconds - 1e-6;
            case ScriptOp.Key:
                return KeyLine(engine, cmd, now);
            case ScriptOp.KeyBack:
                if (Pointer(cmd) is { } p)
                {
                    p.PressBack();
                }
                return !Failed;
            case ScriptOp.Tap:
            case ScriptOp.Press:
            case ScriptOp.Release:
                return Button(engine, cmd);
            case ScriptOp.Move:
            case ScriptOp.Drag:
                return Glide(engine, cmd, now);
            default:
                return Expect(engine, cmd, now);
        }
    }

    private bool Button(Engine engine, ScriptCommand cmd)
    {
        if (Pointer(cmd) is not { } p)
        {
            return false;
        }
        switch (stage++)
        {
            case 0 when cmd.Op == ScriptOp.Release:
                p.Events.Release(Where(p));
                return false;
            case 0:
                if (!Place(engine, cmd, cmd.From, out var at))
                {
                    return false;
                }
                Send(p, PointerEventKind.Press, at);
                return false;
            case 1 when cmd.Op == ScriptOp.Tap:
                p.Events.Release(Where(p));
                return false;
            default:
                return true;
        }
    }

    private bool Glide(Engine engine, ScriptCommand cmd, double now)
    {
        if (Pointer(cmd) is not { } p)
        {
            return false;
        }
        bool drag = cmd.Op == ScriptOp.Drag;
        if (stage == 0)
        {
            if (!Place(engine, cmd, cmd.To, out to))
            {
                return false;
            }
            if (drag)
            {
                if (!Place(engine, cmd, cmd.From, out from))
                {
                    return false;
                }
                Send(p, PointerEventKind.Press, from);
                stage = 1;
                return false;
            }
            // A move starts from wherever the pointer is and takes its first step this very frame.
            from = Where(p);
            t0 -= engine.Clock.DeltaTime;
            stage = 1;
        }
        if (stage == 1)
        {
            double u = cmd.Seconds <= 0f ? 1.0 : (now - t0) / cmd.Seconds;
            if (u >= 1.0 - 1e-4)
            {
                u = 1.0;
                stage = 2;
            }
            Send(p, PointerEventKind.Move, Vector2.Lerp(from, to, (float)u));
            return false;
        }
        if (stage == 2 && drag)
        {
            p.Events.Release(Where(p));
            stage = 3;
            return false;
        }
        return true;
    }

    /// <summary>Where the pointer is once what the script has sent is routed.</summary>
    private Vector2 Where(PointerSystem p) => p.Events.Count > 0 ? sent : p.Position;

    private void Send(PointerSystem p, PointerEventKind kind, Vector2 at)
    {
        sent = at;
        p.Events.Add(new PointerEvent(kind, at));
    }

    private bool Expect(Engine engine, ScriptCommand cmd, double now)
    {
        if (Holds(engine, cmd))
        {
            return true;
        }
        if (now < t0 + cmd.Within - 1e-6)
        {
            return false;
        }
        string failure = Describe(engine, cmd);
        Fail(cmd, cmd.Within > 0f ? $"{failure} (waited {cmd.Within:0.###} s)" : failure);
        return false;
    }

    private bool Holds(Engine engine, ScriptCommand cmd)
    {
        switch (cmd.Op)
        {
            case ScriptOp.ExpectScene:
                return engine.Scenes.Active.Name == cmd.Text;
            case ScriptOp.ExpectActive:
            case ScriptOp.ExpectInactive:
                return IsActive(FindObject(engine, cmd.Text)) == (cmd.Op == ScriptOp.ExpectActive);
            case ScriptOp.ExpectOrders:
                return OrdersHold(FindObject(engine, cmd.Text), cmd.Orders);
            case ScriptOp.ExpectSprite:
                return Shown(FindObject(engine, cmd.Text)) == cmd.Sprite;
            case ScriptOp.ExpectFocus:
                return engine.GetSystem<FocusSystem>() is { Shown: true, Current: { } at } && FocusIs(at, cmd.Text, cmd.Spot);
            default:
                ReadLog(engine);
                return seenLines.Contains(cmd.Text);
        }
    }

    // Only a failure is described, so polling an expectation for its window allocates nothing.
    private static string Describe(Engine engine, ScriptCommand cmd)
    {
        switch (cmd.Op)
        {
            case ScriptOp.ExpectScene:
                return $"expected scene '{cmd.Text}', the scene is '{engine.Scenes.Active.Name}'";
            case ScriptOp.ExpectActive:
            case ScriptOp.ExpectInactive:
                {
                    var obj = FindObject(engine, cmd.Text);
                    string state = obj is null || obj.IsDestroyed ? "does not exist" : IsActive(obj) ? "is active" : "is inactive";
                    return $"expected '{cmd.Text}' {(cmd.Op == ScriptOp.ExpectActive ? "active" : "inactive")}, it {state}";
                }
            case ScriptOp.ExpectOrders:
                {
                    var obj = FindObject(engine, cmd.Text);
                    string want = string.Join(",", cmd.Orders);
                    if (obj is null || obj.IsDestroyed)
                    {
                        return $"expected the children of '{cmd.Text}' in orders {want}, it does not exist";
                    }
                    var seen = obj.Transform.Children.Select(c => c.Owner.GetComponent<SpriteRenderer>()?.sortingOrder.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none");
                    return $"expected the children of '{cmd.Text}' in orders {want}, they are {(obj.Transform.ChildCount == 0 ? "none" : string.Join(",", seen))}";
                }
            case ScriptOp.ExpectSprite:
                {
                    var obj = FindObject(engine, cmd.Text);
                    string state = obj is null || obj.IsDestroyed ? "does not exist"
                        : Shown(obj) is { } id ? $"shows '{id}'" : "shows no sprite";
                    return $"expected '{cmd.Text}' to show sprite '{cmd.Sprite}', it {state}";
                }
            case ScriptOp.ExpectFocus:
                {
                    var focus = engine.GetSystem<FocusSystem>();
                    string on = focus is null ? "there is no keyboard play"
                        : !focus.Shown || focus.Current is not { } at ? "the ring is on nothing"
                        : $"the ring is on '{at.Owner.Path}'{(at.Spot > 0 ? " spot " + at.Spot : "")}";
                    return $"expected the ring on '{cmd.Text}'{(cmd.Spot > 0 ? " spot " + cmd.Spot : "")}, {on}";
                }
            default:
                return $"expected the log line \"{cmd.Text}\", not written";
        }
    }

    private static bool OrdersHold(SceneObject? obj, int[] orders)
    {
        if (obj is null || obj.IsDestroyed || obj.Transform.ChildCount != orders.Length)
        {
            return false;
        }
        for (int i = 0; i < orders.Length; i++)
        {
            var sprite = obj.Transform.GetChild(i).Owner.GetComponent<SpriteRenderer>();
            if (sprite is null || sprite.sortingOrder != orders[i])
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsActive(SceneObject? obj) => obj is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The id of the sprite an active object draws (its sprite renderer's, else its UI image's); null when it draws none.</summary>
    private static string? Shown(SceneObject? obj)
    {
        if (!IsActive(obj))
        {
            return null;
        }
        if (obj!.GetComponent<SpriteRenderer>() is { } sr)
        {
            return sr.Enabled ? sr.sprite?.Id : null;
        }
        return obj.GetComponent<Image>() is { Enabled: true } image ? image.sprite?.Id : null;
    }

    private void ReadLog(Engine engine)
    {
        var lines = engine.GameLog.Memory.Lines;
        if (logCursor > lines.Count)
        {
            logCursor = 0;
        }
        for (; logCursor < lines.Count; logCursor++)
        {
            seenLines.Add(lines[logCursor]);
        }
    }

    // A key goes to the focus; "key enter for S" keeps it down S seconds before it comes up.
    /// <summary>When set, key lines go out as real key presses and the player waits for the focus to take each.</summary>
    public IScriptKeys? RealKeys { get; set; }

    /// <summary>Seconds a real key may take to reach the focus before the line fails.</summary>
    public const float RealKeySeconds = 3f;

    private long takenBefore;
    private double sentAt;

    private bool KeyLine(Engine engine, ScriptCommand cmd, double now)
    {
        var focus = engine.GetSystem<FocusSystem>();
        if (focus is null)
        {
            Fail(cmd, "the engine has no keyboard play to drive");
            return true;
        }
        if (RealKeys is { } real)
        {
            return RealKeyLine(real, focus, cmd, now);
        }
        if (cmd.Text.Length > 0)
        {
            return TabTo(focus, cmd);
        }
        if (!keyDown)
        {
            keyDown = true;
            focus.Press(cmd.Key);
        }
        if (cmd.Key == FocusKey.Choose && now < t0 + cmd.Seconds - 1e-6)
        {
            return false;
        }
        keyDown = false;
        if (cmd.Key == FocusKey.Choose)
        {
            focus.Press(FocusKey.ChooseUp);
        }
        return true;
    }

    private bool keyDown;
    private int tabs;

    // A real key is sent, then waited for: taken by the focus (a Choose tap is two: down and up), or, for
    // the back key with nothing held, which the window hands to the back key instead, a few frames.
    private bool RealKeyLine(IScriptKeys real, FocusSystem focus, ScriptCommand cmd, double now)
    {
        if (cmd.Text.Length > 0)
        {
            return RealTabTo(real, focus, cmd, now);
        }
        switch (stage)
        {
            case 0:
                takenBefore = focus.Taken;
                sentAt = now;
                stage = cmd.Key == FocusKey.Cancel && focus.Held is null ? 3 : 1;
                real.Down(cmd.Key);
                return false;
            case 1:
                if (focus.Taken <= takenBefore)
                {
                    return !TooLate(cmd, now);
                }
                if (cmd.Key != FocusKey.Choose)
                {
                    return true;
                }
                if (now < t0 + cmd.Seconds - 1e-6)
                {
                    return false;
                }
                takenBefore = focus.Taken;
                sentAt = now;
                real.Up(cmd.Key);
                stage = 2;
                return false;
            case 2:
                return focus.Taken > takenBefore || TooLate(cmd, now);
            default:
                return now >= sentAt + 0.25;
        }
    }

    private bool RealTabTo(IScriptKeys real, FocusSystem focus, ScriptCommand cmd, double now)
    {
        if (stage == 1)
        {
            if (focus.Taken <= takenBefore)
            {
                return TooLate(cmd, now);
            }
            stage = 0;
        }
        if (focus.Shown && focus.Current is { } at && FocusIs(at, cmd.Text, cmd.Spot))
        {
            tabs = 0;
            return true;
        }
        if (++tabs > focus.Targets.Count + 2)
        {
            tabs = 0;
            Fail(cmd, $"Tab never brought the focus to '{cmd.Text}' (it went round {string.Join(", ", focus.Targets.Select(t => t.Owner.Path).Distinct())})");
            return true;
        }
        takenBefore = focus.Taken;
        sentAt = now;
        real.Down(FocusKey.Next);
        stage = 1;
        return false;
    }

    private bool TooLate(ScriptCommand cmd, double now)
    {
        if (now < sentAt + RealKeySeconds)
        {
            return false;
        }
        Fail(cmd, $"the key was sent but never reached the focus (waited {RealKeySeconds} s)");
        return true;
    }

    /// <summary>The ring is on the object named (by path or name), and on its spot when one is named.</summary>
    private static bool FocusIs(in FocusTarget at, string name, int spot = 0) =>
        (at.Owner.Name == name || at.Owner.Path == name) && (spot == 0 || at.Spot == spot);

    // One Tab a frame, each looked at before the next, until the ring is on the object; a round of every
    // target and more without reaching it fails the line.
    private bool TabTo(FocusSystem focus, ScriptCommand cmd)
    {
        if (focus.Shown && focus.Current is { } at && FocusIs(at, cmd.Text, cmd.Spot))
        {
            tabs = 0;
            return true;
        }
        if (++tabs > focus.Targets.Count + 2)
        {
            tabs = 0;
            Fail(cmd, $"Tab never brought the focus to '{cmd.Text}'{(cmd.Spot > 0 ? " spot " + cmd.Spot : "")} (it went round {string.Join(", ", focus.Targets.Select(t => t.Owner.Path).Distinct())})");
            return true;
        }
        focus.Press(FocusKey.Next);
        return false;
    }

    private PointerSystem? Pointer(ScriptCommand cmd)
    {
        if (pointer is null)
        {
            Fail(cmd, "the engine has no pointer system to drive");
        }
        return pointer;
    }

    private static SceneObject? FindObject(Engine engine, string path)
    {
        var obj = engine.Scenes.FindByPath(path);
        if (obj is null && !path.Contains('/'))
        {
            obj = engine.Find(path);
        }
        return obj;
    }

    /// <summary>The window point of a target now.</summary>
    private bool Place(Engine engine, ScriptCommand cmd, ScriptTarget target, out Vector2 window)
    {
        window = default;
        Vector3 world;
        switch (target.Kind)
        {
            case TargetKind.Screen:
                window = target.Point;
                return true;
            case TargetKind.World:
                world = new Vector3(target.Point, 0f);
                break;
            default:
                {
                    var obj = FindObject(engine, target.Path);
                    if (obj is null || obj.IsDestroyed)
                    {
                        Fail(cmd, $"no object '{target.Path}'");
                        return false;
                    }
                    if (obj.GetComponent<UIElement>() is { } ui)
                    {
                        var r = ui.CanvasRect;
                        var screen = engine.GetSystem<ScreenSystem>()?.Screen ?? new Screen(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight);
                        window = screen.ReferenceToWindow(new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f));
                        return true;
                    }
                    if (obj.GetComponent<BoxCollider>() is { } box)
                    {
                        var c = box.WorldBox;
                        world = new Vector3(c.Center, c.Z);
                    }
                    else
                    {
                        world = obj.Transform.Position;
                    }
                    break;
                }
        }
        var camera = Camera.Main(engine);
        if (camera is null)
        {
            Fail(cmd, $"no main camera to place {target}");
            return false;
        }
        var s = camera.WorldToScreenPoint(world);
        window = new Vector2(s.X, s.Y);
        return true;
    }

    private void Fail(ScriptCommand cmd, string message) => Failure ??= $"{FileName}:{cmd.Line}: {message}";
}
