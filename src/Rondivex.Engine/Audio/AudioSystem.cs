namespace Rondivex.Engine;

/// <summary>
/// The runtime's sound output: the backend in use and the voices each <see cref="AudioSource"/> has
/// started. The host swaps in a real backend; until then sounds are silent but keep their timing.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    readonly Runtime runtime;
    readonly Dictionary<AudioSource, List<(int voice, float scale)>> voices = new(ReferenceEqualityComparer.Instance);
    IAudioBackend backend = new SilentAudioBackend();
    bool paused;

    AudioSystem(Runtime runtime) => this.runtime = runtime;

    public static AudioSystem Of(Runtime runtime) => runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem(runtime));

    /// <summary>The backend sounds go to. Setting a new one drops the voices of the old one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            foreach (var list in voices.Values)
                foreach (var (v, _) in list) backend.Stop(v);
            voices.Clear();
            backend = value;
            backend.SetPaused(paused);
        }
    }

    /// <summary>Holds all sound while the app is in the background.</summary>
    public void SetPaused(bool value)
    {
        paused = value;
        backend.SetPaused(value);
    }

    internal void Start(AudioSource source, AudioClip clip, float scale, bool loop, bool main)
    {
        if (!voices.TryGetValue(source, out var list)) voices[source] = list = new();
        int v = backend.Start(clip, source.EffectiveVolume * scale, loop);
        if (main)
        {
            StopMain(source);
            source.MainVoice = v;
        }
        list.Add((v, scale));
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice == 0) return;
        backend.Stop(source.MainVoice);
        if (voices.TryGetValue(source, out var list)) list.RemoveAll(x => x.voice == source.MainVoice);
        source.MainVoice = 0;
    }

    internal void StopAll(AudioSource source)
    {
        if (voices.Remove(source, out var list))
            foreach (var (v, _) in list) backend.Stop(v);
        source.MainVoice = 0;
    }

    internal bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var list)) return false;
        list.RemoveAll(x => !backend.IsPlaying(x.voice));
        return list.Count > 0;
    }

    internal bool IsMainPlaying(AudioSource source) => source.MainVoice != 0 && backend.IsPlaying(source.MainVoice);

    internal void VolumeChanged(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var list)) return;
        foreach (var (v, scale) in list) backend.SetVolume(v, source.EffectiveVolume * scale);
    }

    void IRuntimeSystem.AfterFrame()
    {
        backend.Update(runtime.RealFrameDelta);
        List<AudioSource>? silent = null;
        foreach (var (source, list) in voices)
        {
            list.RemoveAll(x => !backend.IsPlaying(x.voice));
            if (list.Count == 0) (silent ??= new()).Add(source);
        }
        if (silent != null)
            foreach (var s in silent) voices.Remove(s);
    }
}
