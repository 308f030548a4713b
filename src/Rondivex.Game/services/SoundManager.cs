using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Sound effects and background music of a game scene, all as one-shots on this object's audio source.
/// The "Sound" and "Music" switches are read at every play; anything but 1 means off.
/// </summary>
public sealed class SoundManager : Component
{
    public AudioClip[] BackGroundMusic = Array.Empty<AudioClip>();
    public AudioClip? ButtonClick;
    public AudioClip? LevelComplete;
    public AudioClip? LevelFailed;
    public AudioClip? Hitsound;
    public AudioClip? Rotate;

    /// <summary>The player of the current game scene; set before the scene's first frame.</summary>
    public static SoundManager? instance;

    public Routine? Musiccoroutine;

    /// <summary>Index of the remembered track; 0 until the first draw.</summary>
    public int RandomSound;

    AudioSource? source;

    AudioSource? Source => source ??= GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();

    protected override void OnCreate()
    {
        MusicOn(true);
        // The music switch: off silences the player, on starts the last chosen track again.
        Keys.Music.Watch(this, on =>
        {
            if (on == 1) MusicOn(false);
            else MusicOff();
        });
    }

    protected override void OnStart() => instance = this;

    public void SoundOn(AudioClip? audio)
    {
        if (Keys.Sound.Get() == 1) SoundPlay(audio);
    }

    public void SoundPlay(AudioClip? audio)
    {
        if (audio != null) Source?.PlayOneShot(audio);
    }

    public void MusicOn(bool musicvalue)
    {
        if (Keys.Music.Get() != 1) return;
        if (BackGroundMusic.Length == 0)
        {
            Log.Warning($"SoundManager on '{Object.Path}': no background music tracks are set");
            return;
        }
        if (Musiccoroutine != null) StopRoutine(Musiccoroutine);
        if (musicvalue) RandomSound = Rng.Range(0, BackGroundMusic.Length);
        var track = BackGroundMusic[Math.Clamp(RandomSound, 0, BackGroundMusic.Length - 1)];
        Source?.PlayOneShot(track);
        Musiccoroutine = StartRoutine(RepeatSound(track.Length));
    }

    public void MusicChange()
    {
        if (Keys.Music.Get() != 1 || BackGroundMusic.Length == 0) return;
        if (Musiccoroutine != null) StopRoutine(Musiccoroutine);
        var track = BackGroundMusic[Rng.Range(0, BackGroundMusic.Length)];
        Source?.PlayOneShot(track);
        Musiccoroutine = StartRoutine(RepeatSound(track.Length));
    }

    /// <summary>Silences this player; the pending repeat finds the switch off when it fires and ends the chain.</summary>
    public void MusicOff() => Source?.Stop();

    public IEnumerator RepeatSound(float Time)
    {
        yield return Wait.Seconds(Time);
        MusicOn(false);
    }

    /// <summary>Plays <paramref name="clip"/> through the current scene's player when there is one.</summary>
    public static void Play(Func<SoundManager, AudioClip?> clip)
    {
        var s = instance;
        if (s != null && !s.IsDestroyed) s.SoundOn(clip(s));
    }
}
