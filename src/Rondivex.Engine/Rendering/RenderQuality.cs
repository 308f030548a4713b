namespace Rondivex.Engine;

/// <summary>
/// How many pixels the 3D scene is drawn with at most. A window with more is drawn smaller and scaled up to the
/// window, while the interface keeps the window's full size, so a full-screen window costs about what the default
/// one does. The game sets the budget from the player's quality choice.
/// </summary>
public sealed class RenderQuality : IRuntimeSystem
{
    /// <summary>About the default window's pixels (540 × 960), so it is drawn as it is and a larger window is scaled.</summary>
    public const int DefaultPixelBudget = 540 * 960;

    /// <summary>Most pixels of the scene's picture; 0 or less draws it at the window's own size.</summary>
    public int PixelBudget { get; set; } = DefaultPixelBudget;

    public static RenderQuality Of(Runtime runtime) => runtime.GetSystem<RenderQuality>() ?? runtime.AddSystem(new RenderQuality());

    /// <summary>
    /// The size of the scene's picture for a window of <paramref name="width"/> × <paramref name="height"/>: the
    /// window's own when it fits the budget, else the largest of the same shape within it.
    /// </summary>
    public static (int width, int height) SceneSize(int width, int height, int pixelBudget)
    {
        if (width <= 0 || height <= 0) return (Math.Max(0, width), Math.Max(0, height));
        long pixels = (long)width * height;
        if (pixelBudget <= 0 || pixels <= pixelBudget) return (width, height);
        double scale = Math.Sqrt(pixelBudget / (double)pixels);
        int w = Math.Max(1, (int)(width * scale));
        // A sliver of a window keeps one pixel across and gives the rest of the budget to its length.
        return (w, Math.Max(1, Math.Min((int)(height * scale), pixelBudget / w)));
    }
}
