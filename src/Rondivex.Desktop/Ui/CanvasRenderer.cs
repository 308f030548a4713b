using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;
using EColor = Rondivex.Engine.Color;
using Image = Rondivex.Engine.Image;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;

namespace Rondivex.Desktop;

/// <summary>
/// Draws the interface over the 3D view: each root canvas in order of its sort order, and within it
/// the hierarchy in order, so later elements cover earlier ones. A held button is drawn a little
/// smaller and darker; a button that cannot be pressed is drawn faded.
/// </summary>
internal sealed class CanvasRenderer(TextureLibrary textures, FontLibrary fonts)
{
    /// <summary>What an element inherits from the buttons above it: a colour multiplier and a shrink about a point.</summary>
    readonly record struct Context(float Scale, Vector4 Tint, Vector2 PressCentre, float PressScale);

    static readonly Vector4 DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);
    const float PressedScale = 0.94f;
    static readonly Vector4 PressedTint = new(0.85f, 0.85f, 0.85f, 1f);

    readonly List<Canvas> canvases = new();
    readonly TextLayoutCache layouts = new();
    readonly PictureWarmup warmup = new(textures, fonts);
    int screenHeight;

    public int ElementsDrawn { get; private set; }

    Button? focus;

    // While measuring, the walk draws nothing: it adds what each element would draw to the digest and marks
    // the cache's tiles it would touch.
    bool measuring;
    ulong digest;
    InterfaceCache? cache;

    /// <summary>
    /// Draws the interface through <paramref name="kept"/>: drawn anew into it only when something in it changed,
    /// then put over the window. Without a cache it is drawn straight to the window.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height, InterfaceCache? kept)
    {
        if (kept == null)
        {
            Draw(runtime, width, height);
            return;
        }
        cache = kept;
        kept.Begin(width, height);
        measuring = true;
        digest = 14695981039346656037UL;
        Draw(runtime, width, height);
        measuring = false;
        if (kept.NeedsRedraw(digest))
        {
            kept.BeginRedraw();
            Draw(runtime, width, height);
            kept.EndRedraw(digest);
        }
        kept.Composite();
        cache = null;
    }

    void Mix(ulong word) => digest = (digest ^ word) * 1099511628211UL ^ ((digest ^ word) * 1099511628211UL >> 29);

    void Mix(float f) => Mix((ulong)BitConverter.SingleToUInt32Bits(f));

    void Mix(Rectangle r)
    {
        Mix(r.X);
        Mix(r.Y);
        Mix(r.Width);
        Mix(r.Height);
    }

    void Mix(RlColor c) => Mix((ulong)(c.R | c.G << 8 | c.B << 16 | c.A << 24));

    /// <summary>
    /// A line of the host's own over the frame's top edge (a replay says what it is), drawn after the game's
    /// interface and outside the world, so nothing the game runs sees it.
    /// </summary>
    public void DrawCaption(string caption, int width, int height)
    {
        float px = MathF.Max(12f, MathF.Min(width, height) * 0.04f);
        var font = fonts.Get(px, true);
        float spacing = FontLibrary.Spacing(px);
        var size = Raylib.MeasureTextEx(font, caption, px, spacing);
        int strip = (int)(px * 1.8f);
        Raylib.DrawRectangle(0, 0, width, strip, new RlColor(11, 15, 36, 200));
        Raylib.DrawTextEx(font, caption, new Vector2(MathF.Round((width - size.X) / 2), MathF.Round((strip - px) / 2)), px, spacing, new RlColor(255, 183, 3, 255));
    }

    public void Draw(Runtime runtime, int width, int height)
    {
        screenHeight = height;
        focus = UiFocus.Of(runtime).Focused;
        ElementsDrawn = 0;
        canvases.Clear();
        // Index loops: a foreach over these read-only lists would box an enumerator for every node, every frame.
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        if (canvases.Count == 0) return;
        SortBySortOrder(canvases);
        if (measuring)
        {
            foreach (var canvas in canvases)
                Walk(canvas.Object, new Context(canvas.ScaleFactor, Vector4.One, Vector2.Zero, 1f));
            return;
        }
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in canvases)
            Walk(canvas.Object, new Context(canvas.ScaleFactor, Vector4.One, Vector2.Zero, 1f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Uploads one picture or font size of what may be shown later (see <see cref="PictureWarmup"/>); tells <paramref name="world"/> what the scene holds.</summary>
    public void Warm(Runtime runtime, WorldRenderer? world = null) => warmup.Step(runtime, world);

    /// <summary>By sort order, canvases of equal order keeping the order they were found in; sorts in place without allocating.</summary>
    static void SortBySortOrder(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > item.SortOrder)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var c = o.GetComponent<Canvas>();
        if (c is { Enabled: true })
        {
            canvases.Add(c);
            return;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    void Walk(SceneObject o, Context ctx)
    {
        if (!o.ActiveInHierarchy) return;
        // A zero scale hides an element with everything under it (buttons are shown and hidden this way).
        var scale = o.Transform.LocalScale;
        if (o.GetComponent<Canvas>() == null && (scale.X == 0f || scale.Y == 0f)) return;
        var button = o.GetComponent<Button>();
        if (button is { Enabled: true })
        {
            if (!button.Interactable) ctx = ctx with { Tint = ctx.Tint * DisabledTint };
            else if (button.IsPressed && o.GetComponent<RectTransform>() is { } brt)
            {
                var r = Press(brt.ScreenRect, ctx);
                ctx = ctx with { Tint = ctx.Tint * PressedTint, PressCentre = r.Center, PressScale = ctx.PressScale * PressedScale };
            }
        }
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not Graphic { Enabled: true } g) continue;
            if (g is Image image) DrawImage(image, ctx);
            else if (g is Text text) DrawText(text, ctx);
        }
        if (button != null && ReferenceEquals(button, focus) && o.GetComponent<RectTransform>() is { } frt) DrawFocus(frt.ScreenRect, ctx, o.GetComponent<Image>());
        // A mask clips everything drawn beneath it to its own rectangle.
        bool masked = o.GetComponent<RectMask>() is { Enabled: true } && o.GetComponent<RectTransform>() is not null;
        if (masked)
        {
            var clip = ToWindow(Press(o.GetComponent<RectTransform>()!.ScreenRect, ctx));
            if (measuring) Mix(clip);
            else ScissorStack.Push(clip);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ctx);
        if (masked)
        {
            if (measuring) Mix(0xC105EUL);
            else ScissorStack.Pop();
        }
    }


    /// <summary>
    /// A ring around the control the keys or the gamepad would press, a little outside its edge and following its
    /// shape: the corners of the control's picture (a pill's round ends, a card's rounded corners, a disc), or a
    /// circle round an icon that has nothing in its corners.
    /// </summary>
    void DrawFocus(Engine.Rect r, Context ctx, Image? image)
    {
        var w = ToWindow(Press(r, ctx));
        float grow = 12f * ctx.Scale, thick = 8f * ctx.Scale;
        var ring = new Rectangle(w.X - grow, w.Y - grow, w.Width + 2 * grow, w.Height + 2 * grow);
        float radius = CornerRadiusOnScreen(image, w, ctx) + grow;
        float round = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)), 0f, 1f);
        if (measuring)
        {
            Mix(ring);
            Mix(round);
            cache!.Mark(ring.X, ring.Y, ring.Width, ring.Height);
            return;
        }
        var colour = new RlColor(255, 214, 10, 255);
        // The ring's outer edge lies where the line's width ends: drawn inside the ring's rectangle.
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(ring.X + thick / 2, ring.Y + thick / 2, ring.Width - thick, ring.Height - thick),
            round, 24, thick, colour);
    }

    readonly Dictionary<string, float> cornerRadii = new(StringComparer.Ordinal);

    /// <summary>The radius in window pixels of the corners of <paramref name="image"/> as drawn into <paramref name="dest"/>.</summary>
    float CornerRadiusOnScreen(Image? image, Rectangle dest, Context ctx)
    {
        var sprite = image?.Sprite;
        if (sprite == null) return 0f;
        if (!cornerRadii.TryGetValue(sprite.Name, out float r))
            cornerRadii[sprite.Name] = r = sprite.Paint() is { } picture ? PictureOutline.CornerRadius(picture) : 0f;
        if (float.IsPositiveInfinity(r)) return MathF.Min(dest.Width, dest.Height) / 2f;
        var tex = textures.Get(sprite);
        if (tex.Left + tex.Right > 0)
        {
            // Corners of a sliced picture keep their size, scaled with the interface, and shrink with a small rectangle.
            float scale = ctx.Scale * ctx.PressScale, l = tex.Left * scale, rr = tex.Right * scale, t = tex.Top * scale, b = tex.Bottom * scale;
            float fx = l + rr > dest.Width ? dest.Width / Math.Max(1e-3f, l + rr) : 1f;
            float fy = t + b > dest.Height ? dest.Height / Math.Max(1e-3f, t + b) : 1f;
            return r * scale * MathF.Min(fx, fy);
        }
        float sx = dest.Width / Math.Max(1, tex.Texture.Width), sy = dest.Height / Math.Max(1, tex.Texture.Height);
        return r * MathF.Min(sx, sy);
    }

    /// <summary>The rectangle after the press shrink of the buttons above it.</summary>
    static Engine.Rect Press(Engine.Rect r, Context ctx)
    {
        if (ctx.PressScale == 1f) return r;
        var c = ctx.PressCentre;
        float s = ctx.PressScale;
        return new Engine.Rect(c.X + (r.X - c.X) * s, c.Y + (r.Y - c.Y) * s, r.Width * s, r.Height * s);
    }

    /// <summary>A screen rectangle (origin bottom-left) as a window rectangle (origin top-left).</summary>
    Rectangle ToWindow(Engine.Rect r) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    static RlColor Tint(EColor c, float opacity, Vector4 tint) => WorldRenderer.ToRaylib(new EColor(c.R * tint.X, c.G * tint.Y, c.B * tint.Z, opacity * tint.W));

    static float RotationOf(Graphic g) => -MathUtil.ToEuler(g.Transform.LocalRotation).Z;

    void DrawImage(Image image, Context ctx)
    {
        if (image.Rect is not { } rt) return;
        float opacity = image.DrawnOpacity * ctx.Tint.W;
        if (opacity <= 0.002f) return;
        var dest = ToWindow(Press(rt.ScreenRect, ctx));
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var tint = Tint(image.Color, image.DrawnOpacity, ctx.Tint);
        float rotation = RotationOf(image);
        if (rotation > 180) rotation -= 360;
        if (image.Sprite == null && image.FillMethod == FillMethod.None) dest = SnapToPixels(dest);
        if (measuring && image.Sprite == null && image.FillMethod == FillMethod.None)
        {
            MeasureImage(dest, tint, rotation, 0, 0f);
            return;
        }
        if (!measuring) ElementsDrawn++;
        if (image.Sprite == null && image.FillMethod == FillMethod.None)
        {
            Raylib.DrawRectanglePro(new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, dest.Width, dest.Height),
                new Vector2(dest.Width / 2, dest.Height / 2), rotation, tint);
            return;
        }
        var tex = textures.Get(image.Sprite);
        if (image.PreserveAspect && tex.Height > 0 && dest.Height > 0)
        {
            float aspect = tex.Width / (float)tex.Height;
            if (dest.Width / dest.Height > aspect)
            {
                float w = dest.Height * aspect;
                dest = new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y, w, dest.Height);
            }
            else
            {
                float h = dest.Width / aspect;
                dest = new Rectangle(dest.X, dest.Y + (dest.Height - h) / 2, dest.Width, h);
            }
        }
        // Whole pixels: an element gliding across the screen changes the picture (and the kept interface) only when
        // it has moved a pixel, and its edges stay crisp.
        dest = SnapToPixels(dest);
        float borderScale = ctx.Scale * ctx.PressScale;
        if (measuring)
        {
            // A straight fill shows whole pixels: it changes the picture only when its edge passes a pixel.
            float fill = image.FillMethod switch
            {
                FillMethod.Horizontal when image.FillAmount < 1f => MathF.Round(dest.Width * image.FillAmount),
                FillMethod.Vertical when image.FillAmount < 1f => MathF.Round(dest.Height * image.FillAmount),
                FillMethod.Radial360 when image.FillAmount < 1f => image.FillAmount,
                _ => 1f,
            };
            Mix((ulong)image.FillMethod << 8 | (uint)image.FillOrigin);
            Mix(borderScale);
            MeasureImage(dest, tint, rotation, tex.Texture.Id, fill);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal or FillMethod.Vertical when image.FillAmount < 1f:
                ImageDrawing.Linear(tex, dest, tint, image.FillMethod, image.FillAmount, image.FillOrigin, borderScale);
                break;
            case FillMethod.Radial360 when image.FillAmount < 1f:
                ImageDrawing.Radial(tex, dest, tint, image.FillAmount, image.FillOrigin);
                break;
            default:
                ImageDrawing.Full(tex, dest, tint, rotation, borderScale);
                break;
        }
    }

    static Rectangle SnapToPixels(Rectangle r)
    {
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y);
        return new Rectangle(x0, y0, MathF.Round(r.X + r.Width) - x0, MathF.Round(r.Y + r.Height) - y0);
    }

    void MeasureImage(Rectangle dest, RlColor tint, float rotation, uint texture, float fill)
    {
        Mix(dest);
        Mix(tint);
        Mix(rotation);
        Mix(texture);
        Mix(fill);
        if (rotation == 0f) cache!.Mark(dest.X, dest.Y, dest.Width, dest.Height);
        else
        {
            // Turned about its centre: within the circle through its corners.
            float r = MathF.Sqrt(dest.Width * dest.Width + dest.Height * dest.Height) / 2;
            cache!.Mark(dest.X + dest.Width / 2 - r, dest.Y + dest.Height / 2 - r, 2 * r, 2 * r);
        }
    }

    void DrawText(Text text, Context ctx)
    {
        if (text.Rect is not { } rt || string.IsNullOrEmpty(text.Value)) return;
        float opacity = text.DrawnOpacity * ctx.Tint.W;
        if (opacity <= 0.002f) return;
        var box = ToWindow(Press(rt.ScreenRect, ctx));
        float px = text.FontSize * ctx.Scale * ctx.PressScale;
        if (px < 1f) return;
        var font = fonts.Get(px, text.Bold);
        // A button's words, on the button or filling it, keep clear of its edges on one line where they can.
        bool controlLabel = text.Object.GetComponent<Button>() != null || text.Object.Parent?.GetComponent<Button>() != null;
        var (lines, widths, fitted) = layouts.Get(text, text.Value, box.Width, box.Height, font, px, controlLabel);
        px = fitted;
        float spacing = FontLibrary.Spacing(px);
        float lineHeight = px * TextFit.LineHeight;
        float blockHeight = lineHeight * lines.Count;
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) / 2,
            _ => box.Y + box.Height - blockHeight,
        };
        var tint = Tint(text.Color, text.DrawnOpacity, ctx.Tint);
        if (measuring)
        {
            Mix(box);
            Mix(px);
            Mix(tint);
            Mix(font.Texture.Id);
            Mix((ulong)(uint)text.Value.GetHashCode(StringComparison.Ordinal) << 8 | (uint)text.Alignment);
            // Only where the glyphs go: a short text in a wide box marks a few tiles, not the box's row.
            float ly = y;
            for (int i = 0; i < lines.Count; i++)
            {
                float lw = widths[i];
                float lx = col switch
                {
                    0 => box.X,
                    1 => box.X + (box.Width - lw) / 2,
                    _ => box.X + box.Width - lw,
                };
                cache!.Mark(lx - px * 0.25f, ly, lw + px * 0.5f, lineHeight + px * 0.25f);
                ly += lineHeight;
            }
            return;
        }
        ElementsDrawn++;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            float w = widths[i];
            float x = col switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) / 2,
                _ => box.X + box.Width - w,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - px) / 2)), px, spacing, tint);
            y += lineHeight;
        }
    }
}
