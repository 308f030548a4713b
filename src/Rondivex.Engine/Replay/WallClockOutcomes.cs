using System.Collections.Concurrent;

namespace Rondivex.Engine;

/// <summary>
/// Results of work whose timing or result depends on the world outside the simulation (an ad loading, a web
/// request, a chance drawn on another thread) enter the game here, on the main thread, after the other posted
/// work of a frame. Each is named; a recording notes the name, the result and the frame it arrived on, and a
/// replay hands the recorded result to the same name on the same frame, whatever the outside world does meanwhile.
/// </summary>
public sealed class WallClockOutcomes
{
    readonly Dictionary<string, Action<string>> waiting = new();
    readonly ConcurrentQueue<(string name, string value, Action<string> apply)> arrived = new();
    readonly List<(string name, string value)> fed = new();
    readonly Queue<(string name, string value)> fedDecisions = new();

    internal WallClockOutcomes(MainThreadQueue queue) => Queue = queue;

    MainThreadQueue Queue { get; }

    /// <summary>Set while a recording is played back: live results are dropped and recorded ones arrive instead.</summary>
    public bool Replaying { get; internal set; }

    /// <summary>Told of every result and decision as it takes effect (the attempt recorder).</summary>
    internal Action<string, string, string>? Noted;

    /// <summary>
    /// Work named <paramref name="name"/> starts now (on the main thread); its result will be handed to
    /// <paramref name="apply"/> on the main thread. Returns the delivery, which any thread may call once.
    /// At most one piece of work per name is awaited at a time; a newer one takes the name over.
    /// </summary>
    public Action<string> Begin(string name, Action<string> apply)
    {
        waiting[name] = apply;
        return value =>
        {
            if (Replaying) return;
            arrived.Enqueue((name, value, apply));
            Queue.Post(static () => { });   // wakes a host that sleeps until something is posted
        };
    }

    /// <summary>
    /// A choice the main thread makes by chance or by the clock (whether an ad fails to show, say): live, it is
    /// drawn and noted; in a replay, the recorded choice is returned.
    /// </summary>
    public string Decide(string name, Func<string> draw)
    {
        if (Replaying)
        {
            if (fedDecisions.Count > 0 && fedDecisions.Peek().name == name) return fedDecisions.Dequeue().value;
            Log.Warning($"replay: no recorded choice '{name}' on this frame; drawing it");
            return draw();
        }
        string value = draw();
        Noted?.Invoke("decision", name, value);
        return value;
    }

    /// <summary>Hands over this frame's results: the live ones that arrived, or in a replay the recorded ones.</summary>
    internal void Drain()
    {
        if (Replaying)
        {
            foreach (var (name, value) in fed)
            {
                if (!waiting.Remove(name, out var apply)) { Log.Warning($"replay: nothing waits for '{name}'"); continue; }
                Run(name, value, apply);
            }
            fed.Clear();
            return;
        }
        for (int n = arrived.Count; n > 0 && arrived.TryDequeue(out var a); n--)
        {
            if (waiting.TryGetValue(a.name, out var current) && current == a.apply) waiting.Remove(a.name);
            Noted?.Invoke("outcome", a.name, a.value);
            Run(a.name, a.value, a.apply);
        }
    }

    static void Run(string name, string value, Action<string> apply)
    {
        try { apply(value); }
        catch (Exception e) { Log.Error($"outcome '{name}' failed: {e}"); }
    }

    /// <summary>The recorded results and choices of the next frame of a replay.</summary>
    internal void Feed(ReadOnlySpan<RecordedEvent> events)
    {
        if (fedDecisions.Count > 0) Log.Warning($"replay: {fedDecisions.Count} recorded choice(s) were never asked for");
        fedDecisions.Clear();
        foreach (var e in events)
        {
            if (e.Kind == "outcome") fed.Add((e.Name, e.Value));
            else fedDecisions.Enqueue((e.Name, e.Value));
        }
    }

    internal void ForgetWaiting() => waiting.Clear();
}
