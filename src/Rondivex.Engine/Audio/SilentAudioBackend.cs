namespace Rondivex.Engine;

/// <summary>One clip started on a backend, as recorded by <see cref="SilentAudioBackend"/>.</summary>
public sealed record PlayedSound(int Voice, string Clip, float Volume, bool Loop, double StartedAt);

/// <summary>
/// A backend that makes no sound but keeps the time of every voice as a device would: a voice plays
/// for its clip's length in real time (for ever when looping) unless stopped. Tests and headless runs
/// read <see cref="History"/> and <see cref="Playing"/> to see what would be heard.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume;
        public bool Loop;
        public double Elapsed;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly List<PlayedSound> history = new();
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
        voices[id] = new Voice { Clip = clip, Volume = volume, Loop = loop };
        history.Add(new PlayedSound(id, clip.Name, volume, loop, clock));
        if (history.Count > 1000) history.RemoveAt(0);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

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
        List<int>? ended = null;
        foreach (var (id, v) in voices)
        {
            v.Elapsed += realDelta;
            if (v.Loop || v.Elapsed < v.Clip.Length) continue;
            (ended ??= new()).Add(id);
        }
        if (ended != null)
            foreach (var id in ended) voices.Remove(id);
    }
}
