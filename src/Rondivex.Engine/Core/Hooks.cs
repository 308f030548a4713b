using System.Collections.Concurrent;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>Which of the frame-loop methods a component type overrides, so that only those are called.</summary>
internal static class Hooks
{
    public const int Update = 0, PhysicsStep = 1, AfterFrame = 2;
    static readonly ConcurrentDictionary<Type, bool[]> Cache = new();

    public static bool[] For(Type type) => Cache.GetOrAdd(type, t => new[]
    {
        Overrides(t, nameof(Component.OnUpdate)),
        Overrides(t, nameof(Component.OnPhysicsStep)),
        Overrides(t, nameof(Component.OnAfterFrame)),
    });

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// A list of components that is safe to change while it is being walked: removal leaves a hole that is
/// closed after the walk, and additions made during a walk wait for the next one.
/// </summary>
internal sealed class DispatchList(int hook)
{
    readonly List<Component?> items = new();
    bool holes;

    public int Count => items.Count;

    public void Add(Component c)
    {
        if (c.Slots[hook] >= 0) return;
        c.Slots[hook] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.Slots[hook];
        if (i < 0) return;
        items[i] = null;
        c.Slots[hook] = -1;
        holes = true;
    }

    public void ForEach(Action<Component> call)
    {
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.Started) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c}: {e}"); }
        }
        Compact();
    }

    void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c == null) continue;
            c.Slots[hook] = w;
            items[w++] = c;
        }
        items.RemoveRange(w, items.Count - w);
        holes = false;
    }
}

/// <summary>
/// A subsystem stepped by the runtime (physics, tweens, camera shakes, particles, audio). Each method is
/// called at its moment of the frame; all run on the main thread.
/// </summary>
public interface IRuntimeSystem
{
    /// <summary>Start of a frame, before the physics steps.</summary>
    void BeforeFrame() { }

    /// <summary>One physics step of <paramref name="step"/> seconds, after the components' physics-step calls.</summary>
    void PhysicsStep(float step) { }

    /// <summary>After the components' per-frame calls and the routines, with the scaled frame time.</summary>
    void Update(float delta) { }

    /// <summary>After the components' after-frame calls.</summary>
    void AfterFrame() { }

    /// <summary>An object left the world for good.</summary>
    void ObjectDestroyed(SceneObject obj) { }

    /// <summary>The current scene is being replaced.</summary>
    void SceneUnloading() { }

    /// <summary>The old scene is gone and <paramref name="name"/> is about to enter the world (nothing of it is created yet).</summary>
    void SceneEntering(string name) { }

    /// <summary>The app went to the background or under a full-screen overlay (true), or came back (false).</summary>
    void AppPause(bool paused) { }

    /// <summary>Keeps running while an overlay has the app to itself (the interface's input, sound output).</summary>
    bool RunsUnderOverlay => false;
}
