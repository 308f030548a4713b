namespace Rondivex.Engine;

/// <summary>
/// A set of pictures painted in code, by name: each has a pixel size, a nine-slice border (0 for pictures
/// that simply stretch) and a painter. Added to a content library, content may name these pictures
/// anywhere a sprite is expected, and "NAME#rrggbb" is that picture painted in the colour, for places
/// that choose a sprite rather than a colour. Nothing is painted until a host draws the picture.
/// </summary>
public sealed class PictureCatalog
{
    readonly Dictionary<string, (int width, int height, int border, PicturePainter paint)> recipes = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a picture.</summary>
    public PictureCatalog Add(string name, int width, int height, PicturePainter paint, int border = 0)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"picture '{name}' needs a size of at least 1 × 1");
        recipes[name] = (width, height, border, paint);
        return this;
    }

    public IEnumerable<string> Names => recipes.Keys;

    public bool Contains(string name) => recipes.ContainsKey(name);

    /// <summary>The sprite for a picture name or a tinted "NAME#rrggbb"; null when the name is neither.</summary>
    public Sprite? Create(string name)
    {
        var (picture, tint) = SplitTint(name);
        if (picture == null || !recipes.TryGetValue(picture, out var r)) return null;
        var cache = Cache;
        string version = ArtCache.VersionOf(r.paint);
        return new Sprite(name, r.width, r.height, canvas => r.paint(canvas), r.border, tint)
        {
            // Tinted variants share the untinted picture; the tint is applied after reading it.
            Source = cache == null ? null : paint =>
            {
                var saved = cache.LoadPicture(picture, version);
                if (saved != null && saved.Width == r.width && saved.Height == r.height) return saved;
                var made = paint();
                cache.SavePicture(picture, version, made);
                return made;
            },
        };
    }

    /// <summary>
    /// A picture painted afresh at another size than its own (the painter works in the design box, whatever the
    /// pixels), untinted and not cached; null when no picture has the name.
    /// </summary>
    public SpritePicture? PaintAt(string name, int width, int height)
    {
        if (!recipes.TryGetValue(name, out var r)) return null;
        return new Sprite(name, width, height, canvas => r.paint(canvas)).Paint();
    }

    /// <summary>Where painted pictures are kept between runs; null paints them at every start.</summary>
    public ArtCache? Cache { get; set; }

    /// <summary>Makes the pictures findable by name in <paramref name="assets"/>.</summary>
    public void AddTo(AssetLibrary assets) => assets.AddProvider<Sprite>(Create);

    /// <summary>The picture name and the tint of a "NAME#rrggbb" sprite name; white without a tint; a null name when the tint is not a colour.</summary>
    public static (string? picture, Color tint) SplitTint(string name)
    {
        int hash = name.IndexOf('#');
        if (hash < 0) return (name, Color.White);
        return Color.TryParseHex(name[hash..], out var c) ? (name[..hash], c) : (null, Color.White);
    }
}
