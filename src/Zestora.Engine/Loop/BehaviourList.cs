namespace Zestora.Engine;

/// <summary>
/// Behaviours in the order they were enabled, each knowing its own slot, so leaving the list is one
/// store. A walk goes over a copy, which closes the holes first: what is enabled during the walk
/// waits for the next one, and what leaves is skipped by the caller's own checks.
/// </summary>
internal sealed class BehaviourList
{
    public const int Enabled = 0;
    public const int Updating = 1;
    public const int FixedUpdating = 2;

    private readonly List<Behaviour?> items = new();
    private readonly int which;
    private Behaviour?[] buffer = new Behaviour?[64];
    private int holes;

    public BehaviourList(int which) => this.which = which;

    public int Count => items.Count - holes;

    public void Add(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot < 0)
        {
            slot = items.Count;
            items.Add(b);
        }
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot >= 0)
        {
            items[slot] = null;
            slot = -1;
            holes++;
        }
    }

    /// <summary>Copies the members into the buffer it returns; the caller clears what it takes.</summary>
    public int Snapshot(out Behaviour?[] copy)
    {
        if (holes > 0)
        {
            var w = 0;
            for (var r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if (b is null)
                {
                    continue;
                }

                SlotOf(b) = w;
                items[w++] = b;
            }

            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }

        var count = items.Count;
        if (buffer.Length < count)
        {
            buffer = new Behaviour?[Math.Max(count, buffer.Length * 2)];
        }

        items.CopyTo(buffer);
        copy = buffer;
        return count;
    }

    private ref int SlotOf(Behaviour b)
    {
        switch (which)
        {
            case Updating:
                return ref b.updateSlot;
            case FixedUpdating:
                return ref b.fixedSlot;
            default:
                return ref b.enabledSlot;
        }
    }
}
