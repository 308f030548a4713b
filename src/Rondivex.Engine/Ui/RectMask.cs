namespace Rondivex.Engine;

/// <summary>Clips the drawing of this element's descendants to its own rectangle (a progress bar's moving fill, for one).</summary>
public sealed class RectMask : Component
{
}
