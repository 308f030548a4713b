using System.Runtime.InteropServices;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Plays clips through raylib's audio device. Each clip is uploaded once; every voice is an alias of
/// it (sharing its samples), so the same clip can sound several times at once. A clip whose samples are
/// still being made (music) is asked to make them off the main thread, and its voice starts sounding in
/// the first frame after they are ready; until then it counts as playing.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        /// <summary>The voice's alias; unset while the clip is still being made.</summary>
        public Sound Sound;
        public bool Started;
        public float Volume;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, Sound> sources = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    // Voices that ended wait here for the next sound: a pop at every swallow makes no garbage.
    readonly Stack<Voice> spare = new();
    readonly List<int> ended = new();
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
        var samples = clip.Samples;
        // The 16-bit copy the device takes is made outside the managed heap and freed at once: for a music
        // track it is megabytes, made on the main thread as the track starts, and garbage of that size would
        // set off a collection in the level that is starting.
        var pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++) pcm[i] = ArtCache.ToPcm16(samples[i]);
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
            s = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(pcm);
        }
        sources[clip] = s;
        return s;
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        int id = ++next;
        if (clip.SampleCount == 0) return id;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        (v.Sound, v.Started, v.Volume, v.Clip, v.Loop, v.Paused) = (default, false, volume, clip, loop, false);
        voices[id] = v;
        if (clip.IsReady) Sound(v);
        else clip.Prepare();
        return id;
    }

    /// <summary>Starts the voice's sound (its clip is ready), held at once when the app is paused.</summary>
    void Sound(Voice v)
    {
        v.Sound = Raylib.LoadSoundAlias(SourceFor(v.Clip));
        v.Started = true;
        Raylib.SetSoundVolume(v.Sound, v.Volume);
        Raylib.PlaySound(v.Sound);
        if (paused)
        {
            Raylib.PauseSound(v.Sound);
            v.Paused = true;
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.Started)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v.Clip = null!;
        spare.Push(v);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        if (v.Started) Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPaused(bool value)
    {
        paused = value;
        foreach (var v in voices.Values)
        {
            if (!v.Started) continue;
            if (value && !v.Paused) Raylib.PauseSound(v.Sound);
            if (!value && v.Paused) Raylib.ResumeSound(v.Sound);
            v.Paused = value;
        }
    }

    public void Update(float realDelta)
    {
        if (paused) return;
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (!v.Started)
            {
                if (v.Clip.IsReady) Sound(v);
                continue;
            }
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else ended.Add(id);
        }
        foreach (var id in ended) Stop(id);
        ended.Clear();
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToList()) Stop(id);
        foreach (var s in sources.Values) Raylib.UnloadSound(s);
        sources.Clear();
        Raylib.CloseAudioDevice();
    }
}
