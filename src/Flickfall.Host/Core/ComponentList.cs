namespace Flickfall.Host.Core;

/// <summary>
/// Components in creation order (each added as it registers, so in rising creation index) whose removal costs no
/// walk of the list: the entry is found by its creation index and left as a hole, and the holes are closed all at
/// once when they come to a quarter of the list, so a removal costs a constant amount on average however large
/// the crowd, and the list holds at most a third more slots than live components (it grows no more than the crowd
/// does). A walk reads <see cref="Count"/> slots; <see cref="At"/> is null at a hole. A pooled component that came
/// back under a new creation index is not the one its old entry named: that entry reads as a hole too.
/// A list is never taken from inside a walk of itself (the scene's lists lose components at the end of the
/// frame), except through <see cref="TakeOffAt"/>, which leaves closing the holes to after the walk: closing them
/// never moves an entry under a walker.
/// </summary>
internal sealed class ComponentList<T>
    where T : Component
{
    private const int MinimumHolesToClose = 32;

    private Entry[] entries = new Entry[16];
    private int holes;

    /// <summary>Slots to walk, holes included.</summary>
    public int Count { get; private set; }

    /// <summary>The component in a slot; null where it left (or left and came back as a new one).</summary>
    public T? At(int slot)
    {
        var entry = entries[slot];
        return entry.Component != null && entry.Component.CreationIndex == entry.Index ? entry.Component : null;
    }

    /// <summary>Components listed and still there.</summary>
    public int LiveCount => Count - holes;

    /// <summary>
    /// Lists a component in its place by creation index: at the end as components register, further in for one
    /// that is listed again (a list of those live now).
    /// </summary>
    public void Add(T component)
    {
        var index = component.CreationIndex;
        if (Count == 0 || entries[Count - 1].Index < index)
        {
            GrowIfFull();
            entries[Count++] = new Entry(component, index);
            return;
        }

        var at = FirstAtOrAfter(index);
        if (at < Count && entries[at].Index == index && entries[at].Component == null)
        {
            entries[at] = new Entry(component, index);   // back into the hole it left
            holes--;
            return;
        }

        GrowIfFull();
        Array.Copy(entries, at, entries, at + 1, Count - at);
        entries[at] = new Entry(component, index);
        Count++;
    }

    /// <summary>Takes a component off (before its creation index is reset); false when it was not listed.</summary>
    public bool Remove(T component)
    {
        var slot = FirstAtOrAfter(component.CreationIndex);
        if (slot >= Count || !ReferenceEquals(entries[slot].Component, component))
        {
            return false;
        }

        TakeOffAt(slot);
        CloseHolesIfSparse();
        return true;
    }

    /// <summary>Whether a component is listed.</summary>
    public bool Contains(T component)
    {
        var slot = FirstAtOrAfter(component.CreationIndex);
        return slot < Count && ReferenceEquals(entries[slot].Component, component);
    }

    /// <summary>
    /// Takes the component in a slot off during a walk of this list: the hole stays open until
    /// <see cref="CloseHolesIfSparse"/>, after the walk.
    /// </summary>
    public void TakeOffAt(int slot)
    {
        if (entries[slot].Component != null)
        {
            entries[slot] = new Entry(null, entries[slot].Index);
            holes++;
        }
    }

    /// <summary>Closes the holes once they come to a quarter of the list.</summary>
    public void CloseHolesIfSparse()
    {
        if (holes >= MinimumHolesToClose && holes * 4 >= Count)
        {
            CloseHoles();
        }
    }

    /// <summary>Closes every hole now, keeping the order.</summary>
    public void CloseHoles()
    {
        var write = 0;
        for (var read = 0; read < Count; read++)
        {
            if (At(read) != null)
            {
                entries[write++] = entries[read];
            }
        }

        Array.Clear(entries, write, Count - write);
        Count = write;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(entries, 0, Count);
        Count = 0;
        holes = 0;
    }

    private void GrowIfFull()
    {
        if (Count == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }
    }

    /// <summary>The first slot whose creation index is at or past the one given, by halving (holes keep theirs).</summary>
    private int FirstAtOrAfter(long index)
    {
        var low = 0;
        var high = Count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (entries[middle].Index < index)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private readonly record struct Entry(T? Component, long Index);
}
