/*
 * Plays animation states on animators and calls the methods their events name. Register, Rebind
 * and Play go through Resolve, which lists the animator and looks up its controller, and then
 * usually Enter, which resets the clock and has Bind find each track's object and component. Once
 * per frame AfterUpdate hands each enabled animator to Advance, which moves the time, writes the
 * pose and then fires the events passed. All of these steps share the animator's AnimatorPlayback,
 * whose arrays are indexed by track and whose slot is its index in the system's list. Destroyed
 * animators leave null entries, which are closed up only after the frame's loop.
 */
using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Animation;

/// <summary>
/// Advances enabled animators, applies their key frames and fires their events. An event fires in the
/// frame whose step takes the state time from below the event's time to at or past it (each loop of a
/// looping state), inside the fault barrier. Continuous tracks (position, rotation, scale, colour) are
/// written every frame while a state plays; sprite, active and enabled tracks only when their key
/// changes, so game code may set those freely between keys. A state that does not loop writes its last
/// pose once and then leaves its objects alone. Animators with a turn name wait for each other
/// (<see cref="AnimationTurns"/>).
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    // A very short looping state under a long frame could otherwise spin; no real clip comes near this.
    private const int MaxLoopsPerFrame = 64;

    /// <summary>
    /// When null, a sprite key that names an id counts as unknown: it is logged and the sprite
    /// stays as it was.
    /// </summary>
    private readonly Func<string, Sprite?>? spriteResolver;
    /// <summary>
    /// An animator's Playback.Slot is its index here; code that moves an entry must update both.
    /// </summary>
    private readonly List<Animator?> animators = [];
    private readonly AnimationTurns turns = new();
    /// <summary>
    /// Number of null entries in the list, so Compact can return at once when there are none.
    /// </summary>
    private int holes;
    /// <summary>
    /// Null until the first AfterUpdate; code that may run earlier falls back to the animator's own
    /// engine.
    /// </summary>
    private Engine? engine;

    public AnimationSystem()
        : this(new AnimationLibrary(), null)
    {
    }

    public AnimationSystem(AnimationLibrary library, Func<string, Sprite?>? spriteResolver)
    {
        Library = library;
        this.spriteResolver = spriteResolver;
    }

    /// <summary>Replaced as a whole by a live reload; animators pick their controllers up again when their scene loads.</summary>
    public AnimationLibrary Library { get; set; }

    void IFrameSystem.AfterUpdate(Engine frameEngine)
    {
        engine = frameEngine;
        double delta = frameEngine.Clock.DeltaTime;
        // Animators that events create join next frame; destroyed ones leave holes closed below.
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null || a.IsDestroyed || !a.IsActiveAndEnabled)
            {
                continue;
            }
            Advance(a, delta);
        }
        Compact();
    }

    /// <summary>
    /// Blanks the entry instead of removing it, because an event may destroy an animator while
    /// AfterUpdate is walking the list, and a removal would shift the entries still to be visited.
    /// Slot -1 keeps a repeated call from matching and counting the hole twice.
    /// </summary>
    void IFrameSystem.ComponentDestroyed(Component component)
    {
        if (component is Animator { Playback.Slot: >= 0 } a)
        {
            turns.Forget(a);
            animators[a.Playback.Slot] = null;
            a.Playback.Slot = -1;
            holes++;
        }
    }

    /// <summary>
    /// Enters the default state only if no clip is set, so a state chosen by an earlier Play is not
    /// overwritten.
    /// </summary>
    internal void Register(Animator a)
    {
        Resolve(a);
        var p = a.Playback;
        if (p.Clip is null && p.Controller != null)
        {
            Enter(a, p.Controller.States[p.Controller.DefaultState]);
        }
    }

    /// <summary>
    /// Restarts the default state from time 0 even if it is the one playing. Without a controller
    /// there is nothing to play, so the public state is just cleared.
    /// </summary>
    internal void Rebind(Animator a)
    {
        Resolve(a);
        var c = a.Playback.Controller;
        if (c is null)
        {
            a.CurrentState = "";
            a.StateTime = 0f;
            return;
        }
        Enter(a, c.States[c.DefaultState]);
    }

    /// <summary>
    /// Naming the state already playing restarts it. Without a controller only the name and a zero
    /// time are recorded; with one, an unknown name is logged and the current state carries on
    /// untouched.
    /// </summary>
    internal void Play(Animator a, string state)
    {
        Resolve(a);
        var c = a.Playback.Controller;
        if (c is null)
        {
            a.CurrentState = state;
            a.StateTime = 0f;
            return;
        }
        if (!c.States.TryGetValue(state, out var clip))
        {
            Log(a).Write($"animator on {a.Owner}: controller '{c.Id}' has no state '{state}'; '{a.CurrentState}' goes on");
            return;
        }
        Enter(a, clip);
    }

    private void Resolve(Animator a)
    {
        var p = a.Playback;
        if (p.Slot < 0 && !a.IsDestroyed)
        {
            p.Slot = animators.Count;
            animators.Add(a);
        }
        if (p.Resolved)
        {
            return;
        }
        // Set before the lookup, so a missing controller is logged once and not on each later Play
        // or Rebind.
        p.Resolved = true;
        p.Controller = Library.Controller(a.controller);
        if (p.Controller is null)
        {
            Log(a).Write($"animator on {a.Owner}: unknown animation controller '{a.controller}'");
        }
    }

    /// <summary>
    /// The one way into a state. It can run inside an event of the old state, so the version
    /// changes here for FireEvents to notice, and Bind replaces the old state's targets before the
    /// next pose is written.
    /// </summary>
    private void Enter(Animator a, AnimationClip clip)
    {
        var p = a.Playback;
        p.Clip = clip;
        p.Time = 0;
        p.Fresh = true;
        p.Finished = false;
        p.Version++;
        a.CurrentState = clip.Name;
        a.StateTime = 0f;
        turns.Restarted(a);
        Bind(a, p, clip);
    }

    /// <summary>Finds the objects and components the state's tracks write, once per state entry.</summary>
    private void Bind(Animator a, AnimatorPlayback p, AnimationClip clip)
    {
        int n = clip.Tracks.Length;
        // The arrays may be longer than this clip needs, left from a state with more tracks, so
        // loops must be bounded by the track count and not by the array length.
        p.EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            var track = clip.Tracks[i];
            // No key has index -1, so the first pose of the state writes each discrete track
            // whatever the previous state left.
            p.LastKeys[i] = -1;
            var target = track.Path.Length == 0 ? a.Owner : a.Transform.Find(track.Path)?.Owner;
            p.Targets[i] = target;
            // The arrays are reused between states; without this a component bound by the previous
            // state could be written by this one.
            p.Components[i] = null;
            if (target is null)
            {
                Log(a).Write($"animator on {a.Owner}: state '{clip.Name}' animates '{track.Path}', which is not under it ({track.Source})");
                continue;
            }
            CaptureStart(p, track, target, i);
            switch (track.Property)
            {
                case AnimatedProperty.Sprite or AnimatedProperty.Colour:
                    // An object with both a SpriteRenderer and an Image has only the renderer
                    // animated.
                    p.Components[i] = (Component?)target.GetComponent<SpriteRenderer>() ?? target.GetComponent<UI.Image>();
                    break;
                case AnimatedProperty.Enabled:
                    // Takes the first live component whose short or full type name matches; a
                    // second one of the same type is not bound.
                    foreach (var c in target.Components)
                    {
                        var t = c.GetType();
                        if (!c.IsDestroyed && (t.Name == track.ComponentType || t.FullName == track.ComponentType))
                        {
                            p.Components[i] = c;
                            break;
                        }
                    }
                    break;
                default:
                    // Position, rotation, scale and active are written on the object itself, so
                    // they skip the missing-component report below.
                    continue;
            }
            if (p.Components[i] is null)
            {
                Log(a).Write($"animator on {a.Owner}: state '{clip.Name}' animates the {track.Property.ToString().ToLowerInvariant()} of {target}, which has no component for it ({track.Source})");
            }
        }
    }

    /// <summary>
    /// Stores the local value that stands in for the first key's. The fourth number is not used,
    /// since Masked reads only x, y and z.
    /// </summary>
    private static void CaptureStart(AnimatorPlayback p, AnimationTrack track, SceneObject target, int i)
    {
        if (!track.FromCurrent)
        {
            return;
        }
        var tr = target.Transform;
        var now = track.Property switch
        {
            AnimatedProperty.Position => tr.LocalPosition,
            AnimatedProperty.Rotation => tr.LocalEulerAngles,
            _ => tr.LocalScale,
        };
        p.Starts[i] = new Vector4(now, 0f);
    }

    private void Advance(Animator a, double delta)
    {
        var p = a.Playback;
        var clip = p.Clip;
        if (clip is null)
        {
            return;
        }
        if (a.turn.Length > 0)
        {
            switch (turns.Ask(a))
            {
                case AnimationTurns.Answer.Wait:
                    // Returns before the time moves, so a waiting animator stays unposed, fires
                    // nothing and is still fresh when its turn comes.
                    return;
                case AnimationTurns.Answer.Begin:
                    // It starts from where it waited, which is where "from: current" tracks start too.
                    for (int i = 0; i < clip.Tracks.Length; i++)
                    {
                        if (p.Targets[i] is { IsDestroyed: false } target)
                        {
                            CaptureStart(p, clip.Tracks[i], target, i);
                        }
                    }
                    break;
            }
        }
        // On the first step the previous time is -1 so that an event at 0 counts as passed: with a
        // delta of 0.02, 0 lies above -1 and not above 0.02. Starting from 0 would lose it.
        double prev = p.Fresh ? -1.0 : p.Time;
        double now = p.Time + delta;
        // Not wrapped for looping states; FireEvents works out from the running total which loops
        // the step crossed.
        p.Time = now;
        p.Fresh = false;
        a.StateTime = (float)now;
        int version = p.Version;
        if (!p.Finished)
        {
            // With a length of 0.5, a time of 1.2 becomes 0.2 in a looping state and 0.5 in one
            // that plays once, so the latter ends exactly on its last pose however far the frame
            // overshoots.
            double local = clip.Loop ? now % clip.Length : Math.Min(now, clip.Length);
            ApplyPose(a, p, clip, (float)local);
            // Set after the pose is written, so the step that reaches the end still writes the
            // final pose.
            p.Finished = !clip.Loop && now >= clip.Length;
        }
        // Comes after the pose, so the called methods see this frame's values. It stands outside
        // the Finished test, but event times do not exceed the length, so a finished state has
        // none left to pass.
        if (clip.Events.Length > 0)
        {
            FireEvents(a, p, clip, prev, now, version);
        }
    }

    private void ApplyPose(Animator a, AnimatorPlayback p, AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = p.Targets[i];
            if (target is null || target.IsDestroyed)
            {
                continue;
            }
            var track = tracks[i];
            if (track.IsDiscrete)
            {
                // Before the first key KeyAt gives -1, and the first key's value is used: with a
                // first key at 0.25, time 0.1 already writes key 0.
                int k = Math.Max(0, track.KeyAt(time));
                if (k == p.LastKeys[i])
                {
                    continue;
                }
                // Recorded before the write, so an unknown sprite id is logged when its key is
                // reached and not every frame.
                p.LastKeys[i] = k;
                ApplyDiscrete(a, track, k, target, p.Components[i]);
                continue;
            }
            var t = target.Transform;
            var v = track.FromCurrent ? track.Evaluate(time, p.Starts[i]) : track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = Masked(t.LocalPosition, v, track.AxisMask);
                    break;
                case AnimatedProperty.Rotation:
                    t.LocalEulerAngles = Masked(t.LocalEulerAngles, v, track.AxisMask);
                    break;
                case AnimatedProperty.Scale:
                    t.LocalScale = Masked(t.LocalScale, v, track.AxisMask);
                    break;
                case AnimatedProperty.Colour:
                    var colour = new Colour(v.X, v.Y, v.Z, v.W);
                    if (p.Components[i] is SpriteRenderer sr)
                    {
                        sr.color = colour;
                    }
                    else if (p.Components[i] is UI.Image img)
                    {
                        img.color = colour;
                    }
                    break;
            }
        }
    }

    private void ApplyDiscrete(Animator a, AnimationTrack track, int key, SceneObject target, Component? component)
    {
        switch (track.Property)
        {
            case AnimatedProperty.Active:
                target.SetActive(track.Values[key].X != 0f);
                break;
            case AnimatedProperty.Enabled when component != null && !component.IsDestroyed:
                component.Enabled = track.Values[key].X != 0f;
                break;
            case AnimatedProperty.Sprite when component != null:
                Sprite? sprite = null;
                var id = track.SpriteIds[key];
                // A null id is a real key that clears the sprite, unlike an unknown id, which
                // leaves it alone.
                if (id != null)
                {
                    sprite = spriteResolver?.Invoke(id);
                    if (sprite is null)
                    {
                        Log(a).Write($"animator on {a.Owner}: unknown sprite '{id}' ({track.Source})");
                        return;
                    }
                }
                if (component is SpriteRenderer sr)
                {
                    sr.sprite = sprite;
                }
                else if (component is UI.Image img)
                {
                    img.sprite = sprite;
                }
                break;
        }
    }

    /// <summary>
    /// Fires events later than prev and no later than now, so consecutive steps neither repeat nor
    /// miss one. Example: length 0.5, step 0.4 to 0.6, event at 0.05. Loop 0 puts it at 0.05,
    /// already passed; loop 1 puts it at 0.55, so it fires once.
    /// </summary>
    private void FireEvents(Animator a, AnimatorPlayback p, AnimationClip clip, double prev, double now, int version)
    {
        var events = clip.Events;
        double length = clip.Length;
        long firstLoop = 0;
        long lastLoop = 0;
        if (clip.Loop)
        {
            firstLoop = prev < 0 ? 0 : (long)Math.Floor(prev / length);
            // Events in loops past the cap are dropped, not caught up later, because the next step
            // starts from now.
            lastLoop = Math.Min((long)Math.Floor(now / length), firstLoop + MaxLoopsPerFrame);
        }
        for (long loop = firstLoop; loop <= lastLoop; loop++)
        {
            double offset = loop * length;
            for (int i = 0; i < events.Length; i++)
            {
                double at = events[i].Time + offset;
                if (at <= prev || at > now)
                {
                    continue;
                }
                Fire(a, clip, events[i]);
                // An event that switches state, or disables or destroys the animator, ends this step's events.
                if (p.Version != version || a.IsDestroyed || !a.IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Only the first live component, in component order, whose type has a fitting method gets the
    /// call.
    /// </summary>
    private void Fire(Animator a, AnimationClip clip, AnimationEvent ev)
    {
        Component? target = null;
        BoundCall? call = null;
        var comps = a.Owner.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            call = EventMethods.Find(c.GetType(), ev);
            if (call != null)
            {
                target = c;
                break;
            }
        }
        if (target is null || call is null)
        {
            // Once per animator and event: a looping state would otherwise repeat the line every loop.
            if ((a.Playback.Reported ??= []).Add(ev))
            {
                string near = EventMethods.NearMiss(comps.Where(c => !c.IsDestroyed).Select(c => c.GetType()), ev.Method);
                Log(a).Write(string.Create(CultureInfo.InvariantCulture,
                    $"animator on {a.Owner}: event {ev.Method}({ev.Kind.TypeName()}) at {ev.Time} s of state '{clip.Name}' found no component with that method ({ev.Source}){near}"));
            }
            return;
        }
        try
        {
            // A method that returns a routine has it started as a sequence on the component that
            // owns the method. An exception from either step is reported here, so the other
            // animators still advance this frame.
            if (call.Invoke(target) is { } routine)
            {
                target.StartSequence(routine);
            }
        }
        catch (Exception e)
        {
            (engine ?? a.Engine).Faults.Report(e, target, $"animation event {ev.Method}");
        }
    }

    /// <summary>
    /// With mask 3 only x and y come from the track, and z keeps whatever other code gave it.
    /// </summary>
    private static Vector3 Masked(Vector3 current, Vector4 v, byte mask) => new(
        (mask & 1) != 0 ? v.X : current.X,
        (mask & 2) != 0 ? v.Y : current.Y,
        (mask & 4) != 0 ? v.Z : current.Z);

    private Log Log(Animator a) => (engine ?? a.Engine).EngineLog;

    /// <summary>
    /// Must run after the frame's loop, since it moves entries. Order is kept: from A, null, C, the
    /// third entry moves to slot 1 and one trailing entry is cut.
    /// </summary>
    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }
        int w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a is null)
            {
                continue;
            }
            a.Playback.Slot = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }
}

/// <summary>What the animation system keeps per animator: the state playing and the bindings of its tracks.</summary>
internal sealed class AnimatorPlayback
{
    /// <summary>
    /// -1 while the animator is not in the system's list.
    /// </summary>
    public int Slot = -1;
    /// <summary>
    /// The controller lookup has been made, whether or not it found one.
    /// </summary>
    public bool Resolved;
    public AnimationController? Controller;
    public AnimationClip? Clip;
    /// <summary>
    /// Seconds since the state was entered, growing across loops and past the end of a state that
    /// plays once.
    /// </summary>
    public double Time;

    /// <summary>Just entered: events at time 0 are still to fire.</summary>
    public bool Fresh;
    /// <summary>
    /// Stops only the writing of poses; the time keeps running.
    /// </summary>
    public bool Finished;

    /// <summary>Bumped at each state entry, so an event that switches state ends the old state's events.</summary>
    public int Version;

    /// <summary>Events already reported as finding no method, so each is reported once.</summary>
    public HashSet<AnimationEvent>? Reported;

    /// <summary>
    /// Indexed by track, like the arrays below; null where the path led to no object, and such a
    /// track is skipped.
    /// </summary>
    public SceneObject?[] Targets = [];
    public Component?[] Components = [];
    public int[] LastKeys = [];

    /// <summary>Where each <c>from: current</c> track's object stood when the state was entered.</summary>
    public Vector4[] Starts = [];

    /// <summary>
    /// Growing discards the old contents, so the caller has to fill in the entries again, as Bind
    /// does.
    /// </summary>
    public void EnsureCapacity(int n)
    {
        if (Targets.Length >= n)
        {
            return;
        }
        Targets = new SceneObject?[n];
        Components = new Component?[n];
        LastKeys = new int[n];
        Starts = new Vector4[n];
    }
}
