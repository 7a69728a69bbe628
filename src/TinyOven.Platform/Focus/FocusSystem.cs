using System.Numerics;
using TinyOven.Platform.Feel;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Focus;

/// <summary>
/// Play without a pointer. A focus sits on one thing that can be used now; the arrow keys move it to the
/// nearest such thing in their direction, Tab and Shift+Tab go through them in reading order, and Choose
/// presses it exactly as a finger would: a press and a release at its centre, put into the pointer's own
/// queue, so every handler runs as it does for a touch. Something that is dragged is picked up by Choose;
/// the focus then goes among the places it can be dropped (what the game says would take it, and its own
/// place to put it back) while the thing waits, lifted, and Choose again carries it there through the
/// world as a finger would, meeting every contact on the way, and lets go. Cancel puts it back; with nothing held it is the back key. Holding
/// Choose on something picked up carries it from place to place in turn, the motion a whisk or a
/// spreader wants. Something big that is tapped anywhere is offered as a grid of spots inside it.
///
/// In scan mode the focus steps on by itself every <see cref="ScanSeconds"/>, and a single switch
/// (Choose) chooses; once Next is used (a second switch) the stepping stops and Next moves instead.
///
/// Nothing in the game's components knows of any of this: the focus is policy in front of the pointer.
/// </summary>
public sealed class FocusSystem : IFrameSystem
{
    /// <summary>Seconds a held thing takes to travel from one place to the next.</summary>
    public const float CarrySeconds = 0.35f;

    /// <summary>Reference pixels a side above which a thing that is tapped anywhere is offered as spots.</summary>
    public const float SpotsAbove = 330f;

    private readonly List<FocusTarget> targets = [];
    private readonly List<FocusTarget> places = [];
    private readonly Queue<FocusKey> keys = new();
    private readonly List<SceneObject> placeScratch = [];
    private FocusTarget? current;
    private SceneObject? held;
    private Vector2 heldHome;
    private Vector2 carryFrom;
    private Vector2 carryTo;
    private float carryLeft;
    private bool releaseAfterCarry;
    private bool chooseDown;
    private float holdCarryTimer;
    private float scanTimer;
    private bool twoSwitches;
    private bool moved;
    private bool tapOpen;
    private Vector2 tapAt;

    /// <summary>The places a held thing can be dropped on, other than its own: the game fills this in.</summary>
    public Action<SceneObject, List<SceneObject>>? DropPlaces { get; set; }

    /// <summary>Scan mode: seconds between the focus's own steps; 0 for none.</summary>
    public float ScanSeconds { get; set; }

    /// <summary>A scan speed that holds whatever the grown-ups chose (given on the command line); null for theirs.</summary>
    public float? FixedScanSeconds { get; set; }

    /// <summary>The ring is drawn once a key or switch has been used (a child with a mouse never sees it).</summary>
    public bool Shown { get; private set; }

    public FocusTarget? Current => current;

    /// <summary>How many keys have been taken so far (one a frame), so a sender of real keys knows when one has arrived.</summary>
    public long Taken { get; private set; }

    /// <summary>The thing picked up by Choose and not let go yet.</summary>
    public SceneObject? Held => held;

    /// <summary>What can be used now (or, while something is held, where it can go), in reading order.</summary>
    public IReadOnlyList<FocusTarget> Targets => held != null ? places : targets;

    public void Press(FocusKey key)
    {
        keys.Enqueue(key);
        if (key != FocusKey.ChooseUp)
        {
            Shown = true;
        }
    }

    /// <summary>Both halves of a key that is tapped.</summary>
    public void Tap(FocusKey key)
    {
        Press(key);
        if (key == FocusKey.Choose)
        {
            Press(FocusKey.ChooseUp);
        }
    }

    public void BeforeUpdate(Engine engine)
    {
        if (!Shown && keys.Count == 0 && ScanSeconds <= 0)
        {
            return;
        }
        if (ScanSeconds > 0)
        {
            Shown = true;
        }
        var pointer = engine.GetSystem<PointerSystem>();
        if (pointer is null)
        {
            keys.Clear();
            return;
        }
        if (held != null && (held.IsDestroyed || !held.ActiveInHierarchy || pointer.Pressed != held))
        {
            // The step took it (a recipe destroyed its drag, the scene moved on): nothing is held any more.
            held = null;
            carryLeft = 0;
        }
        Gather(engine);
        Carry(engine, pointer);
        // One key a frame: each is taken against what the last one did (a scrolled wall, a panel that
        // opened), as a person sees the screen between presses.
        if (carryLeft <= 0 && keys.TryDequeue(out var key))
        {
            Taken++;
            Handle(engine, pointer, key);
        }
        Scan(engine);
        HoldToCarry(engine, pointer);
    }

    private void Handle(Engine engine, PointerSystem pointer, FocusKey key)
    {
        var list = Targets;
        // The first key a child presses shows where the focus is; only the next ones move it.
        if (!moved && key is FocusKey.Left or FocusKey.Right or FocusKey.Up or FocusKey.Down or FocusKey.Next or FocusKey.Previous && current != null)
        {
            moved = true;
            twoSwitches |= key == FocusKey.Next && ScanSeconds > 0;
            return;
        }
        moved = true;
        switch (key)
        {
            case FocusKey.Left:
                MoveTo(engine, pointer, Nearest(list, new Vector2(-1, 0)));
                break;
            case FocusKey.Right:
                MoveTo(engine, pointer, Nearest(list, new Vector2(1, 0)));
                break;
            case FocusKey.Up:
                MoveTo(engine, pointer, Nearest(list, new Vector2(0, -1)));
                break;
            case FocusKey.Down:
                MoveTo(engine, pointer, Nearest(list, new Vector2(0, 1)));
                break;
            case FocusKey.Next:
                twoSwitches |= ScanSeconds > 0;
                MoveTo(engine, pointer, Step(list, 1));
                break;
            case FocusKey.Previous:
                MoveTo(engine, pointer, Step(list, -1));
                break;
            case FocusKey.Choose:
                chooseDown = true;
                holdCarryTimer = 0;
                Choose(engine, pointer);
                break;
            case FocusKey.ChooseUp:
                chooseDown = false;
                if (tapOpen)
                {
                    tapOpen = false;
                    pointer.Events.Release(tapAt);
                }
                break;
            case FocusKey.Cancel:
                if (held != null)
                {
                    CarryTo(engine, heldHome, release: true);
                }
                else
                {
                    pointer.PressBack();
                }
                break;
        }
        scanTimer = 0;
    }

    private void Choose(Engine engine, PointerSystem pointer)
    {
        if (held != null)
        {
            // Let go where the focus is: carried there first if it is still on its way.
            var at = current?.Centre ?? heldHome;
            CarryTo(engine, at, release: true);
            return;
        }
        if (current is not { } target)
        {
            return;
        }
        var window = Window(engine, target.Centre);
        pointer.Events.Press(window);
        if (!target.Draggable)
        {
            // The finger lifts where it went down when the key comes up.
            tapOpen = true;
            tapAt = window;
            return;
        }
        held = target.Owner;
        heldHome = target.Centre;
        carryFrom = carryTo = target.Centre;
        GatherPlaces(engine);
        // Lifted where it lies, with the ring on the first place it can go: nothing is touched until the
        // second press carries it there (or holding the key carries it on from place to place).
        current = places.Count > 1 ? places[1] : places.Count > 0 ? places[0] : null;
    }

    private void MoveTo(Engine engine, PointerSystem pointer, FocusTarget? next)
    {
        if (next is not { } to)
        {
            return;
        }
        current = to;
        autoPicked = false;
        ScrollIntoView(to);
        _ = pointer;
        _ = engine;
    }

    private void CarryTo(Engine engine, Vector2 to, bool release)
    {
        carryFrom = carryLeft > 0 ? Vector2.Lerp(carryTo, carryFrom, carryLeft / CarrySeconds) : carryTo;
        carryTo = to;
        carryLeft = Vector2.Distance(carryFrom, carryTo) < 1f ? 1e-4f : CarrySeconds;
        releaseAfterCarry = release;
        _ = engine;
    }

    // A held thing goes the whole way a finger would, one frame's stretch at a time, so it meets every
    // contact on the way; the release waits for the end of the way.
    private void Carry(Engine engine, PointerSystem pointer)
    {
        if (carryLeft <= 0)
        {
            return;
        }
        carryLeft -= MathF.Max(engine.Clock.DeltaTime, 1e-4f);
        float t = carryLeft <= 0 ? 1f : 1f - carryLeft / CarrySeconds;
        var at = Vector2.Lerp(carryFrom, carryTo, t * t * (3f - 2f * t));
        pointer.Events.Move(Window(engine, at));
        if (carryLeft > 0)
        {
            return;
        }
        carryFrom = carryTo;
        if (releaseAfterCarry)
        {
            releaseAfterCarry = false;
            pointer.Events.Release(Window(engine, carryTo));
            held = null;
            current = null;
        }
    }

    // Choose held down on something picked up: it travels on from place to place, as a stirring hand does
    // (a whisk's next side comes up as the last one is reached), never back home while the key is held.
    private void HoldToCarry(Engine engine, PointerSystem pointer)
    {
        if (!chooseDown || held is null || carryLeft > 0 || places.Count < 2)
        {
            return;
        }
        holdCarryTimer += engine.Clock.DeltaTime;
        if (holdCarryTimer < 0.3f)
        {
            return;
        }
        holdCarryTimer = 0;
        if (current is { } there && IndexOf(places, there) > 0 && Vector2.Distance(carryTo, there.Centre) > 1f)
        {
            CarryTo(engine, there.Centre, release: false);
            return;
        }
        int at = current is { } c ? IndexOf(places, c) : 0;
        int next = at + 1 >= places.Count ? 1 : Math.Max(1, at + 1);
        if (current is { } now && places[next].Same(now))
        {
            return;
        }
        current = places[next];
        CarryTo(engine, places[next].Centre, release: false);
        _ = pointer;
    }

    private void Scan(Engine engine)
    {
        if (ScanSeconds <= 0 || twoSwitches || carryLeft > 0)
        {
            return;
        }
        scanTimer += engine.Clock.DeltaTime;
        if (scanTimer >= ScanSeconds)
        {
            scanTimer = 0;
            var pointer = engine.GetSystem<PointerSystem>()!;
            MoveTo(engine, pointer, Step(Targets, 1));
        }
    }

    private FocusTarget? Step(IReadOnlyList<FocusTarget> list, int by)
    {
        if (list.Count == 0)
        {
            return null;
        }
        int at = current is { } c ? IndexOf(list, c) : -1;
        if (at < 0)
        {
            return list[by > 0 ? 0 : list.Count - 1];
        }
        return list[((at + by) % list.Count + list.Count) % list.Count];
    }

    private static int IndexOf(IReadOnlyList<FocusTarget> list, in FocusTarget t)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Same(t))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The nearest target whose centre lies in <paramref name="direction"/> (within 60 degrees of it), sideways distance weighing double.</summary>
    private FocusTarget? Nearest(IReadOnlyList<FocusTarget> list, Vector2 direction)
    {
        if (current is not { } from)
        {
            return Step(list, 1);
        }
        FocusTarget? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Same(from))
            {
                continue;
            }
            var d = t.Centre - from.Centre;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            if (along <= 1f || across > along * 1.732f)
            {
                continue;
            }
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        return best;
    }

    private Scene? scene;

    private void Gather(Engine engine)
    {
        if (!ReferenceEquals(scene, engine.Scenes.Active))
        {
            // A new scene starts the focus afresh, on what it offers to do first.
            scene = engine.Scenes.Active;
            current = null;
            held = null;
            carryLeft = 0;
        }
        if (held != null)
        {
            GatherPlaces(engine);
            if (current is not { } c || IndexOf(places, c) < 0)
            {
                // The place it was going to is used up (a whisk's side counted): the next place, else home.
                current = places.Count > 1 ? places[1] : places.Count > 0 ? places[0] : null;
            }
            return;
        }
        targets.Clear();
        if (GatherCard(engine))
        {
            KeepCurrent(targets);
            return;
        }
        var ui = engine.GetSystem<UISystem>();
        var canvas = new Vector2(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight);
        var roots = engine.Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            GatherButtons(roots[i], ui, canvas);
        }
        var survivors = engine.Scenes.Survivors;
        for (int i = 0; i < survivors.Count; i++)
        {
            GatherButtons(survivors[i], ui, canvas);
        }
        GatherWorld(engine, ui);
        targets.Sort(ByReadingOrder);
        KeepCurrent(targets);
    }

    private SceneObject? cardClose;

    // A full-screen ad takes every press, so nothing under it can be used: its close button is the one
    // thing offered once it shows (a one-switch child must reach it too), and nothing before.
    private bool GatherCard(Engine engine)
    {
        if (engine.GetSystem<IFocusOverlay>() is not { Covers: true } overlay)
        {
            return false;
        }
        if (overlay.CloseRect(out var rect))
        {
            cardClose ??= new SceneObject(engine, "AdClose");
            targets.Add(new FocusTarget(cardClose, Middle(rect), rect, false, 0));
        }
        return true;
    }

    // The focus stays on its thing while that can still be used. When the thing is used up in the scene
    // (a bite eaten, an ingredient poured) it goes to the nearest one like it; else to the best there is:
    // what the idle hint shows, something to play with, anything but the way back. A place the focus came
    // to by itself is looked at again each frame, so the ring goes to the next ingredient when it wakes
    // instead of waiting on the home button it fell back to meanwhile.
    private void KeepCurrent(List<FocusTarget> list)
    {
        if (current is { } c)
        {
            int at = IndexOf(list, c);
            if (at >= 0 && !(autoPicked && Best(list) is { } better && !better.Same(c) && Rank(better) < Rank(c)))
            {
                current = list[at];
                return;
            }
        }
        var gone = current;
        current = null;
        if (list.Count == 0)
        {
            return;
        }
        if (gone is { } was && !was.IsBack && !autoPicked && IndexOf(list, was) < 0)
        {
            float best = float.MaxValue;
            foreach (var t in list)
            {
                float d = Vector2.DistanceSquared(t.Centre, was.Centre);
                if (!t.IsBack && d < best)
                {
                    best = d;
                    current = t;
                }
            }
            if (current != null)
            {
                return;
            }
        }
        current = Best(list);
        autoPicked = true;
    }

    private bool autoPicked = true;

    private FocusTarget? Best(List<FocusTarget> list)
    {
        FocusTarget? best = null;
        int rank = int.MaxValue;
        foreach (var t in list)
        {
            int r = Rank(t);
            if (r < rank)
            {
                rank = r;
                best = t;
            }
        }
        return best;
    }

    private int Rank(in FocusTarget t) => hintObject != null && t.Owner == hintObject ? 0 : t.Draggable ? 1 : !t.IsBack ? 2 : 3;

    private SceneObject? hintObject;

    private static readonly Comparison<FocusTarget> ByReadingOrder = ReadingOrder;

    private static int ReadingOrder(FocusTarget a, FocusTarget b)
    {
        // Rows of 120 reference pixels, left to right in each.
        int ra = (int)MathF.Floor(a.Centre.Y / 120f), rb = (int)MathF.Floor(b.Centre.Y / 120f);
        return ra != rb ? ra.CompareTo(rb) : a.Centre.X.CompareTo(b.Centre.X);
    }

    private void GatherButtons(SceneObject obj, UISystem? ui, Vector2 canvas)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button { interactable: true } b && b.IsActiveAndEnabled && !b.IsDestroyed && b.size.X > 0 && b.size.Y > 0)
            {
                var rect = UiLayout.Rect(b, canvas, UiLayout.ShiftAbove(b));
                var centre = new Vector2(rect.X + rect.Z * 0.5f, rect.Y + rect.W * 0.5f);
                var scroll = ScrollOf(b.Owner);
                if (scroll != null && !UiLayout.Contains(scroll.CanvasRect, centre))
                {
                    // Scrolled out of its view (a photo further down the wall): offered while the view itself
                    // can be reached, and scrolled into view when the focus comes to it.
                    if (ui != null && ui.TakesPressAt(Middle(scroll.CanvasRect), out var over) && (over is null || ScrollOf(over.Owner) == scroll))
                    {
                        targets.Add(new FocusTarget(obj, centre, rect, false, 0, b.backKey, scroll));
                    }
                }
                // Only what a tap at its centre would reach: not a button under a panel, nor one off the canvas.
                else if (centre.X >= 0 && centre.Y >= 0 && centre.X <= canvas.X && centre.Y <= canvas.Y
                    && ui != null && ui.TakesPressAt(centre, out var hit) && hit == b && !IsFullScreen(rect, canvas))
                {
                    targets.Add(new FocusTarget(obj, centre, rect, false, 0, b.backKey, scroll));
                }
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GatherButtons(children[i].Owner, ui, canvas);
        }
    }

    private static Vector2 Middle(Vector4 r) => new(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);

    /// <summary>The scroll view whose content holds <paramref name="obj"/>, if any.</summary>
    private static ScrollView? ScrollOf(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ScrollView { content: { } content } s && !s.IsDestroyed && Holds(content.Owner, obj))
                {
                    return s;
                }
            }
        }
        return null;
    }

    private static bool Holds(SceneObject ancestor, SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.Owner == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    // The focus came to something scrolled out of view: the view scrolls to show it in its middle.
    private static void ScrollIntoView(in FocusTarget to)
    {
        if (to.Scroll is not { content: { } content } scroll)
        {
            return;
        }
        var view = scroll.CanvasRect;
        if (to.Rect.Y >= view.Y && to.Rect.Y + to.Rect.W <= view.Y + view.W && to.Rect.X >= view.X && to.Rect.X + to.Rect.Z <= view.X + view.Z)
        {
            return;
        }
        var middle = Middle(view);
        var by = new Vector2(scroll.horizontal ? middle.X - to.Centre.X : 0, scroll.vertical ? middle.Y - to.Centre.Y : 0);
        scroll.ScrollTo(content.position + by);
    }

    // A button the size of the canvas is a panel's "tap anywhere to close": the back key or the panel's own
    // buttons do that, and a ring round the whole screen shows nothing.
    private static bool IsFullScreen(Vector4 rect, Vector2 canvas) => rect.Z >= canvas.X * 0.95f && rect.W >= canvas.Y * 0.95f;

    private void GatherWorld(Engine engine, UISystem? ui)
    {
        var camera = Camera.Main(engine);
        if (camera is null)
        {
            return;
        }
        hintObject = engine.GetSystem<PlayFeelSystem>()?.IdleHint;
        var colliders = engine.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !PointerSystem.AnyTakesPresses(c.Owner))
            {
                continue;
            }
            var box = c.WorldBox;
            var ext = box.Extent;
            var lo = camera.WorldToReference(new Vector3(box.Center - ext, 0));
            var hi = camera.WorldToReference(new Vector3(box.Center + ext, 0));
            var rect = new Vector4(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Abs(hi.X - lo.X), MathF.Abs(hi.Y - lo.Y));
            bool draggable = PointerSystem.AnyFollowsDrags(c.Owner);
            if (!draggable && rect.Z >= SpotsAbove && rect.W >= SpotsAbove)
            {
                AddSpots(engine, camera, ui, c, box, rect);
                continue;
            }
            var centre = camera.WorldToReference(new Vector3(box.Center, 0));
            if (Reaches(engine, camera, ui, c, centre))
            {
                targets.Add(new FocusTarget(c.Owner, centre, rect, draggable, 0));
            }
        }
    }

    // A grid of spots inside the thing, each one a place where a tap lands on it (a round pizza's corners do not).
    private void AddSpots(Engine engine, Camera camera, UISystem? ui, BoxCollider c, in WorldBox box, Vector4 rect)
    {
        int cols = Math.Clamp((int)MathF.Round(rect.Z / 160f), 2, 5);
        int rows = Math.Clamp((int)MathF.Round(rect.W / 160f), 2, 5);
        int spot = 0;
        for (int r = 0; r < rows; r++)
        {
            for (int k = 0; k < cols; k++)
            {
                var p = new Vector2(rect.X + rect.Z * (k + 0.5f) / cols, rect.Y + rect.W * (r + 0.5f) / rows);
                spot++;
                if (Reaches(engine, camera, ui, c, p))
                {
                    var size = new Vector2(rect.Z / cols, rect.W / rows) * 0.8f;
                    targets.Add(new FocusTarget(c.Owner, p, new Vector4(p - size * 0.5f, size.X, size.Y), false, spot));
                }
            }
        }
        _ = box;
    }

    private static bool Reaches(Engine engine, Camera camera, UISystem? ui, BoxCollider c, Vector2 reference)
    {
        if (ui != null && ui.TakesPressAt(reference, out _))
        {
            return false;
        }
        var world = camera.ReferenceToWorld(reference);
        return engine.Colliders.Pick(new Vector2(world.X, world.Y), engine.Project) == c;
    }

    private void GatherPlaces(Engine engine)
    {
        places.Clear();
        if (held is null)
        {
            return;
        }
        places.Add(new FocusTarget(held, heldHome, new Vector4(heldHome - new Vector2(60), 120, 120), false, -1));
        placeScratch.Clear();
        DropPlaces?.Invoke(held, placeScratch);
        var camera = Camera.Main(engine);
        if (camera is null)
        {
            return;
        }
        foreach (var obj in placeScratch)
        {
            var c = obj.GetComponent<BoxCollider>();
            if (c is null || c.IsDestroyed || !c.IsActiveAndEnabled || !obj.ActiveInHierarchy)
            {
                continue;
            }
            var box = c.WorldBox;
            var ext = box.Extent;
            var lo = camera.WorldToReference(new Vector3(box.Center - ext, 0));
            var hi = camera.WorldToReference(new Vector3(box.Center + ext, 0));
            var rect = new Vector4(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Abs(hi.X - lo.X), MathF.Abs(hi.Y - lo.Y));
            places.Add(new FocusTarget(obj, camera.WorldToReference(new Vector3(box.Center, 0)), rect, false, 0));
        }
    }

    private static Vector2 Window(Engine engine, Vector2 reference) =>
        (engine.GetSystem<ScreenSystem>()?.Screen ?? new Screen(engine.Project.ReferenceWidth, engine.Project.ReferenceHeight)).ReferenceToWindow(reference);

    public void ComponentDestroyed(Component component)
    {
    }
}
