namespace Rondivex.Desktop.Tests;

/// <summary>A test that needs a display (a real one, or a virtual one from xvfb-run) to open a window; it is skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var reason = VirtualDisplay.Unavailable();
        if (reason != null) Skip = reason;
    }
}
