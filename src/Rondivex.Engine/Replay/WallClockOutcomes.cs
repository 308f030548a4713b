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
    /// <summary>A piece of work waiting for its result, with the scene it was begun in.</summary>
    sealed class Work(Action<string> apply, int scene)
    {
        public readonly Action<string> Apply = apply;
        public readonly int Scene = scene;
    }

    // Every piece of work still waiting, per name, in the order begun. Several of one name may wait at once
    // (a probe asked again before the first answered); each gets its own answer.
    readonly Dictionary<string, List<Work>> waiting = new();
    readonly ConcurrentQueue<(string name, string value, Work work)> arrived = new();
    readonly List<(string kind, string name, string value)> fed = new();
    readonly Queue<(string name, string value)> fedDecisions = new();

    // Counts scene loads: the answer to work begun before the scene now running belongs to what was there then.
    int scene;
    bool beginningEarlier;

    /// <summary>Recorded kind of a result of this scene's work (followed by ":N" for the N-th of its name that waited then).</summary>
    internal const string OutcomeKind = "outcome";

    /// <summary>Recorded kind of a result of work begun before the scene was entered.</summary>
    internal const string EarlierKind = "earlier";

    internal WallClockOutcomes(MainThreadQueue queue) => Queue = queue;

    MainThreadQueue Queue { get; }

    /// <summary>Set while a recording is played back: live results are dropped and recorded ones arrive instead.</summary>
    public bool Replaying { get; internal set; }

    /// <summary>Told of every result and decision as it takes effect (the attempt recorder).</summary>
    internal Action<string, string, string>? Noted;

    /// <summary>
    /// Work named <paramref name="name"/> starts now (on the main thread); its result will be handed to
    /// <paramref name="apply"/> on the main thread. Returns the delivery, which any thread may call once.
    /// </summary>
    public Action<string> Begin(string name, Action<string> apply)
    {
        var work = new Work(apply, beginningEarlier ? scene - 1 : scene);
        if (!waiting.TryGetValue(name, out var list)) waiting[name] = list = new List<Work>(1);
        list.Add(work);
        return value =>
        {
            if (Replaying) return;
            arrived.Enqueue((name, value, work));
            Queue.Post(static () => { });   // wakes a host that sleeps until something is posted
        };
    }

    /// <summary>A scene is being entered: work begun until now answers as work of the scene before.</summary>
    internal void SceneEntered() => scene++;

    /// <summary>
    /// Runs <paramref name="restore"/>, whose work stands for work the recorded run had begun before the attempt
    /// (a service putting back a load that was under way), so that it takes the answers recorded as such.
    /// </summary>
    internal void AsEarlierWork(Action restore)
    {
        beginningEarlier = true;
        try { restore(); }
        finally { beginningEarlier = false; }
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
            foreach (var (kind, name, value) in fed) Replay(kind, name, value);
            fed.Clear();
            return;
        }
        for (int n = arrived.Count; n > 0 && arrived.TryDequeue(out var a); n--)
        {
            Noted?.Invoke(KindOf(a.name, a.work), a.name, a.value);
            if (waiting.TryGetValue(a.name, out var list) && list.Remove(a.work) && list.Count == 0) waiting.Remove(a.name);
            Run(a.name, a.value, a.work.Apply);
        }
    }

    // Which of the works of its name that wait now answered, counted among this scene's own (a replay begins
    // them on the same frames), or that it was begun before the scene.
    string KindOf(string name, Work work)
    {
        if (work.Scene != scene) return EarlierKind;
        int place = 0;
        if (waiting.TryGetValue(name, out var list))
            foreach (var w in list)
            {
                if (w == work) break;
                if (w.Scene == scene) place++;
            }
        return place == 0 ? OutcomeKind : OutcomeKind + ":" + place.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void Replay(string kind, string name, string value)
    {
        waiting.TryGetValue(name, out var list);
        Work? work = null;
        if (kind == EarlierKind)
        {
            work = list?.Find(w => w.Scene != scene);
            if (work == null)
            {
                // As in the recorded run, the answer finds the scene that asked for it gone.
                Log.Info($"replay: the answer to '{name}' asked for before this attempt has nothing left to change");
                return;
            }
        }
        else
        {
            int place = kind.Length > OutcomeKind.Length && int.TryParse(kind.AsSpan(OutcomeKind.Length + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int p) ? p : 0;
            if (list != null)
                foreach (var w in list)
                {
                    if (w.Scene != scene) continue;
                    if (place-- == 0) { work = w; break; }
                }
            if (work == null) { Log.Warning($"replay: nothing waits for '{name}'"); return; }
        }
        list!.Remove(work);
        if (list.Count == 0) waiting.Remove(name);
        Run(name, value, work.Apply);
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
            if (e.Kind == EarlierKind || e.Kind.StartsWith(OutcomeKind, StringComparison.Ordinal)) fed.Add((e.Kind, e.Name, e.Value));
            else fedDecisions.Enqueue((e.Name, e.Value));
        }
    }
}
