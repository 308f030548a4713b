namespace Rondivex.Engine;

/// <summary>
/// Sounds made in code, by name: each recipe returns mono samples at <see cref="Synth.Rate"/>. A clip is
/// made the first time it is asked for (on whichever thread asks) and kept for the life of the catalog;
/// a clip added with <see cref="AddLater"/> is handed out at once and made on a worker thread when it is
/// first played. With a <see cref="Cache"/>, a clip made once is read back at later starts.
/// </summary>
public sealed class ClipCatalog
{
    readonly Dictionary<string, Lazy<AudioClip>> clips = new(StringComparer.Ordinal);

    public ClipCatalog Add(string name, Func<float[]> recipe)
    {
        clips[name] = new Lazy<AudioClip>(() => new AudioClip(name, Make(name, recipe), Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication);
        return this;
    }

    /// <summary>
    /// Adds a long sound (music) of <paramref name="sampleCount"/> samples: finding it costs nothing, and its
    /// samples are made (or read from the cache) off the main thread when a player first starts it.
    /// </summary>
    public ClipCatalog AddLater(string name, Func<float[]> recipe, int sampleCount)
    {
        clips[name] = new Lazy<AudioClip>(() => new AudioClip(name, sampleCount, Synth.Rate, () => Make(name, recipe)),
            LazyThreadSafetyMode.ExecutionAndPublication);
        return this;
    }

    /// <summary>Where made sounds are kept between runs; null makes them at every start. Set it before the first clip is asked for.</summary>
    public ArtCache? Cache { get; set; }

    float[] Make(string name, Func<float[]> recipe)
    {
        var cache = Cache;
        if (cache == null) return recipe();
        string version = ArtCache.VersionOf(recipe);
        var saved = cache.LoadSamples(name, version, Synth.Rate);
        if (saved != null) return saved;
        var made = recipe();
        cache.SaveSamples(name, version, Synth.Rate, made);
        return made;
    }

    public IEnumerable<string> Names => clips.Keys;

    /// <summary>The clip of that name, made on first use (or handed out to be made later); null when the catalog has no such sound.</summary>
    public AudioClip? Find(string name) => clips.TryGetValue(name, out var c) ? c.Value : null;

    /// <summary>Whether the clip's samples exist already (reading them would not block).</summary>
    public bool IsMade(string name) => clips.TryGetValue(name, out var c) && c.IsValueCreated && c.Value.IsReady;

    /// <summary>Makes the sounds findable by name in <paramref name="assets"/>.</summary>
    public void AddTo(AssetLibrary assets) => assets.AddProvider<AudioClip>(Find);
}
