using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The player's picture quality: how many pixels the 3D scene is drawn with at most before it is scaled up to the
/// window (the interface is always drawn at the window's size). "Balanced" draws the default window as it is and
/// a full-screen one at about the same cost; "Sharp" draws every pixel of any window; "Fast" draws fewer still.
/// </summary>
public static class Quality
{
    public const int Fast = 0, Balanced = 1, Sharp = 2;

    /// <summary>The pixel budget of a choice; an unknown stored value reads as the default.</summary>
    public static int PixelBudget(int choice) => choice switch
    {
        Fast => 360 * 640,
        Sharp => 0,
        _ => RenderQuality.DefaultPixelBudget,
    };

    public static string Label(int choice) => choice switch { Fast => "FAST", Sharp => "SHARP", _ => "BALANCED" };

    /// <summary>Puts the stored choice into effect for the window.</summary>
    public static void Apply(Runtime runtime) => RenderQuality.Of(runtime).PixelBudget = PixelBudget(Keys.Quality.Get());
}
