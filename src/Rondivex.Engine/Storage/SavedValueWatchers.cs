namespace Rondivex.Engine;

/// <summary>
/// Who watches which saved value in one runtime. A write through <see cref="Preferences"/> tells the watchers of
/// its key; each reads the value again and is called only when what it reads changed, so a key's absent value
/// counts as its value. A watch lasts as long as the component that owns it. Calls run on the runtime's main
/// thread: a write from another thread hands them over to the next frame.
/// </summary>
public sealed class SavedValueWatchers
{
    readonly Runtime runtime;
    readonly Dictionary<string, List<Watch>> byKey = new(StringComparer.Ordinal);

    internal SavedValueWatchers(Runtime runtime) => this.runtime = runtime;

    sealed class Watch(Component owner, Func<bool> changed)
    {
        public readonly Component Owner = owner;
        /// <summary>Reads the value again; true when it differed and the watcher was told.</summary>
        public readonly Func<bool> Changed = changed;
    }

    /// <summary>
    /// Tells <paramref name="changed"/> of every change of the value <paramref name="read"/> reads from <paramref name="key"/>,
    /// until <paramref name="owner"/> is destroyed.
    /// </summary>
    internal void Add<T>(string key, Component owner, Func<T> read, Action<T> changed)
    {
        runtime.EnsureMainThread("watching a saved value");
        T last = read();
        if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new List<Watch>();
        // Watches of destroyed components go here too, not only when the key is written: a key written seldom
        // would otherwise keep every scene that ever watched it alive (each scene load adds its watchers).
        list.RemoveAll(static w => w.Owner.IsDestroyed);
        list.Add(new Watch(owner, () =>
        {
            T now = read();
            if (EqualityComparer<T>.Default.Equals(now, last)) return false;
            last = now;
            changed(now);
            return true;
        }));
    }

    /// <summary>How many watches of <paramref name="key"/> are kept.</summary>
    internal int WatchesOf(string key) => byKey.TryGetValue(key, out var list) ? list.Count : 0;

    /// <summary>The value under <paramref name="key"/> was written.</summary>
    internal void Written(string key)
    {
        if (!runtime.OnMainThread)
        {
            HandOver(key);
            return;
        }
        if (!byKey.TryGetValue(key, out var list)) return;
        // A watcher may write or watch in turn: walk a copy.
        foreach (var w in list.ToArray())
        {
            if (w.Owner.IsDestroyed) continue;
            try { w.Changed(); }
            catch (Exception e) { Log.Error($"{w.Owner}: watching saved value '{key}' failed: {e}"); }
        }
        list.RemoveAll(static w => w.Owner.IsDestroyed);
        if (list.Count == 0) byKey.Remove(key);
    }

    // The watch lists belong to the main thread: look at them there. A method of its own, so that a write on the main
    // thread (a count saved at every swallow) does not make the closure that only this hand-over needs.
    void HandOver(string key) => runtime.Post(() => Written(key));
}
