using Raylib_cs;
using Rondivex.Engine;
using Sprite = Rondivex.Engine.Sprite;

namespace Rondivex.Desktop;

/// <summary>A sprite's picture on the graphics card, with its nine-slice borders in pixels.</summary>
internal readonly record struct SpriteTexture(Texture2D Texture, int Left, int Top, int Right, int Bottom)
{
    public bool IsSliced => Left + Top + Right + Bottom > 0;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

/// <summary>Uploads sprites' pictures the first time they are drawn and keeps them for the run.</summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    readonly Dictionary<string, SpriteTexture> byName = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public TextureLibrary()
    {
        White = Upload(new SpritePicture(4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), mipmaps: false).Texture;
    }

    /// <summary>A small white texture for untextured drawing.</summary>
    public Texture2D White { get; }

    public SpriteTexture Get(Sprite? sprite)
    {
        if (sprite == null) return new SpriteTexture(White, 0, 0, 0, 0);
        if (byName.TryGetValue(sprite.Name, out var t)) return t;
        var picture = sprite.Paint();
        if (picture == null)
        {
            if (warned.Add(sprite.Name)) Log.Warning($"sprite '{sprite.Name}' has no picture; it is drawn as a plain rectangle");
            t = new SpriteTexture(White, 0, 0, 0, 0);
        }
        else t = Upload(picture, mipmaps: !picture.IsSliced);
        byName[sprite.Name] = t;
        return t;
    }

    /// <summary>Whether the sprite's picture is on the card already.</summary>
    public bool Has(Sprite sprite) => byName.ContainsKey(sprite.Name);

    /// <summary>The texture for a material's texture name (a built-in sprite), or white.</summary>
    public Texture2D ForMaterial(Rondivex.Engine.Material? material, AssetLibrary assets)
    {
        if (material?.Texture is not { Length: > 0 } name) return White;
        var sprite = assets.Find<Sprite>(name);
        if (sprite == null)
        {
            if (warned.Add(name)) Log.Warning($"material '{material.Name}': texture '{name}' is not a known sprite; drawn untextured");
            return White;
        }
        return Get(sprite).Texture;
    }

    static SpriteTexture Upload(SpritePicture picture, bool mipmaps)
    {
        Texture2D texture;
        fixed (byte* data = picture.Rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (mipmaps)
            {
                // The smaller copies are made here and uploaded with the picture: a software renderer makes
                // them on the card by drawing, which first builds its drawing routines, a long wait at start.
                var withCopies = Raylib.ImageCopy(image);
                Raylib.ImageMipmaps(&withCopies);
                texture = Raylib.LoadTextureFromImage(withCopies);
                Raylib.UnloadImage(withCopies);
            }
            else texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new SpriteTexture(texture, picture.BorderLeft, picture.BorderTop, picture.BorderRight, picture.BorderBottom);
    }

    public void Dispose()
    {
        foreach (var t in byName.Values)
            if (t.Texture.Id != White.Id) Raylib.UnloadTexture(t.Texture);
        Raylib.UnloadTexture(White);
        byName.Clear();
    }
}
