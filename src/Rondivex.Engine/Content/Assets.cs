namespace Rondivex.Engine;

/// <summary>A shared resource referenced by name from content (materials, sprites, audio clips, meshes).</summary>
public interface IAsset
{
    string Name { get; }
}

/// <summary>
/// A shared surface description. Every renderer that holds the same material object draws with it, so
/// recolouring a material recolours all of them; materials are compared by identity.
/// </summary>
public sealed class Material : IAsset
{
    readonly Dictionary<string, Color> colors = new();

    public Material(string name) => Name = name;

    public string Name { get; }

    /// <summary>Main colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Lit by the scene's lights, or drawn in its flat colour.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn after opaque objects with its opacity blended.</summary>
    public bool Transparent { get; set; }

    /// <summary>Name of the shading model the material asks for ("Standard" unless content says otherwise).</summary>
    public string Shader { get; set; } = "Standard";

    /// <summary>Name of a sprite drawn on the surface, if any.</summary>
    public string? Texture { get; set; }

    /// <summary>
    /// A pattern drawn over the colour in the object's own space (so it moves and turns with the object),
    /// which tells surfaces apart without relying on colour.
    /// </summary>
    public SurfacePattern Pattern { get; set; }

    /// <summary>Named colour properties, such as "_TintColor" of the beam material.</summary>
    public IReadOnlyDictionary<string, Color> Colors => colors;

    /// <summary>Bumped on every change so that renderers can refresh what they cached.</summary>
    public int Version { get; private set; }

    public void SetColor(string property, Color value)
    {
        if (property == "_Color") Color = value;
        else colors[property] = value;
        Version++;
    }

    public Color GetColor(string property) =>
        property == "_Color" ? Color : colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => property == "_Color" || colors.ContainsKey(property);

    public Material Copy(string? name = null)
    {
        var m = new Material(name ?? Name + " (copy)") { Color = Color, Shader = Shader, Lit = Lit, Transparent = Transparent, Texture = Texture, Pattern = Pattern };
        foreach (var kv in colors) m.colors[kv.Key] = kv.Value;
        return m;
    }

    public override string ToString() => $"Material {Name}";
}

/// <summary>Patterns a material can draw over its colour.</summary>
public enum SurfacePattern
{
    None,
    /// <summary>Diagonal stripes.</summary>
    Stripes,
    /// <summary>A grid of round dots.</summary>
    Dots,
}

/// <summary>
/// A picture for interface images and world sprites, identified by name. A sprite with a painter is
/// painted in code when a host first draws it; one without is drawn as a plain rectangle.
/// </summary>
public sealed class Sprite(string name, int width = 64, int height = 64, PicturePainter? painter = null, int border = 0, Color? tint = null) : IAsset
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Whether <see cref="Paint"/> gives a picture.</summary>
    public bool CanPaint => painter != null;

    /// <summary>
    /// The picture's pixels at the sprite's size, with its nine-slice border (kept within half the
    /// picture), tinted when the sprite carries a tint; null without a painter.
    /// </summary>
    public SpritePicture? Paint() => Paint(spread: false);

    SpritePicture? Paint(bool spread)
    {
        if (painter == null) return null;
        lock (paintGate)
        {
            if (painted != null) return painted;
            SpritePicture Fresh() => PaintUntinted(spread);
            var untinted = Source != null ? Source(Fresh) : Fresh();
            return painted = untinted.Tinted(tint ?? Color.White);
        }
    }

    /// <summary>
    /// Where the untinted picture comes from instead of being painted anew (a cache of pictures), given the
    /// way to paint it when it has to be.
    /// </summary>
    public Func<Func<SpritePicture>, SpritePicture>? Source { get; init; }

    SpritePicture PaintUntinted(bool spread)
    {
        int w = Math.Max(1, Width), h = Math.Max(1, Height);
        var canvas = new SpriteCanvas(w, h, spread);
        painter!(canvas);
        int bx = Math.Min(border, (w - 1) / 2), by = Math.Min(border, (h - 1) / 2);
        return new SpritePicture(w, h, canvas.ToRgba(), bx, by, bx, by);
    }

    // Painting takes milliseconds; a scene loading in the background paints its pictures ahead (Prepare)
    // so that the host's first draw of them only uploads the pixels.
    readonly object paintGate = new();
    SpritePicture? painted;

    /// <summary>Whether the picture is painted already.</summary>
    public bool IsPainted => Volatile.Read(ref painted) != null;

    /// <summary>
    /// Paints the picture now (on any thread) and keeps it for the host's first draw; <paramref name="spread"/>
    /// paints it on every core, for a picture something is waiting for.
    /// </summary>
    public void Prepare(bool spread) => Paint(spread);

    /// <summary>Paints the picture now (on any thread) and keeps it for the host's first draw.</summary>
    public void Prepare() => Paint(spread: false);

    public override string ToString() => $"Sprite {Name}";
}

/// <summary>
/// A sound: mono samples in [-1, 1] at a sample rate. A long sound (music) can be made later: its length is
/// known at once, its samples are made on a worker thread when first wanted, and a player starts it when
/// <see cref="IsReady"/>, so nothing waits for it on the main thread.
/// </summary>
public sealed class AudioClip : IAsset
{
    readonly Func<float[]>? make;
    readonly object gate = new();
    volatile float[]? samples;
    Task? making;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        this.samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> produces when first wanted.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        this.make = make;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float Length => SampleRate > 0 ? SampleCount / (float)SampleRate : 0f;

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsReady => samples != null;

    /// <summary>Starts making the samples on a worker thread, if they are not made or being made.</summary>
    public void Prepare()
    {
        if (samples != null) return;
        lock (gate) making ??= Task.Run(Make);
    }

    /// <summary>The samples; for a clip made later, waits until they are made (tests and tools; players wait for <see cref="IsReady"/>).</summary>
    public float[] Samples
    {
        get
        {
            if (samples is { } made) return made;
            Prepare();
            making!.Wait();
            return samples!;
        }
    }

    void Make()
    {
        float[] result;
        try
        {
            result = make!();
        }
        catch (Exception e)
        {
            Log.Error($"audio: sound '{Name}' could not be made ({e.Message}); it stays silent");
            result = Array.Empty<float>();
        }
        if (result.Length != SampleCount)
        {
            // A player has already timed the sound by its announced length; keep to it.
            if (result.Length > 0) Log.Warning($"audio: sound '{Name}' came out {result.Length} samples long, not {SampleCount}; fitted to that length");
            Array.Resize(ref result, SampleCount);
        }
        samples = result;
    }

    public override string ToString() => $"AudioClip {Name}";
}

/// <summary>
/// Named assets of the app. Content refers to assets by name; a provider may create an asset the first
/// time its name is asked for (synthesised sounds, drawn sprites).
/// </summary>
public sealed class AssetLibrary
{
    readonly object gate = new();
    readonly Dictionary<(Type, string), IAsset> assets = new();
    readonly Dictionary<Type, List<Func<string, IAsset?>>> providers = new();

    public void Register(IAsset asset)
    {
        lock (gate) assets[(asset.GetType(), asset.Name)] = asset;
    }

    public void AddProvider<T>(Func<string, T?> provider) where T : class, IAsset
    {
        lock (gate)
        {
            if (!providers.TryGetValue(typeof(T), out var list)) providers[typeof(T)] = list = new();
            list.Add(name => provider(name));
        }
    }

    public T? Find<T>(string name) where T : class, IAsset => (T?)Find(typeof(T), name);

    public IAsset? Find(Type type, string name)
    {
        List<Func<string, IAsset?>>? list;
        lock (gate)
        {
            if (assets.TryGetValue((type, name), out var a)) return a;
            if (!providers.TryGetValue(type, out list)) return null;
            list = list.ToList();
        }
        // Made outside the lock: a sound or picture made on a loading thread must not hold up the main thread's lookups.
        foreach (var p in list)
        {
            var made = p(name);
            if (made == null) continue;
            lock (gate)
            {
                if (assets.TryGetValue((type, name), out var first)) return first;
                assets[(type, name)] = made;
            }
            return made;
        }
        return null;
    }

    public IEnumerable<T> All<T>() where T : class, IAsset
    {
        lock (gate) return assets.Values.OfType<T>().ToArray();
    }
}
