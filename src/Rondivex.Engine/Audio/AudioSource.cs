namespace Rondivex.Engine;

/// <summary>
/// Plays sounds from its object. <see cref="PlayOneShot"/> starts a clip that overlaps whatever else
/// plays; <see cref="Play"/> (re)starts the source's own <see cref="Clip"/>; <see cref="Stop"/> silences
/// both. Sound stops when the component is disabled or its object leaves the world.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;

    /// <summary>Plays <see cref="Clip"/> whenever the component becomes enabled on an active object.</summary>
    public bool PlayOnAwake;

    [Serialized] float volume = 1f;
    [Serialized] bool mute;

    internal int MainVoice;

    /// <summary>Loudness from 0 to 1; changes apply to the sounds already playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Audio?.VolumeChanged(this);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Audio?.VolumeChanged(this);
        }
    }

    internal float EffectiveVolume => mute ? 0f : volume;

    static AudioSystem? Audio => Runtime.HasCurrent ? AudioSystem.Of(Runtime.Current) : null;

    /// <summary>True while any sound this source started is still playing.</summary>
    public bool IsPlaying => Audio?.IsPlaying(this) ?? false;

    /// <summary>Length of <see cref="Clip"/> in seconds (0 without a clip).</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing this source's previous <see cref="Play"/>.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning($"{Object.Path}: AudioSource.Play without a clip");
            return;
        }
        if (!CanSound) return;
        Audio!.Start(this, Clip, 1f, Loop, main: true);
    }

    /// <summary>Plays a clip once on top of everything else this source plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"{Object.Path}: AudioSource.PlayOneShot without a clip");
            return;
        }
        if (!CanSound) return;
        Audio!.Start(this, clip, Math.Clamp(volumeScale, 0f, 1f), loop: false, main: false);
    }

    /// <summary>
    /// Enabled on an active object. A source may be asked to play by a component of its object that is created
    /// before it in the same batch (a player starting its music as the scene is built), so creation is not awaited.
    /// </summary>
    bool CanSound => Enabled && !IsDestroyed && Object is { InWorld: true, ActiveInHierarchy: true };

    /// <summary>Stops every sound of this source, its own clip and all one-shots.</summary>
    public void Stop() => Audio?.StopAll(this);

    protected internal override void OnDisable() => Stop();
}
