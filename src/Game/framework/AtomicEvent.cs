/*
 * Lets several threads change one handler field without losing each other's updates, because
 * delegates are immutable and each attempt swaps in a new one.
 */
namespace Game;

/// <summary>Lock-free add and remove on a delegate field: a compare-and-swap retry loop.</summary>
public static class AtomicEvent
{
    public static void Subscribe<T>(ref T? field, T handler) where T : Delegate
    {
        T? current = field, seen;
        do
        {
            // If another thread changed the field first, current now holds its delegate, so this
            // pass builds on that.
            seen = current;
            current = Interlocked.CompareExchange(ref field, (T?)Delegate.Combine(seen, handler), seen);
        } while (!ReferenceEquals(current, seen));
    }

    /// <summary>
    /// Takes out only the last match; an absent handler changes nothing, and removing the sole
    /// handler leaves null.
    /// </summary>
    public static void Unsubscribe<T>(ref T? field, T handler) where T : Delegate
    {
        T? current = field, seen;
        do
        {
            seen = current;
            current = Interlocked.CompareExchange(ref field, (T?)Delegate.Remove(seen, handler), seen);
        } while (!ReferenceEquals(current, seen));
    }
}
