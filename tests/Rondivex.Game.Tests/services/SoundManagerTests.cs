using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

public class SoundManagerTests
{
    const string Scene = """
        {"objects":[{"name":"Sound","components":[
          {"type":"SoundManager","BackGroundMusic":["Music1","Music2","Music3"],"ButtonClick":"ButtonClick","LevelFailed":"LevelFailed"},
          {"type":"AudioSource"}]}]}
        """;

    /// <summary>
    /// The switches are saved before the scene loads, because the manager acts on them as it comes
    /// up; set later, they would not affect the first frame.
    /// </summary>
    static (HeadlessHost host, SilentAudioBackend audio) Start(int music, int sound)
    {
        var host = GameRun.Start(addContent: c => c.AddText("Scenes/S.json", Scene));
        Preferences.SetInt("Music", music);
        Preferences.SetInt("Sound", sound);
        var audio = (SilentAudioBackend)AudioSystem.Of(host.Runtime).Backend;
        host.LoadScene("S");
        host.Frame();
        return (host, audio);
    }

    static List<string> Played(SilentAudioBackend audio) => audio.History.Select(p => p.Clip).ToList();

    [Fact]
    public void With_music_off_nothing_plays_and_switching_it_on_plays_the_first_track()
    {
        var (_, audio) = Start(music: 0, sound: 1);
        var sm = SoundManager.instance!;
        Assert.Empty(Played(audio));
        Assert.Null(sm.Musiccoroutine);
        // The player watches the saved switch: turning it on starts the remembered (first) track once, off silences it.
        Preferences.SetInt("Music", 1);
        Assert.Equal(new[] { "Music1" }, Played(audio));
        Assert.NotEmpty(audio.Playing);
        Preferences.SetInt("Music", 0);
        Assert.Empty(audio.Playing);
    }

    [Fact]
    public void A_track_repeats_end_to_end_and_music_off_also_silences_effects()
    {
        var (host, audio) = Start(music: 1, sound: 1);
        var sm = SoundManager.instance!;
        string track = Played(audio).Single();
        // RandomSound is the index of the track chosen at start, so the length is right whichever
        // of the three it was. A tenth of a second past the end is enough for the same track to
        // start again.
        float length = sm.BackGroundMusic[sm.RandomSound].Length;
        host.Seconds(length + 0.1f);
        Assert.Equal(new[] { track, track }, Played(audio));
        sm.SoundOn(sm.LevelFailed);
        Assert.NotEmpty(audio.Playing);
        sm.MusicOff();
        Assert.Empty(audio.Playing);
    }

    /// <summary>
    /// Only exactly 1 counts as on; 2 is as silent as 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Effects_play_only_while_the_sound_switch_reads_1(int sound, bool plays)
    {
        var (_, audio) = Start(music: 0, sound: sound);
        SoundManager.instance!.SoundOn(SoundManager.instance.ButtonClick);
        Assert.Equal(plays, Played(audio).Contains("ButtonClick"));
    }
}
