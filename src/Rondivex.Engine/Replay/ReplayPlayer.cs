using System.Runtime.InteropServices;
using System.Text.Json;

namespace Rondivex.Engine;

/// <summary>How a replay ended compared with its recording.</summary>
public sealed record ReplayResult(bool Same, string End, int EndFrame, string Hash, int Frames, Recording Recording)
{
    public string Describe() => Same
        ? $"replay of {Recording.Scene} level {Recording.Level}: same end ({Describe(End, EndFrame)}) and same bodies ({Hash}) after {Frames} frames"
        : $"replay of {Recording.Scene} level {Recording.Level} DIFFERS: recorded {Describe(Recording.End, Recording.EndFrame)} and bodies {Recording.Hash}, "
          + $"replayed {Describe(End, EndFrame)} and bodies {Hash}";

    static string Describe(string end, int frame) => end.Length == 0 ? "left without dying or finishing" : $"{end} on frame {frame}";
}

/// <summary>
/// Plays a recording on a fresh run of the app: puts back the saved values, class-level state, clock, seed and
/// services the attempt started from, loads its scene, and then frame by frame restores the recorded input,
/// hands over the recorded outside results and steps by the recorded real time. The outside world's own
/// results are ignored meanwhile.
/// </summary>
public sealed class ReplayPlayer : IRuntimeSystem
{
    readonly Runtime runtime;
    readonly Recording recording;
    int next, nextEvent;
    bool loading;
    string? hashAtEnd;
    string end = "";
    int endFrame = -1;
    long startFrame;

    public ReplayPlayer(Runtime runtime, Recording recording)
    {
        this.runtime = runtime;
        this.recording = recording;
    }

    public static ReplayPlayer? Of(Runtime runtime) => runtime.GetSystem<ReplayPlayer>();

    public bool Done => next >= recording.Frames.Count;

    /// <summary>Prepares the run and loads the attempt's scene; false when the scene cannot be loaded.</summary>
    public bool Begin()
    {
        if (recording.Version.Length > 0 && recording.Version != ReplayVersion.Current)
            Log.Warning($"replay: recorded by version {recording.Version}, playing on {ReplayVersion.Current}; the end may differ");
        var store = new MemoryPreferencesStore();
        foreach (var (k, v) in recording.PrefInts) store.SetInt(k, v);
        foreach (var (k, v) in recording.PrefStrings) store.SetString(k, v);
        Preferences.Store = store;
        StaticState.SetPlainValues(recording.Statics.ToDictionary(kv => kv.Key,
            kv => (Func<Type, object?>)(t => kv.Value?.Deserialize(t, Recording.ValueOptions))));
        runtime.AddSystem(this);
        runtime.Outcomes.Replaying = true;
        runtime.Clock = recording.Clock;
        // The scene is built for the screen its attempt began on (canvases fit themselves to it).
        if (recording.ScreenWidth > 0 && recording.ScreenHeight > 0)
        {
            runtime.ScreenWidth = recording.ScreenWidth;
            runtime.ScreenHeight = recording.ScreenHeight;
        }
        loading = true;
        bool loaded = runtime.LoadSceneNow(recording.Scene);
        loading = false;
        if (!loaded) return false;
        startFrame = runtime.FrameCount;
        // Work a service puts back (an ad that was loading) is the work the recorded run had begun before the attempt.
        runtime.Outcomes.AsEarlierWork(() =>
        {
            foreach (var root in runtime.Roots)
                foreach (var s in root.GetComponentsInChildren<IReplayState>())
                    if (recording.Services.TryGetValue(s.ReplayKey, out var state)) Restore(s, state);
        });
        return true;
    }

    // A recording may come from anywhere: a state a service cannot take leaves that service as a fresh run has it.
    static void Restore(IReplayState service, string state)
    {
        try
        {
            service.LoadReplayState(state);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            Log.Warning($"replay: the recorded state of '{service.ReplayKey}' cannot be restored ({e.Message}); it starts as a fresh run has it");
        }
    }

    /// <summary>Sets up the next recorded frame: its input into <paramref name="input"/> and its outside results; returns its real time, or null when the recording is over.</summary>
    public float? Next(InputState input)
    {
        if (Done) return null;
        var f = recording.Frames[next++];
        input.Restore(f.Input);
        if (f.Width > 0 && f.Height > 0)
        {
            runtime.ScreenWidth = f.Width;
            runtime.ScreenHeight = f.Height;
        }
        // The events are in frame order: this frame's follow the last frame's.
        var events = recording.Events;
        int frame = next - 1, first = nextEvent;
        while (first < events.Count && events[first].Frame < frame) first++;
        nextEvent = first;
        while (nextEvent < events.Count && events[nextEvent].Frame == frame) nextEvent++;
        runtime.Outcomes.Feed(CollectionsMarshal.AsSpan(events)[first..nextEvent]);
        return f.Delta;
    }

    public void NoteEnd(string what)
    {
        end = what;
        endFrame = (int)(runtime.FrameCount - startFrame - 1);
    }

    void IRuntimeSystem.SceneEntering(string name)
    {
        if (loading) Rng.MoveTo(recording.Seed, recording.Draws);
    }

    void IRuntimeSystem.SceneUnloading()
    {
        if (!loading && Done && hashAtEnd == null) hashAtEnd = BodyHash.Of(runtime);
    }

    /// <summary>Compares where the replay ended with where the recording did.</summary>
    public ReplayResult Result()
    {
        string hash = hashAtEnd ?? BodyHash.Of(runtime);
        bool same = hash == recording.Hash && end == recording.End && endFrame == recording.EndFrame;
        return new ReplayResult(same, end, endFrame, hash, next, recording);
    }

    /// <summary>Plays the whole recording on the virtual clock.</summary>
    public static ReplayResult? RunHeadless(Runtime runtime, Recording recording)
    {
        Runtime.Current = runtime;
        var player = new ReplayPlayer(runtime, recording);
        if (!player.Begin()) return null;
        while (player.Next(runtime.Input) is { } delta) runtime.Step(delta);
        return player.Result();
    }
}

/// <summary>The version recordings are stamped with: the game's build.</summary>
public static class ReplayVersion
{
    public static string Current { get; set; } = "";
}
