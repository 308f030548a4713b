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
        var m = new Material(name ?? Name + " (copy)") { Color = Color, Lit = Lit, Transparent = Transparent, Texture = Texture, Pattern = Pattern };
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
    public SpritePicture? Paint()
    {
        if (painter == null) return null;
        int w = Math.Max(1, Width), h = Math.Max(1, Height);
        var canvas = new SpriteCanvas(w, h);
        painter(canvas);
        int bx = Math.Min(border, (w - 1) / 2), by = Math.Min(border, (h - 1) / 2);
        return new SpritePicture(w, h, canvas.ToRgba(), bx, by, bx, by).Tinted(tint ?? Color.White);
    }

    public override string ToString() => $"Sprite {Name}";
}

/// <summary>A sound: mono samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100) : IAsset
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;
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
        lock (gate)
        {
            if (assets.TryGetValue((type, name), out var a)) return a;
            if (!providers.TryGetValue(type, out var list)) return null;
            foreach (var p in list)
            {
                var made = p(name);
                if (made == null) continue;
                assets[(type, name)] = made;
                return made;
            }
            return null;
        }
    }

    public IEnumerable<T> All<T>() where T : class, IAsset
    {
        lock (gate) return assets.Values.OfType<T>().ToArray();
    }
}
