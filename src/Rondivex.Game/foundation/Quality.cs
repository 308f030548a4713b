using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The player's picture quality, the settings panel's "Sharp picture" switch: off (the default), the 3D scene is
/// drawn with at most the default window's pixels and scaled up to a larger window, so a full-screen window costs
/// about what the default one does; on, it is drawn at the window's full size. The interface is always drawn at
/// the window's size.
/// </summary>
public static class Quality
{
    /// <summary>The pixel budget of the switch's value.</summary>
    public static int PixelBudget(bool sharp) => sharp ? 0 : RenderQuality.DefaultPixelBudget;

    /// <summary>Puts the stored choice into effect and follows its changes while <paramref name="owner"/> lives.</summary>
    public static void Follow(Component owner)
    {
        var runtime = Runtime.Current;
        RenderQuality.Of(runtime).PixelBudget = PixelBudget(Keys.SharpPicture.IsOn);
        Keys.SharpPicture.Watch(owner, v => RenderQuality.Of(runtime).PixelBudget = PixelBudget(v == 1));
    }
}
