using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Plays clips through raylib's audio device. Each clip is uploaded once; every voice is an alias of
/// it (sharing its samples), so the same clip can sound several times at once.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public required Sound Sound;
        public required AudioClip Clip;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, Sound> sources = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    int next;
    bool paused;

    RaylibAudioBackend() { }

    /// <summary>Opens the sound device; null when there is none (the caller logs and stays silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        return new RaylibAudioBackend();
    }

    public bool IsAudible => true;

    Sound SourceFor(AudioClip clip)
    {
        if (sources.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            s = Raylib.LoadSoundFromWave(wave);
        }
        sources[clip] = s;
        return s;
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        int id = ++next;
        if (clip.Samples.Length == 0) return id;
        var alias = Raylib.LoadSoundAlias(SourceFor(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        var v = new Voice { Sound = alias, Clip = clip, Loop = loop };
        if (paused)
        {
            Raylib.PauseSound(alias);
            v.Paused = true;
        }
        voices[id] = v;
        return id;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPaused(bool value)
    {
        paused = value;
        foreach (var v in voices.Values)
        {
            if (value && !v.Paused) Raylib.PauseSound(v.Sound);
            if (!value && v.Paused) Raylib.ResumeSound(v.Sound);
            v.Paused = value;
        }
    }

    public void Update(float realDelta)
    {
        if (paused) return;
        List<int>? ended = null;
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else (ended ??= new()).Add(id);
        }
        if (ended != null)
            foreach (var id in ended) Stop(id);
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var s in sources.Values) Raylib.UnloadSound(s);
        sources.Clear();
        Raylib.CloseAudioDevice();
    }
}
