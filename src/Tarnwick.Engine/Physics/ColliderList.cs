namespace Tarnwick.Engine;

/// <summary>
/// A growable list of colliders kept in structs. Colliders come in several classes, so storing
/// one in a plain <see cref="Collider"/> array costs a type check per store; the lists every
/// moved collider passes through each frame do without it.
/// </summary>
internal sealed class ColliderList
{
    private struct Slot
    {
        public Collider collider;
    }

    private Slot[] slots = new Slot[64];

    public int Count { get; private set; }

    public Collider this[int index]
    {
        get => slots[index].collider;
        set => slots[index].collider = value;
    }

    public void Add(Collider c)
    {
        if (Count == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        slots[Count++].collider = c;
    }

    /// <summary>Keeps the first <paramref name="count"/> colliders and lets go of the rest.</summary>
    public void Truncate(int count)
    {
        Array.Clear(slots, count, Count - count);
        Count = count;
    }

    public void Clear() => Truncate(0);
}
