using Raylib_cs;

namespace Rondivex.Desktop;

/// <summary>
/// The interface as last drawn, kept in a texture of the window's size: redrawn only when what it shows changed
/// (the canvas renderer's digest of every element's place, colour, picture, fill and text), and otherwise put
/// over the scene as it is, only where something is drawn (whole tiles of <see cref="Tile"/> pixels, each row's
/// run of tiles one quad). The texture holds premultiplied colour, so putting it over the scene gives the
/// picture drawing straight to the window gives.
/// </summary>
internal sealed class InterfaceCache : IDisposable
{
    public const int Tile = 32;

    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    RenderTexture2D texture;
    ulong digest;
    bool valid;
    bool[] tiles = Array.Empty<bool>(), drawnTiles = Array.Empty<bool>();
    int columns, rows, width, height;

    /// <summary>Times the interface was drawn anew into the texture.</summary>
    public int Redraws { get; private set; }

    /// <summary>Starts a frame's look at the interface for a window of this size; marks no tile yet.</summary>
    public void Begin(int windowWidth, int windowHeight)
    {
        if (windowWidth != width || windowHeight != height)
        {
            width = windowWidth;
            height = windowHeight;
            columns = (width + Tile - 1) / Tile;
            rows = (height + Tile - 1) / Tile;
            tiles = new bool[columns * rows];
            drawnTiles = new bool[columns * rows];
            if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
            valid = false;
        }
        Array.Clear(tiles);
    }

    /// <summary>Marks the tiles a window rectangle (origin top-left) touches, with a pixel of margin for edges.</summary>
    public void Mark(float x, float y, float w, float h)
    {
        if (w <= 0 || h <= 0 || columns == 0) return;
        int c0 = Math.Clamp((int)MathF.Floor((x - 2) / Tile), 0, columns - 1), c1 = Math.Clamp((int)MathF.Floor((x + w + 2) / Tile), 0, columns - 1);
        int r0 = Math.Clamp((int)MathF.Floor((y - 2) / Tile), 0, rows - 1), r1 = Math.Clamp((int)MathF.Floor((y + h + 2) / Tile), 0, rows - 1);
        if (x + w + 2 < 0 || y + h + 2 < 0 || x - 2 > width || y - 2 > height) return;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) tiles[r * columns + c] = true;
    }

    /// <summary>Whether the texture must be drawn anew for what the interface shows now (its digest).</summary>
    public bool NeedsRedraw(ulong now) => !valid || now != digest || !tiles.AsSpan().SequenceEqual(drawnTiles);

    /// <summary>Binds the texture, cleared to transparent, with blending that keeps its colour premultiplied.</summary>
    public void BeginRedraw()
    {
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndRedraw(ulong now)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        digest = now;
        valid = true;
        tiles.AsSpan().CopyTo(drawnTiles);
        Redraws++;
        Rondivex.Engine.FrameProbe.InterfaceRedrawn = true;
    }

    /// <summary>Puts the kept interface over what the window holds, tile row by tile row where something is drawn.</summary>
    public void Composite()
    {
        if (!valid) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var tex = texture.Texture;
        for (int r = 0; r < rows; r++)
        {
            int c = 0;
            while (c < columns)
            {
                if (!tiles[r * columns + c])
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < columns && tiles[r * columns + c]) c++;
                float x = start * Tile, y = r * Tile;
                float w = Math.Min(c * Tile, width) - x, h = Math.Min((r + 1) * Tile, height) - y;
                // Render textures are stored bottom-up: the window's row y is the texture's row height - y.
                Raylib.DrawTexturePro(tex, new Rectangle(x, height - y - h, w, -h), new Rectangle(x, y, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
            }
        }
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
    }
}
