using System.Numerics;

namespace TinyOven.Platform.Input;

/// <summary>
/// What the pointer did since the pointer system last read it, in the order it happened, each with its own
/// position. The window feeds it from the system's events; scripts and other input sources (keys that
/// stand in for a finger) feed it too; <see cref="PointerSystem"/> consumes it at the start of a frame.
/// Nothing is dropped: moves in a row fold into the last of them (between two presses or releases only
/// where the pointer went matters), presses and releases are kept one by one.
/// </summary>
public sealed class PointerQueue
{
    // A ring that grows when full: it stays at its size once play has reached it, so feeding it allocates nothing.
    private PointerEvent[] ring = new PointerEvent[64];
    private int head;

    public int Count { get; private set; }

    public void Move(Vector2 position) => Add(new PointerEvent(PointerEventKind.Move, position));

    public void Press(Vector2 position) => Add(new PointerEvent(PointerEventKind.Press, position));

    public void Release(Vector2 position) => Add(new PointerEvent(PointerEventKind.Release, position));

    /// <summary>A press and its release at one place, as a quick touch gives them.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release(position);
    }

    public void Add(PointerEvent e)
    {
        if (e.Kind == PointerEventKind.Move && Count > 0 && ring[Slot(Count - 1)].Kind == PointerEventKind.Move)
        {
            ring[Slot(Count - 1)] = e;
            return;
        }
        if (Count == ring.Length)
        {
            var bigger = new PointerEvent[ring.Length * 2];
            for (int i = 0; i < Count; i++)
            {
                bigger[i] = ring[Slot(i)];
            }
            ring = bigger;
            head = 0;
        }
        ring[Slot(Count)] = e;
        Count++;
    }

    public bool TryPeek(out PointerEvent e)
    {
        e = Count > 0 ? ring[head] : default;
        return Count > 0;
    }

    public bool TryTake(out PointerEvent e)
    {
        if (!TryPeek(out e))
        {
            return false;
        }
        head = Slot(1);
        Count--;
        return true;
    }

    public void Clear()
    {
        head = 0;
        Count = 0;
    }

    private int Slot(int i) => (head + i) % ring.Length;
}
