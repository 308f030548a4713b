namespace Rondivex.Engine;

/// <summary>
/// The sounds that come with the engine, made in code the first time they are asked for and then kept
/// for the life of the process. Effects: "ButtonClick", "LevelComplete", "LevelFailed", "Hitsound",
/// "Rotate", "Pop", "Whoosh", "Chime", "Tick". Music, each 30 s or longer and made to repeat end to end:
/// "Music1" (bright), "Music2" (calm), "Music3" (chip-tune), "Music4" (marimba).
/// </summary>
public static class BuiltinClips
{
    static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);

    static BuiltinClips()
    {
        Add("ButtonClick", ClipSynth.ButtonClick);
        Add("LevelComplete", ClipSynth.LevelComplete);
        Add("LevelFailed", ClipSynth.LevelFailed);
        Add("Hitsound", ClipSynth.Hit);
        Add("Rotate", () => ClipSynth.Whoosh(0.35f));
        Add("Pop", ClipSynth.Pop);
        Add("Whoosh", () => ClipSynth.Whoosh(0.5f));
        Add("Chime", ClipSynth.Chime);
        Add("Tick", ClipSynth.Tick);
        Add("Music1", MusicSynth.Sunny);
        Add("Music2", MusicSynth.Drift);
        Add("Music3", MusicSynth.Pixel);
        Add("Music4", MusicSynth.Island);
    }

    static void Add(string name, Func<float[]> make) =>
        Clips[name] = new Lazy<AudioClip>(() => new AudioClip(name, make(), Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication);

    public static IEnumerable<string> Names => Clips.Keys;

    /// <summary>Names of the background music tracks.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { "Music1", "Music2", "Music3", "Music4" };

    /// <summary>The clip of that name, made on first use; null when the name is not a built-in sound.</summary>
    public static AudioClip? Find(string name) => Clips.TryGetValue(name, out var c) ? c.Value : null;
}
