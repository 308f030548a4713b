using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The launcher scene's sound player: only the button click, as a one-shot on this object's audio source.</summary>
public sealed class soundmanager1 : Component
{
    public AudioClip? ButtonClick;

    /// <summary>The player of the current launcher scene; set before the scene's first frame.</summary>
    public static soundmanager1? instance;

    AudioSource? source;

    AudioSource? Source => source ??= GetComponent<AudioSource>() ?? Object.AddComponent<AudioSource>();

    protected override void OnStart() => instance = this;

    /// <summary>Plays the clip when the "Sound" switch is on.</summary>
    public void SoundOn(AudioClip? audio)
    {
        if (Keys.Sound.Get() == 1) SoundPlay(audio);
    }

    public void SoundPlay(AudioClip? audio)
    {
        if (audio != null) Source?.PlayOneShot(audio);
    }

    /// <summary>The button click through the launcher's player, when there is one.</summary>
    public static void Click()
    {
        var s = instance;
        if (s != null && !s.IsDestroyed) s.SoundOn(s.ButtonClick);
    }
}
