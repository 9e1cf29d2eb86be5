namespace Vexa.Engine;

/// <summary>
/// State one owner (a runtime, a preference store) keeps for code that has no scene object of its own: the
/// game's static records and lookups. One object per type, made on first use; reading it is an array index.
/// </summary>
public sealed class StateTable
{
    private static int _nextSlot = -1;
    // Room for every type known so far and more, so that a type first used in the middle of a race (a slot number
    // depends on what the whole process met first) does not grow the table then.
    private object?[] _slots = new object?[Math.Max(64, Volatile.Read(ref _nextSlot) + 17)];

    public T Get<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var slots = _slots;
        if (i < slots.Length && slots[i] is T t) return t;
        return Make<T>(i);
    }

    private T Make<T>(int i) where T : class, new()
    {
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        var t = new T();
        _slots[i] = t;
        return t;
    }

    // One slot number per type, shared by every table of the process.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _nextSlot);
    }
}
