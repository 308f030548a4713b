namespace Rondivex.Engine;

/// <summary>
/// Advances the tweens of a runtime once per frame, after the components' per-frame calls, by the scaled
/// frame time. A tween belongs to the object it moves: destroying that object ends it and its calls.
/// </summary>
internal sealed class TweenSystem(Runtime runtime) : IRuntimeSystem
{
    readonly List<Tweener> tweens = new();
    readonly List<Tweener> frame = new();

    public static TweenSystem For(Runtime runtime) => runtime.GetSystem<TweenSystem>() ?? runtime.AddSystem(new TweenSystem(runtime));

    public int Count => tweens.Count(t => t.IsRunning);

    public Tweener Add(TweenKind kind, SceneObject target, TweenRequest request)
    {
        var tween = new Tweener(kind, target, request, runtime.FrameCount);
        Begin(tween);
        return tween;
    }

    public void Restart(Tweener tween)
    {
        tween.Reset(runtime.FrameCount);
        Begin(tween);
    }

    void Begin(Tweener tween)
    {
        foreach (var other in tweens)
            if (other != tween && other.Target == tween.Target && other.Channel == tween.Channel) other.Stop();
        if (tween.Listed) return;
        tween.Listed = true;
        tweens.Add(tween);
    }

    public void Stop(SceneObject target)
    {
        foreach (var t in tweens)
            if (t.Target == target) t.Stop();
    }

    public int CountOn(SceneObject target) => tweens.Count(t => t.IsRunning && t.Target == target);

    public void Update(float delta)
    {
        frame.Clear();
        frame.AddRange(tweens);
        long now = runtime.FrameCount;
        foreach (var t in frame)
        {
            if (t.Target.PendingDestroy) t.Stop(); // asked to be destroyed: its tweens end now, not at the frame's end
            if (!t.IsRunning || t.CreatedFrame >= now || !t.Target.ActiveInHierarchy) continue;
            try { t.Advance(delta); }
            catch (Exception e)
            {
                t.Stop();
                Log.Error($"{t.Kind} of '{t.Target.Path}' failed and was stopped: {e}");
            }
        }
        tweens.RemoveAll(static t =>
        {
            if (t.IsRunning) return false;
            t.Listed = false;
            return true;
        });
    }

    public void ObjectDestroyed(SceneObject obj)
    {
        foreach (var t in tweens)
            if (t.Target == obj) t.Stop();
    }
}
