using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Rondivex.Engine;

/// <summary>What the attempt recorder records and where it keeps the recordings.</summary>
public sealed class AttemptRecorderOptions
{
    /// <summary>The scenes whose loads begin an attempt.</summary>
    public HashSet<string> Scenes { get; init; } = new();

    /// <summary>The folder the recordings are kept in; none keeps only the last one in memory.</summary>
    public string? Folder { get; init; }

    /// <summary>How many recordings the folder keeps; older ones are removed.</summary>
    public int Keep { get; init; } = 20;

    /// <summary>An attempt stops being recorded after this many frames ("length"), so every recording can be read back.</summary>
    public int MaxFrames { get; init; } = RecordingReader.MaxFrames;


    /// <summary>The assembly whose class-level state an attempt starts from.</summary>
    public Assembly? StateAssembly { get; init; }

    /// <summary>The level an attempt of a scene plays, read when it begins.</summary>
    public Func<string, int> LevelOf { get; init; } = _ => 0;
}

/// <summary>
/// Records every attempt: from the load of a game scene to the next scene load (or the end of the app), with
/// the state it started from, each frame's real time and input, the outside results it met, how it ended
/// and a hash of the bodies' positions at the end. The random numbers' place in their sequence is part of
/// where an attempt begins.
/// </summary>
public sealed class AttemptRecorder : IRuntimeSystem
{
    public const string FileExtension = ".rdxr";

    readonly Runtime runtime;
    readonly AttemptRecorderOptions options;
    Recording? current;
    long startFrame;
    readonly List<(string kind, string name, string value)> pending = new();
    int written;

    // The frames of the attempt being recorded. Kept from one attempt to the next (a recording that ends gets
    // a copy), so frames of play add to an array that is already there instead of allocating.
    List<RecordedFrame>? frames;

    /// <summary>Frames the first attempt has room for before its list grows: a minute at 60 frames a second.</summary>
    const int FirstCapacity = 3600;

    public AttemptRecorder(Runtime runtime, AttemptRecorderOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        runtime.Outcomes.Noted = Note;
    }

    /// <summary>The attempt being recorded, if any.</summary>
    public Recording? Current => current;

    /// <summary>The last attempt that ended.</summary>
    public Recording? Last { get; private set; }

    /// <summary>Called with every attempt that ended (tests collect them).</summary>
    public Action<Recording>? Finished { get; set; }

    readonly List<Action<Recording>> whenEnded = new();

    /// <summary>
    /// Calls <paramref name="then"/> with the attempt being recorded once it ends (at the next scene load, or when
    /// the app ends): the proof of what was just played. False, and no call, when no attempt is being recorded.
    /// </summary>
    public bool WhenCurrentEnds(Action<Recording> then)
    {
        if (current == null) return false;
        whenEnded.Add(then);
        return true;
    }

    public static AttemptRecorder? Of(Runtime runtime) => runtime.GetSystem<AttemptRecorder>();

    /// <summary>
    /// The attempt died or finished on this frame. The last note counts: after a continue in place (the hole
    /// game's) the attempt goes on and may end again.
    /// </summary>
    public void NoteEnd(string what)
    {
        if (current == null) return;
        current.End = what;
        current.EndFrame = FrameIndex;
    }

    int FrameIndex => (int)(runtime.FrameCount - startFrame - 1);

    void Note(string kind, string name, string value)
    {
        if (current == null) return;
        // Results arrive before the frame's input is taken; choices during the frame belong to it.
        if (current.Frames.Count > 0 && current.Frames.Count - 1 == FrameIndex) current.Events.Add(new RecordedEvent(FrameIndex, kind, name, value));
        else pending.Add((kind, name, value));
    }

    // Frames under a full-screen overlay are frames of the attempt too.
    bool IRuntimeSystem.RunsUnderOverlay => true;

    void IRuntimeSystem.BeforeFrame()
    {
        if (current == null) return;
        int index = current.Frames.Count;
        if (index >= options.MaxFrames)
        {
            Stop("length");
            return;
        }
        current.Frames.Add(new RecordedFrame(runtime.RealFrameDelta, runtime.Input.Snapshot(), runtime.ScreenWidth, runtime.ScreenHeight));
        if (pending.Count == 0) return;
        foreach (var (kind, name, value) in pending) current.Events.Add(new RecordedEvent(index, kind, name, value));
        pending.Clear();
    }

    void IRuntimeSystem.SceneUnloading() => Stop("scene");

    void IRuntimeSystem.SceneEntering(string name)
    {
        if (!options.Scenes.Contains(name)) return;
        var (seed, draws) = Rng.Position;
        var store = Preferences.IsOpen ? Preferences.Store as ReadRecordingStore : null;
        if (Preferences.IsOpen && store == null)
        {
            store = new ReadRecordingStore(Preferences.Store);
            Preferences.Store = store;
        }
        var r = new Recording
        {
            Version = ReplayVersion.Current, Scene = name, Seed = seed, Draws = draws, Clock = runtime.Clock, StartedUtc = DateTime.UtcNow,
            ScreenWidth = runtime.ScreenWidth, ScreenHeight = runtime.ScreenHeight,
        };
        frames ??= new List<RecordedFrame>(FirstCapacity);
        frames.Clear();
        r.Frames = frames;
        if (options.StateAssembly != null)
            foreach (var (k, v) in StaticState.PlainValues())
                r.Statics[k] = v == null ? null : JsonSerializer.SerializeToNode(v, v.GetType(), Recording.ValueOptions);
        foreach (var root in runtime.Roots)
            foreach (var s in root.GetComponentsInChildren<IReplayState>())
                r.Services[s.ReplayKey] = s.SaveReplayState();
        store?.StartNoting();
        r.Level = options.LevelOf(name);
        current = r;
        startFrame = runtime.FrameCount;
        pending.Clear();
    }

    /// <summary>Ends the attempt being recorded (at a scene load, or when the app ends) and keeps it.</summary>
    public void Stop(string by)
    {
        var r = current;
        if (r == null) return;
        current = null;
        // The recording keeps a list of its own size; the recorder's goes on to the next attempt.
        r.Frames = new List<RecordedFrame>(r.Frames);
        frames!.Clear();
        r.StoppedBy = by;
        r.Hash = BodyHash.Of(runtime);
        if (Preferences.IsOpen && Preferences.Store is ReadRecordingStore store)
        {
            r.PrefInts = store.Ints;
            r.PrefStrings = store.Strings;
        }
        Last = r;
        Finished?.Invoke(r);
        if (whenEnded.Count > 0)
        {
            var waiting = whenEnded.ToArray();
            whenEnded.Clear();
            foreach (var then in waiting)
            {
                try { then(r); }
                catch (Exception e) { Log.Error("an attempt's ending could not be handed on: " + e); }
            }
        }
        if (options.Folder == null) return;
        // Compressing and writing take a few milliseconds: off the main thread, one file after the other.
        var previous = writing;
        writing = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            Keep(r);
        });
    }

    Task writing = Task.CompletedTask;

    /// <summary>The file the last kept recording went to (after <see cref="Flush"/>).</summary>
    public string? LastPath { get; private set; }

    bool swept;

    /// <summary>A write stopped by a killed process leaves its ".tmp" behind; one older than a minute is nobody's write any more.</summary>
    void RemoveLeftovers()
    {
        swept = true;
        var before = DateTime.UtcNow - TimeSpan.FromMinutes(1);
        foreach (var file in Directory.EnumerateFiles(options.Folder!, "*" + FileExtension + Recording.TempSuffix))
            try
            {
                if (File.GetLastWriteTimeUtc(file) < before) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"attempt recording: a leftover file '{file}' cannot be removed: {e.Message}");
            }
    }

    /// <summary>Waits until the recordings that ended are on disk (before the app ends, and in tests).</summary>
    public void Flush() => writing.Wait();

    void Keep(Recording r)
    {
        try
        {
            PrivateFiles.CreateFolder(options.Folder!);
            if (!swept) RemoveLeftovers();
            string name = r.StartedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + (written++).ToString("D3", CultureInfo.InvariantCulture)
                + "-" + r.Scene + "-" + r.Level.ToString(CultureInfo.InvariantCulture) + FileExtension;
            var path = Path.Combine(options.Folder!, name);
            r.Save(path);
            LastPath = path;
            var files = Directory.GetFiles(options.Folder!, "*" + FileExtension).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
            for (int i = 0; i < files.Count - options.Keep; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"attempt recording could not be kept in '{options.Folder}': {e.Message}");
        }
    }
}

/// <summary>What game code tells the recorder of the current runtime.</summary>
public static class Attempts
{
    /// <summary>The attempt ended by "death" or "finish" on this frame.</summary>
    public static void End(string what)
    {
        if (!Runtime.HasCurrent) return;
        AttemptRecorder.Of(Runtime.Current)?.NoteEnd(what);
        ReplayPlayer.Of(Runtime.Current)?.NoteEnd(what);
    }
}
