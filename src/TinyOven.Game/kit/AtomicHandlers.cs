using System.Threading;

/// <summary>
/// Subscribe and unsubscribe for the pointer components' parameterless events. The handler list is
/// immutable; a change builds a new one and swaps it in with a compare-and-swap, retried until no other
/// caller got in between, so concurrent subscribers never lose each other's handlers.
/// </summary>
internal static class AtomicHandlers
{
    public static void Add(ref Action? field, Action? handler)
    {
        Action? seen = Volatile.Read(ref field);
        while (true)
        {
            var wanted = (Action?)Delegate.Combine(seen, handler);
            var actual = Interlocked.CompareExchange(ref field, wanted, seen);
            if (ReferenceEquals(actual, seen))
            {
                return;
            }
            seen = actual;
        }
    }

    public static void Remove(ref Action? field, Action? handler)
    {
        Action? seen = Volatile.Read(ref field);
        while (true)
        {
            var wanted = (Action?)Delegate.Remove(seen, handler);
            var actual = Interlocked.CompareExchange(ref field, wanted, seen);
            if (ReferenceEquals(actual, seen))
            {
                return;
            }
            seen = actual;
        }
    }
}
