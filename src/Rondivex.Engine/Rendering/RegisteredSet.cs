namespace Rondivex.Engine;

/// <summary>
/// Items in the order they were added, with constant-time add and remove: removal leaves a hole that is
/// closed the next time the items are read, or by the removal that makes the holes outnumber the live
/// items, so a run without a window (where nothing reads the lists) does not grow. Scenes enable and
/// disable hundreds of renderers at once.
/// </summary>
internal sealed class RegisteredSet<T> where T : class
{
    // Below this many holes closing them costs more than keeping them.
    const int HolesKeptAtLeast = 32;

    readonly List<T?> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);
    readonly List<T> view = new();
    int holes;
    bool dirty;

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
        dirty = true;
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        items[i] = null;
        holes++;
        dirty = true;
        // Amortised: each compaction closes more holes than there are live items to move.
        if (holes > HolesKeptAtLeast && holes > index.Count) CloseHoles();
    }

    public int Count => index.Count;

    /// <summary>Slots held, live items and holes not yet closed.</summary>
    internal int Slots => items.Count;

    /// <summary>The live items in order; the list is reused, so read it before the next change.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            if (!dirty) return view;
            CloseHoles();
            view.Clear();
            foreach (var it in items) view.Add(it!);
            dirty = false;
            return view;
        }
    }

    void CloseHoles()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var it = items[r];
            if (it == null) continue;
            items[w] = it;
            index[it] = w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
