namespace Rondivex.Engine;

/// <summary>
/// Plays clips on a sound device. Each start returns a voice number; voices overlap freely. The desktop
/// host provides one over its audio device; without one, <see cref="SilentAudioBackend"/> keeps time.
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound is really heard.</summary>
    bool IsAudible { get; }

    /// <summary>Starts the clip from its beginning; returns the voice's number (never 0).</summary>
    int Start(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Holds every voice where it is (true) or lets them go on (false).</summary>
    void SetPaused(bool paused);

    /// <summary>Once per frame with the real time that passed; ends finished voices and repeats looping ones.</summary>
    void Update(float realDelta);
}
