namespace Rondivex.Engine;

/// <summary>
/// Size of the screen in pixels. Screen points have their origin at the bottom-left corner with y
/// pointing up; the desktop host flips the window's top-left mouse coordinates into this convention.
/// </summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
}
