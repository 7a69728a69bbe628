using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tweens;

/// <summary>
/// The running tweens: one flat, reused array of plain structs, advanced by the game delta after the
/// update pass. A new tween of one kind on an object replaces that object's older tweens of the same kind
/// on the same axes, so replaying an animation (a helper enabled again mid-tween) starts cleanly instead of
/// fighting the old one; tweens on other axes or of other kinds run side by side. A tween waits (keeps its progress) while its object is inactive in the hierarchy, and is
/// dropped as soon as its object is destroyed, which also covers the object's scene being unloaded.
/// </summary>
public sealed partial class TweenSystem
{
    // A 0.6 s idle wobble swings about five times: lively without blurring.
    private const float ShakeSwingsPerSecond = 8f;

    // Frame deltas summed in floats fall a hair short: sixty 1/60 s steps must end a one-second tween.
    private const float LegEndSlack = 1e-4f;

    // A quarter of the swing still says "here, touch me" without the screen moving much.
    private const float ReducedReach = 0.25f;

    private Tween[] tweens = new Tween[64];
    private int count;

    /// <summary>
    /// The grown-ups' "reduce motion": shakes and the endless pulses, bobs and sways (looping tweens) swing
    /// a quarter as far, and a camera's pan takes a third of its time. Tweens that carry something somewhere
    /// run as before, so nothing that waits on a tween waits any longer.
    /// </summary>
    public bool ReduceMotion { get; set; }

    private const float ReducedCameraTime = 0.35f;

    private static bool IsCamera(SceneObject target) => target.GetComponent<Rendering.Camera>() != null;

    private static bool IsDecoration(TweenKind kind, TweenOptions options) =>
        kind == TweenKind.ShakeRotation || options.Loop != LoopType.none;

    /// <summary>Tweens held now, paused and waiting ones included (for diagnostics and benchmarks).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                if (IsAlive(in tweens[i]))
                {
                    n++;
                }
            }
            return n;
        }
    }

    private void Add(SceneObject target, TweenKind kind, AxisTarget to, TweenOptions options)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!float.IsFinite(options.Duration) || options.Duration < 0f)
        {
            target.Engine.EngineLog.Write(string.Create(CultureInfo.InvariantCulture,
                $"tween: {kind} on {target} refused: duration {options.Duration} s is not a number of seconds, zero or more"));
            return;
        }
        if (target.IsDestroyed)
        {
            return;
        }
        byte mask = MaskOf(kind, to);
        for (int i = 0; i < count; i++)
        {
            ref var old = ref tweens[i];
            if (old.Target == target && old.Kind == kind && (old.Mask & mask) != 0)
            {
                old.Dead = true;
            }
        }
        if (ReduceMotion && kind == TweenKind.Move && options.Loop == LoopType.none && IsCamera(target))
        {
            // A camera's pan is shortened: the scene gets there sooner and waits, so nothing that waits on
            // the step's own timings waits any longer, and the screen sweeps past less.
            options = options with { Duration = options.Duration * ReducedCameraTime };
        }
        var tw = new Tween
        {
            Target = target,
            Kind = kind,
            Options = options,
            DelayLeft = float.IsNaN(options.Delay) || options.Delay < 0f ? 0f : options.Delay,
            Mask = mask,
            Goal = new Vector3(to.X ?? 0f, to.Y ?? 0f, to.Z ?? 0f),
            Reach = ReduceMotion && IsDecoration(kind, options) ? ReducedReach : 1f,
        };
        if (options.From && kind != TweenKind.ShakeRotation)
        {
            // A from-tween shows the target at once, even while it waits out its delay.
            Begin(ref tw);
            (tw.Start, tw.End) = (tw.End, tw.Start);
            Write(ref tw, tw.Start);
        }
        if (options.Duration == 0f && tw.DelayLeft == 0f)
        {
            if (!tw.Started)
            {
                Begin(ref tw);
            }
            Finish(ref tw);
            return;
        }
        if (count == tweens.Length)
        {
            Array.Resize(ref tweens, tweens.Length * 2);
        }
        tweens[count++] = tw;
    }

    public void Pause(SceneObject target) => SetPaused(target, true);

    public void Resume(SceneObject target) => SetPaused(target, false);

    /// <summary>Ends every tween of the object where it stands: nothing snaps to a target or back.</summary>
    public void Stop(SceneObject target)
    {
        for (int i = 0; i < count; i++)
        {
            if (tweens[i].Target == target)
            {
                tweens[i].Dead = true;
            }
        }
    }

    /// <summary>Tweens of the object not yet finished or stopped, paused and delayed ones included.</summary>
    public int CountOf(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (tweens[i].Target == target && IsAlive(in tweens[i]))
            {
                n++;
            }
        }
        return n;
    }

    void IFrameSystem.AfterUpdate(Engine engine) => Advance(engine.Clock.DeltaTime);

    /// <summary>Moves every running tween on by <paramref name="delta"/> game seconds.</summary>
    internal void Advance(float delta)
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            ref var tw = ref tweens[r];
            if (IsAlive(in tw) && !Step(ref tw, delta))
            {
                if (w != r)
                {
                    tweens[w] = tw;
                }
                w++;
            }
        }
        // Clear the tail so finished tweens do not keep their objects reachable.
        Array.Clear(tweens, w, count - w);
        count = w;
    }

    private void SetPaused(SceneObject target, bool paused)
    {
        for (int i = 0; i < count; i++)
        {
            if (tweens[i].Target == target)
            {
                tweens[i].Paused = paused;
            }
        }
    }

    private static bool IsAlive(in Tween tw) => !tw.Dead && !tw.Target.IsDestroyed;

    /// <returns>True when the tween has ended.</returns>
    private static bool Step(ref Tween tw, float delta)
    {
        if (tw.Paused || !tw.Target.ActiveInHierarchy)
        {
            return false;
        }
        float dt = delta;
        if (tw.DelayLeft > 0f)
        {
            tw.DelayLeft -= dt;
            if (tw.DelayLeft > 0f)
            {
                return false;
            }
            dt = -tw.DelayLeft;
            tw.DelayLeft = 0f;
        }
        if (!tw.Started)
        {
            Begin(ref tw);
        }
        float duration = tw.Options.Duration;
        if (duration <= LegEndSlack)
        {
            Finish(ref tw);
            return true;
        }
        tw.LegTime += dt;
        while (tw.LegTime >= duration - LegEndSlack)
        {
            switch (tw.Options.Loop)
            {
                case LoopType.loop:
                    tw.LegTime = MathF.Max(0f, tw.LegTime - duration);
                    break;
                case LoopType.pingPong:
                    tw.LegTime = MathF.Max(0f, tw.LegTime - duration);
                    tw.Backwards = !tw.Backwards;
                    break;
                case LoopType.toAndFro when !tw.Backwards:
                    tw.LegTime = MathF.Max(0f, tw.LegTime - duration);
                    tw.Backwards = true;
                    break;
                default:
                    Finish(ref tw);
                    return true;
            }
        }
        Apply(ref tw, tw.LegTime / duration);
        return false;
    }

    /// <summary>Reads the start value and fills the axes the target leaves out with it.</summary>
    private static void Begin(ref Tween tw)
    {
        tw.Started = true;
        tw.Start = Read(ref tw);
        if (tw.Kind == TweenKind.ShakeRotation)
        {
            tw.End = tw.Start;
            return;
        }
        tw.End = new Vector3(
            (tw.Mask & 1) != 0 ? tw.Goal.X : tw.Start.X,
            (tw.Mask & 2) != 0 ? tw.Goal.Y : tw.Start.Y,
            (tw.Mask & 4) != 0 ? tw.Goal.Z : tw.Start.Z);
    }

    /// <summary>The last value of the last leg: the target, or the start again after a to-and-fro.</summary>
    private static void Finish(ref Tween tw)
    {
        tw.Dead = true;
        if (tw.Kind == TweenKind.ShakeRotation)
        {
            Write(ref tw, tw.Start);
            return;
        }
        tw.Backwards = tw.Options.Loop == LoopType.toAndFro;
        Apply(ref tw, 1f);
    }

    /// <param name="legProgress">0 to 1 through the current leg; a backward leg plays the curve in reverse.</param>
    private static void Apply(ref Tween tw, float legProgress)
    {
        if (tw.Kind == TweenKind.ShakeRotation)
        {
            // Every leg is a fresh shake that dies down to the start rotation: a wobble has no "backwards".
            float envelope = 1f - Easing.Evaluate(tw.Options.Ease, legProgress);
            float swings = MathF.Max(1f, MathF.Round(tw.Options.Duration * ShakeSwingsPerSecond));
            float wave = MathF.Sin(2f * MathF.PI * swings * legProgress);
            Write(ref tw, tw.Start + tw.Goal * (envelope * wave * tw.Reach));
            return;
        }
        float p = tw.Backwards ? 1f - legProgress : legProgress;
        float e = Easing.Evaluate(tw.Options.Ease, p);
        Write(ref tw, tw.Start + (tw.End - tw.Start) * (e * tw.Reach));
    }

    private static Vector3 Read(ref Tween tw)
    {
        var t = tw.Target.Transform;
        return tw.Kind switch
        {
            TweenKind.Move => tw.Options.Local ? t.LocalPosition : t.Position,
            TweenKind.Scale => t.LocalScale,
            TweenKind.Rotate => tw.Options.Local ? t.LocalEulerAngles : t.EulerAngles,
            _ => t.LocalEulerAngles,
        };
    }

    /// <summary>Writes only the axes the tween drives, so other code may own the rest.</summary>
    private static void Write(ref Tween tw, Vector3 value)
    {
        var current = Read(ref tw);
        var v = new Vector3(
            (tw.Mask & 1) != 0 ? value.X : current.X,
            (tw.Mask & 2) != 0 ? value.Y : current.Y,
            (tw.Mask & 4) != 0 ? value.Z : current.Z);
        if (v == current)
        {
            return;
        }
        var t = tw.Target.Transform;
        switch (tw.Kind)
        {
            case TweenKind.Move when tw.Options.Local:
                t.LocalPosition = v;
                break;
            case TweenKind.Move:
                t.Position = v;
                break;
            case TweenKind.Scale:
                t.LocalScale = v;
                break;
            case TweenKind.Rotate when !tw.Options.Local:
                t.EulerAngles = v;
                break;
            default:
                t.LocalEulerAngles = v;
                break;
        }
    }

    private static byte MaskOf(TweenKind kind, AxisTarget to)
    {
        if (kind == TweenKind.ShakeRotation)
        {
            return (byte)((to.X is { } x && x != 0f ? 1 : 0) | (to.Y is { } y && y != 0f ? 2 : 0) | (to.Z is { } z && z != 0f ? 4 : 0));
        }
        return (byte)((to.X.HasValue ? 1 : 0) | (to.Y.HasValue ? 2 : 0) | (to.Z.HasValue ? 4 : 0));
    }

    private struct Tween
    {
        public SceneObject Target;
        public TweenKind Kind;
        public TweenOptions Options;
        public float DelayLeft;
        public float LegTime;
        public byte Mask;
        public bool Started;
        public bool Backwards;
        public bool Paused;
        public bool Dead;

        /// <summary>The target as given (the shake amount for a shake); only masked axes count.</summary>
        public Vector3 Goal;
        public Vector3 Start;
        public Vector3 End;

        /// <summary>How much of its swing the tween makes: less than 1 for decoration while motion is reduced.</summary>
        public float Reach;
    }
}
