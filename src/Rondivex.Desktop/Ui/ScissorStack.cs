using Raylib_cs;

namespace Rondivex.Desktop;

/// <summary>
/// Nested clipping rectangles in window pixels (origin top-left). Raylib keeps one scissor at a time, so each
/// push intersects with the one in force and each pop puts the outer one back.
/// </summary>
internal static class ScissorStack
{
    static readonly Stack<Rectangle> Clips = new();

    public static void Push(Rectangle r)
    {
        if (Clips.Count > 0) r = Intersect(r, Clips.Peek());
        Clips.Push(r);
        Apply(r);
    }

    public static void Pop()
    {
        if (Clips.Count == 0) return;
        Clips.Pop();
        if (Clips.Count > 0) Apply(Clips.Peek());
        else Raylib.EndScissorMode();
    }

    static void Apply(Rectangle r)
    {
        // Begin flushes what was batched under the previous rectangle.
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }
}
