namespace Rondivex.Engine;

/// <summary>
/// The components that get calls every frame: one list per kind of call (per frame, per physics step, after the
/// frame), and those waiting for their first frame. The life cycle puts a component on and takes it off; the
/// frame step walks them.
/// </summary>
internal sealed class FrameLists
{
    internal readonly DispatchList Update = new(Hooks.Update);
    internal readonly DispatchList Physics = new(Hooks.PhysicsStep);
    internal readonly DispatchList AfterFrame = new(Hooks.AfterFrame);
    readonly List<Component> pendingStart = new();
    // Copies lent to one pass at a time: the first-frame calls run several times a frame and may nest.
    readonly Stack<List<Component>> spareBatches = new();

    /// <summary>A running component joins the lists of the calls it has, and waits for its first frame if it has had none.</summary>
    internal void Add(Component c)
    {
        var hooks = Hooks.For(c.GetType());
        if (hooks[Hooks.Update]) Update.Add(c);
        if (hooks[Hooks.PhysicsStep]) Physics.Add(c);
        if (hooks[Hooks.AfterFrame]) AfterFrame.Add(c);
        if (!c.Started) pendingStart.Add(c);
    }

    internal void Remove(Component c)
    {
        Update.Remove(c);
        Physics.Remove(c);
        AfterFrame.Remove(c);
    }

    /// <summary>First-frame calls of the components waiting for them (under <paramref name="only"/> when given).</summary>
    internal void RunPendingStarts(SceneObject? only = null)
    {
        if (pendingStart.Count == 0) return;
        // A copy: a component switched off before its first frame waits here, and a first-frame call may add more.
        var batch = spareBatches.Count > 0 ? spareBatches.Pop() : new List<Component>();
        batch.AddRange(pendingStart);
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (only != null && !c.Object.IsUnder(only)) continue;
            c.Started = true;
            try { c.OnStart(); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        batch.Clear();
        spareBatches.Push(batch);
        pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }
}
