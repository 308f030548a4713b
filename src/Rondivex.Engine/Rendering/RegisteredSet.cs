namespace Rondivex.Engine;

/// <summary>
/// Items in the order they were added, with constant-time add and remove: removal leaves a hole that is
/// closed the next time the items are read. Scenes enable and disable hundreds of renderers at once.
/// </summary>
internal sealed class RegisteredSet<T> where T : class
{
    readonly List<T?> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);
    readonly List<T> view = new();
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
        dirty = true;
    }

    public int Count => index.Count;

    /// <summary>The live items in order; the list is reused, so read it before the next change.</summary>
    public IReadOnlyList<T> Items
    {
        get
        {
            if (!dirty) return view;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var it = items[r];
                if (it == null) continue;
                items[w] = it;
                index[it] = w++;
            }
            items.RemoveRange(w, items.Count - w);
            view.Clear();
            foreach (var it in items) view.Add(it!);
            dirty = false;
            return view;
        }
    }
}
