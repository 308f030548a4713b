namespace Rondivex.Engine;

/// <summary>
/// Sounds made in code, by name: each recipe returns mono samples at <see cref="Synth.Rate"/>. A clip is
/// made the first time it is asked for (on whichever thread asks) and kept for the life of the catalog.
/// </summary>
public sealed class ClipCatalog
{
    readonly Dictionary<string, Lazy<AudioClip>> clips = new(StringComparer.Ordinal);

    public ClipCatalog Add(string name, Func<float[]> recipe)
    {
        clips[name] = new Lazy<AudioClip>(() => new AudioClip(name, recipe(), Synth.Rate), LazyThreadSafetyMode.ExecutionAndPublication);
        return this;
    }

    public IEnumerable<string> Names => clips.Keys;

    /// <summary>The clip of that name, made on first use; null when the catalog has no such sound.</summary>
    public AudioClip? Find(string name) => clips.TryGetValue(name, out var c) ? c.Value : null;

    /// <summary>Whether the clip has been made already (asking for it would not block).</summary>
    public bool IsMade(string name) => clips.TryGetValue(name, out var c) && c.IsValueCreated;

    /// <summary>Makes the sounds findable by name in <paramref name="assets"/>.</summary>
    public void AddTo(AssetLibrary assets) => assets.AddProvider<AudioClip>(Find);
}
