using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Where the 3D scene is drawn when the window has more pixels than the quality's budget: a texture of the
/// budget's size (see <see cref="RenderQuality.SceneSize"/>), scaled up to the window with a bilinear filter
/// before the interface is drawn over it at full size. Within the budget the scene goes straight to the window.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    RenderTexture2D texture;
    bool drawingInto;

    /// <summary>The size the scene is drawn at this frame.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether the scene is drawn smaller than the window this frame.</summary>
    public bool Scaled { get; private set; }

    /// <summary>Binds the texture when the window is over the budget; otherwise the window stays bound.</summary>
    public void Begin(int windowWidth, int windowHeight, int pixelBudget)
    {
        (Width, Height) = RenderQuality.SceneSize(windowWidth, windowHeight, pixelBudget);
        Scaled = Width != windowWidth || Height != windowHeight;
        if (!Scaled) return;
        if (texture.Id == 0 || texture.Texture.Width != Width || texture.Texture.Height != Height)
        {
            if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            // Clamped, or the filter reaches round the edge: the window's top row took in the scene's bottom
            // (a line of the track's colour across the sky) and the bottom row the sky.
            Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(texture);
        drawingInto = true;
    }

    /// <summary>Back to the window; a scaled scene is drawn over all of it (no blending: the picture is opaque).</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!drawingInto) return;
        drawingInto = false;
        Raylib.EndTextureMode();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: the source rectangle's negative height turns it the right way.
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
    }
}
