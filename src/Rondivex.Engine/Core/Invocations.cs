/*
 * Calls component methods by name once their game time comes. Add appends an entry, and Run,
 * walking the list in order, passes each due one to the message dispatcher. Cancelling only marks
 * entries; Run drops the marked ones after its walk, so a called method may cancel without
 * shifting the list.
 */
namespace Rondivex.Engine;

/// <summary>
/// Delayed and repeating calls of a component's method by name, in game time. They end with their
/// component's destruction or their object's deactivation, like routines.
/// </summary>
public sealed class InvocationScheduler
{
    sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public double Due;
        /// <summary>
        /// Zero or less means a single call.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    readonly Runtime runtime;
    readonly List<Entry> entries = new();

    internal InvocationScheduler(Runtime runtime) => this.runtime = runtime;

    internal void Add(Component target, string method, float delay, float interval)
    {
        runtime.EnsureMainThread("scheduling an invocation");
        if (!target.Object.ActiveInHierarchy)
        {
            Log.Error($"{target}: invocation of '{method}' ignored, because the object is inactive");
            return;
        }
        entries.Add(new Entry { Target = target, Method = method, Due = runtime.GameTime + Math.Max(0f, delay), Interval = interval });
    }

    /// <summary>
    /// A null method matches all of the component's entries.
    /// </summary>
    internal void Cancel(Component target, string? method)
    {
        foreach (var e in entries)
            if (e.Target == target && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsPending(Component target, string? method) =>
        entries.Any(e => !e.Cancelled && e.Target == target && (method == null || e.Method == method));

    internal void CancelAllOn(SceneObject obj)
    {
        foreach (var e in entries)
            if (e.Target.Object == obj) e.Cancelled = true;
    }

    internal void Run()
    {
        // Entries added while running wait for the next frame even when already due.
        int count = entries.Count;
        // Walked by index because a called method may add entries, which would break a foreach.
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) continue;
            if (e.Target.IsDestroyed || !e.Target.Object.ActiveInHierarchy) { e.Cancelled = true; continue; }
            if (runtime.GameTime < e.Due) continue;
            // Settled before the call, so a one-shot method already sees itself as not pending.
            // Repeats count from the previous due time: due 1.0, interval 0.5, run at 1.7 gives
            // one call now and the next Run makes the 1.5 one.
            if (e.Interval > 0) e.Due += e.Interval;
            else e.Cancelled = true;
            MessageDispatcher.InvokeOn(e.Target, e.Method, null, false, reportMissing: true);
        }
        entries.RemoveAll(e => e.Cancelled);
    }
}
