namespace Rondivex.Engine;

/// <summary>One clip started on a backend, as recorded by <see cref="SilentAudioBackend"/>.</summary>
public readonly record struct PlayedSound(int Voice, string Clip, float Volume, bool Loop, double StartedAt);

/// <summary>
/// A backend that makes no sound but keeps the time of every voice as a device would: a voice plays
/// for its clip's length in real time (for ever when looping) unless stopped. Tests and headless runs
/// read <see cref="History"/> and <see cref="Playing"/> to see what would be heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume;
        public bool Loop;
        public double Elapsed;
    }

    const int HistoryLength = 1000;
    readonly Dictionary<int, Voice> voices = new();
    // Voices that ended wait here for the next start: headless play (the automated players, the server's replays)
    // starts a sound every few frames and makes no garbage for it.
    readonly Stack<Voice> spare = new();
    readonly List<int> ended = new();
    readonly List<PlayedSound> history = new(HistoryLength + 1);
    int next;
    double clock;
    bool paused;

    public bool IsAudible => false;

    /// <summary>Every start so far, oldest first (at most the last 1000).</summary>
    public IReadOnlyList<PlayedSound> History => history;

    /// <summary>Names of the clips sounding now, in the order they started.</summary>
    public IReadOnlyList<string> Playing => voices.OrderBy(v => v.Key).Select(v => v.Value.Clip.Name).ToList();

    public int Start(AudioClip clip, float volume, bool loop)
    {
        int id = ++next;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        (v.Clip, v.Volume, v.Loop, v.Elapsed) = (clip, volume, loop, 0);
        voices[id] = v;
        history.Add(new PlayedSound(id, clip.Name, volume, loop, clock));
        if (history.Count > HistoryLength) history.RemoveAt(0);
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        v.Clip = null!;
        spare.Push(v);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    /// <summary>Volume a voice plays at now, or null when it is not playing.</summary>
    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : null;

    public void SetPaused(bool paused) => this.paused = paused;

    public void Update(float realDelta)
    {
        if (paused || realDelta <= 0) return;
        clock += realDelta;
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            v.Elapsed += realDelta;
            if (v.Loop || v.Elapsed < v.Clip.Length) continue;
            ended.Add(id);
        }
        foreach (var id in ended) Stop(id);
        ended.Clear();
    }
}
