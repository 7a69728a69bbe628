/*
 * Runs coroutine-style sequences and delayed method calls for components, driven by Tick. Start
 * runs a routine's first step at once and lists the entry only if it is still going; Tick then
 * makes the due delayed calls, advances the sequences whose wait is over and sweeps out the
 * finished ones. Stopping only sets an entry's Finished flag, and the sweep removes it later.
 * Entries return to a pool, where their generation number keeps old handles from touching the next
 * user.
 */
using System.Collections;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Platform.Scenes;

/// <summary>
/// Timed sequences and delayed calls. Both belong to a component and are dropped when it is destroyed.
/// They resume between frames, after the update pass; entries are pooled so steady state allocates nothing.
/// </summary>
public sealed class SequenceScheduler
{
    // A wait of n seconds must not miss its frame by float rounding at 60 Hz.
    private const double Slack = 1e-5;

    private readonly GameClock clock;
    private readonly FaultBarrier faults;
    private readonly Log engineLog;
    /// <summary>
    /// Each entry here counts once in its owner's runningSequences, from Start until Tick's sweep,
    /// even if it has been stopped in between.
    /// </summary>
    private readonly List<Entry> running = [];
    private readonly Stack<Entry> pool = new();
    private readonly List<DelayedCall> calls = [];

    internal SequenceScheduler(GameClock clock, FaultBarrier faults, Log engineLog)
    {
        this.clock = clock;
        this.faults = faults;
        this.engineLog = engineLog;
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var e in running)
            {
                // Stopped entries stay listed until the next sweep, so the list's own count could
                // be too high.
                if (!e.Finished)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public int PendingCallCount => calls.Count;

    internal sealed class Entry
    {
        public Component Owner = null!;
        public IEnumerator Routine = null!;
        public string? Name;
        /// <summary>
        /// Raised each time the entry is taken from the pool. A handle made at generation 3 stops
        /// matching once the entry is reused at 4, so its Stop cannot end the newer sequence.
        /// </summary>
        public int Generation;
        public bool Finished;
        public WaitKind Kind;
        /// <summary>
        /// A time on the game clock or the real clock, depending on Kind; the two must not be
        /// mixed. Frame waits use ResumeFrame instead.
        /// </summary>
        public double ResumeAt;
        public long ResumeFrame;
    }

    private struct DelayedCall
    {
        public Component Owner;
        public BoundCall Call;
        public double Due;
    }

    public SequenceHandle Start(Component owner, IEnumerator routine, string? name)
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Generation++;
        e.Owner = owner;
        e.Routine = routine;
        e.Name = name;
        e.Finished = false;
        var handle = new SequenceHandle(e);
        if (owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            engineLog.Write($"sequence {name ?? RoutineName(routine)} not started: {owner} is not active");
            e.Finished = true;
            Recycle(e);
            return handle;
        }
        // The first step runs inside this call, before the caller has its handle. A routine that
        // ends without yielding is recycled here and never enters the list or the owner's count.
        Advance(e);
        if (e.Finished)
        {
            Recycle(e);
        }
        else
        {
            running.Add(e);
            owner.runningSequences++;
        }
        return handle;
    }

    public SequenceHandle StartByName(Component owner, string methodName)
    {
        var bound = MethodBinder.BindSequence(owner.GetType(), methodName);
        if (bound.Call is not { } call)
        {
            engineLog.Write($"sequence '{methodName}' not started on '{owner.Owner.Path}': {bound.Refusal}");
            return default;
        }
        IEnumerator routine;
        try
        {
            // For an iterator method this only creates the routine; its body begins in Start. The
            // catch serves faults in making the routine, while Advance handles those in its steps.
            routine = call.Invoke(owner)!;
        }
        catch (Exception ex)
        {
            faults.Report(ex, owner, methodName);
            return default;
        }
        return Start(owner, routine, methodName);
    }

    public void StopByName(Component owner, string methodName)
    {
        if (owner.runningSequences == 0)
        {
            return;
        }
        foreach (var e in running)
        {
            if (e.Owner == owner && e.Name == methodName)
            {
                // Only flagged, not removed: a step may call this while Tick is walking the list
                // by index.
                e.Finished = true;
            }
        }
    }

    public void StopAll(Component owner)
    {
        // Called for every component a scene unload or a deactivation reaches; most have none running.
        if (owner.runningSequences == 0)
        {
            return;
        }
        foreach (var e in running)
        {
            if (e.Owner == owner)
            {
                e.Finished = true;
            }
        }
    }

    /// <summary>
    /// Binds now, so a bad name is logged at once rather than when the call falls due. The delay is
    /// in game time, and a negative one counts as 0. Even then the call waits for a pass over the
    /// due calls.
    /// </summary>
    public void Invoke(Component owner, string methodName, float delay)
    {
        var bound = MethodBinder.Bind(owner.GetType(), methodName, null);
        if (bound.Call is not { } call)
        {
            engineLog.Write($"delayed call '{methodName}' not made on '{owner.Owner.Path}': {bound.Refusal}");
            return;
        }
        calls.Add(new DelayedCall { Owner = owner, Call = call, Due = clock.Time + Math.Max(0f, delay) });
    }

    public void CancelInvokes(Component owner) => calls.RemoveAll(c => c.Owner == owner);

    /// <summary>Runs every delayed call that is due and resumes every sequence whose wait has passed.</summary>
    internal void Tick()
    {
        RunDueCalls();
        // Taken after the delayed calls, so sequences they start are checked in this pass. Those
        // started by a step below are appended past the count and wait for the next Tick.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var e = running[i];
            if (e.Finished || e.Owner.IsDestroyed)
            {
                e.Finished = true;
                continue;
            }
            if (!IsDue(e))
            {
                continue;
            }
            Advance(e);
        }
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var e = running[r];
            if (e.Finished)
            {
                // The count must drop before Recycle, which clears Owner.
                e.Owner.runningSequences--;
                Recycle(e);
            }
            else
            {
                running[w++] = e;
            }
        }
        running.RemoveRange(w, running.Count - w);
    }

    private void RunDueCalls()
    {
        if (calls.Count == 0)
        {
            return;
        }
        double now = clock.Time + Slack;
        // Calls scheduled by a call run no earlier than the next frame.
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = calls[i];
            // Only destruction drops a call: an inactive owner still gets its own, though Start
            // will refuse a sequence that the call returns.
            if (call.Due > now || call.Owner.IsDestroyed)
            {
                continue;
            }
            try
            {
                // A delayed call of a sequence method starts the sequence, as every call by name does.
                if (call.Call.Invoke(call.Owner) is { } routine)
                {
                    Start(call.Owner, routine, call.Call.Name);
                }
            }
            catch (Exception ex)
            {
                faults.Report(ex, call.Owner, call.Call.Name);
            }
        }
        int w = 0;
        for (int r = 0; r < calls.Count; r++)
        {
            var call = calls[r];
            // Uses the same time and count as the loop above, so that exactly the calls it dealt
            // with are dropped. With three calls of which the second is due and schedules another,
            // indexes 0, 2 and 3 are kept.
            bool done = r < count && (call.Due <= now || call.Owner.IsDestroyed);
            if (!done)
            {
                calls[w++] = call;
            }
        }
        calls.RemoveRange(w, calls.Count - w);
    }

    /// <summary>
    /// With the slack, a wait until 2.5 is over when the clock reads 2.499995.
    /// </summary>
    private bool IsDue(Entry e) => e.Kind switch
    {
        WaitKind.Frame => clock.FrameCount >= e.ResumeFrame,
        WaitKind.GameSeconds => clock.Time + Slack >= e.ResumeAt,
        _ => clock.RealTime + Slack >= e.ResumeAt,
    };

    private void Advance(Entry e)
    {
        bool more;
        try
        {
            more = e.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            faults.Report(ex, e.Owner, e.Name ?? RoutineName(e.Routine));
            more = false;
        }
        // Finished may have been set during the step by the routine stopping itself; what it
        // yielded is then ignored.
        if (!more || e.Finished)
        {
            e.Finished = true;
            return;
        }
        switch (e.Routine.Current)
        {
            case Wait { Kind: WaitKind.GameSeconds } w:
                e.Kind = WaitKind.GameSeconds;
                // Counted from the current time, not from the previous ResumeAt, so a late frame
                // pushes back the waits that follow.
                e.ResumeAt = clock.Time + w.Seconds_;
                break;
            case Wait { Kind: WaitKind.RealSeconds } w:
                e.Kind = WaitKind.RealSeconds;
                e.ResumeAt = clock.RealTime + w.Seconds_;
                break;
            // Anything else yielded, null or another IEnumerator included, waits one frame: at
            // frame 10 it resumes at 11. A yielded routine is not run.
            default:
                e.Kind = WaitKind.Frame;
                e.ResumeFrame = clock.FrameCount + 1;
                break;
        }
    }

    /// <summary>The method an iterator came from ("&lt;Steps&gt;d__5" is Steps), for messages only.</summary>
    private static string RoutineName(IEnumerator routine)
    {
        string n = routine.GetType().Name;
        // In the example '>' is at index 6, so characters 1 to 5 are taken. A name starting with
        // "<>" has nothing between the brackets and is returned whole.
        int close = n.IndexOf('>', StringComparison.Ordinal);
        return n.StartsWith('<') && close > 1 ? n[1..close] : n;
    }

    /// <summary>
    /// Drops the references so that the pool keeps no component or routine alive. Finished stays
    /// true, so old handles read as stopped even before reuse.
    /// </summary>
    private void Recycle(Entry e)
    {
        e.Owner = null!;
        e.Routine = null!;
        e.Name = null;
        pool.Push(e);
    }
}
