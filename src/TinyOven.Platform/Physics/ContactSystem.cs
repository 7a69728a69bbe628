using System.Runtime.InteropServices;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Physics;

/// <summary>
/// Finds colliders that begin to overlap a trigger and tells the trigger's object, once per beginning:
/// its live components get OnContact(entering collider). Runs after the frame's updates and sequences, so
/// a drag's move of this frame is seen this frame.
///
/// Choices:
///   - When both colliders are triggers, each one's object gets a contact naming the other.
///   - Two non-triggers never make a contact; colliders on the same object never touch each other.
///   - Touching edges count as overlap.
///   - A collider that is disabled, deactivated or destroyed leaves the overlap set silently; enabled
///     again while still overlapping, it begins anew and makes a new contact.
///   - Contacts of one frame are delivered ordered by the trigger's enable serial, then the entering
///     collider's, so a run replays identically.
/// Broad phase: sort and sweep on x over the boxes' bounding intervals; exact test: separating axes.
/// </summary>
public sealed class ContactSystem : IFrameSystem
{
    private Entry[] entries = new Entry[64];
    private float[] sortKeys = new float[64];
    private int[] order = new int[64];
    private int used;
    private HashSet<long> previous = [];
    private HashSet<long> current = [];
    private readonly List<Contact> fresh = [];

    /// <summary>Pairs overlapping after the last pass (both directions for two triggers).</summary>
    public int OverlapCount => previous.Count;

    public void AfterUpdate(Engine engine)
    {
        int n = Gather(engine.Colliders);
        // Sorting plain keys with an index alongside is several times faster than sorting the entries.
        Array.Sort(sortKeys, order, 0, n);
        current.Clear();
        fresh.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref entries[order[i]];
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var b = ref entries[order[j]];
                if (b.MinX > a.MaxX)
                {
                    break;
                }
                if (!(a.Trigger || b.Trigger) || b.MinY > a.MaxY || a.MinY > b.MaxY
                    || a.Collider.Owner == b.Collider.Owner || !WorldBox.Overlap(a.Box, b.Box))
                {
                    continue;
                }
                if (b.Trigger)
                {
                    Track(b.Collider, a.Collider);
                }
                if (a.Trigger)
                {
                    Track(a.Collider, b.Collider);
                }
            }
        }
        (previous, current) = (current, previous);
        if (fresh.Count == 0)
        {
            return;
        }
        SortBySerials(CollectionsMarshal.AsSpan(fresh));
        for (int i = 0; i < fresh.Count; i++)
        {
            Deliver(engine, fresh[i].Trigger, fresh[i].Entering);
        }
        fresh.Clear();
    }

    private int Gather(ColliderSet set)
    {
        if (entries.Length < set.Count)
        {
            entries = new Entry[Math.Max(set.Count, entries.Length * 2)];
            sortKeys = new float[entries.Length];
            order = new int[entries.Length];
            used = 0;
        }
        int n = 0;
        for (int i = 0; i < set.Count; i++)
        {
            var c = set[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            var box = WorldBox.Of(c);
            var ext = box.Extent;
            sortKeys[n] = box.Center.X - ext.X;
            order[n] = n;
            entries[n++] = new Entry
            {
                Collider = c,
                Box = box,
                Trigger = c.isTrigger,
                MinX = box.Center.X - ext.X,
                MaxX = box.Center.X + ext.X,
                MinY = box.Center.Y - ext.Y,
                MaxY = box.Center.Y + ext.Y,
            };
        }
        // Drop references to colliders that left, so a destroyed scene can be collected.
        if (used > n)
        {
            Array.Clear(entries, n, used - n);
        }
        used = n;
        return n;
    }

    private void Track(BoxCollider trigger, BoxCollider entering)
    {
        long key = ((long)trigger.serial << 32) | (uint)entering.serial;
        if (current.Add(key) && !previous.Contains(key))
        {
            fresh.Add(new Contact(trigger, entering));
        }
    }

    private static void Deliver(Engine engine, BoxCollider trigger, BoxCollider entering)
    {
        var comps = trigger.Owner.Components;
        int count = comps.Count;
        for (int k = 0; k < count && k < comps.Count; k++)
        {
            // An earlier contact's handler may have switched either side off or destroyed it.
            if (trigger.IsDestroyed || !trigger.IsActiveAndEnabled || entering.IsDestroyed || !entering.IsActiveAndEnabled)
            {
                return;
            }
            var c = comps[k];
            if (c is not IContactReceiver receiver || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                receiver.OnContact(entering);
            }
            catch (Exception e)
            {
                engine.Faults.Report(e, c, nameof(IContactReceiver.OnContact));
            }
        }
    }

    private struct Entry
    {
        public BoxCollider Collider;
        public WorldBox Box;
        public bool Trigger;
        public float MinX, MaxX, MinY, MaxY;
    }

    private readonly record struct Contact(BoxCollider Trigger, BoxCollider Entering);

    // A frame begins few contacts; an insertion sort needs no comparer object (sorting through one boxes it).
    private static void SortBySerials(Span<Contact> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && Before(item, items[j]))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static bool Before(Contact x, Contact y) =>
        x.Trigger.serial != y.Trigger.serial ? x.Trigger.serial < y.Trigger.serial : x.Entering.serial < y.Entering.serial;
}
