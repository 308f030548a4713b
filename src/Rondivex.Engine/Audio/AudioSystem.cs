namespace Rondivex.Engine;

/// <summary>
/// The runtime's sound output: the backend in use and the voices each <see cref="AudioSource"/> has
/// started. The host swaps in a real backend; until then sounds are silent but keep their timing.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    readonly Runtime runtime;
    // A value: a sound started every few frames (a pop at each swallow) makes no object.
    readonly record struct Voice(int Id, float Scale, AudioClip Clip, bool Loop);

    readonly Dictionary<AudioSource, List<Voice>> voices = new(ReferenceEqualityComparer.Instance);
    IAudioBackend backend = new SilentAudioBackend();
    bool paused;

    // Made once: a lambda over the backend written at each call would be a new object every frame.
    readonly Predicate<Voice> finished;
    // Sources that fell silent this frame; a source's list stays for its next sound while it lives.
    readonly List<AudioSource> silent = new();

    AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        finished = v => !backend.IsPlaying(v.Id);
    }

    public static AudioSystem Of(Runtime runtime) => runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem(runtime));

    /// <summary>
    /// The backend sounds go to. Sounds still playing on the old one start again from their beginning on
    /// the new one, so music started by a scene loaded before the window opened is heard.
    /// </summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            var old = backend;
            backend = value;
            backend.SetPaused(paused);
            foreach (var (source, list) in voices)
                for (int i = 0; i < list.Count; i++)
                {
                    var v = list[i];
                    bool playing = old.IsPlaying(v.Id);
                    old.Stop(v.Id);
                    if (!playing) continue;
                    int id = backend.Start(v.Clip, source.EffectiveVolume * v.Scale, v.Loop);
                    if (source.MainVoice == v.Id) source.MainVoice = id;
                    list[i] = v with { Id = id };
                }
        }
    }

    /// <summary>Holds all sound while the app is in the background or under an overlay.</summary>
    void IRuntimeSystem.AppPause(bool paused) => SetPaused(paused);

    bool IRuntimeSystem.RunsUnderOverlay => true;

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
        list.Add(new Voice(v, scale, clip, loop));
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice == 0) return;
        backend.Stop(source.MainVoice);
        if (voices.TryGetValue(source, out var list)) list.RemoveAll(x => x.Id == source.MainVoice);
        source.MainVoice = 0;
    }

    internal void StopAll(AudioSource source)
    {
        if (voices.Remove(source, out var list))
            foreach (var v in list) backend.Stop(v.Id);
        source.MainVoice = 0;
    }

    internal bool IsPlaying(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var list)) return false;
        list.RemoveAll(finished);
        return list.Count > 0;
    }

    internal bool IsMainPlaying(AudioSource source) => source.MainVoice != 0 && backend.IsPlaying(source.MainVoice);

    internal void VolumeChanged(AudioSource source)
    {
        if (!voices.TryGetValue(source, out var list)) return;
        foreach (var v in list) backend.SetVolume(v.Id, source.EffectiveVolume * v.Scale);
    }

    void IRuntimeSystem.AfterFrame()
    {
        backend.Update(runtime.RealFrameDelta);
        silent.Clear();
        foreach (var (source, list) in voices)
        {
            list.RemoveAll(finished);
            // Kept, empty, while the source lives (it plays again soon, as a rule); dropped with it.
            if (list.Count == 0 && source.IsDestroyed) silent.Add(source);
        }
        foreach (var s in silent) voices.Remove(s);
        silent.Clear();
    }
}
