/*
 * Draw gathers the visible lines, sprites, texts and particle systems into one list, sorts it,
 * then hands the entries one by one to the method for their kind. An entry holds only an index
 * into the world's own lists, so those must not change while Draw runs. Culling and depth state
 * are set once around the loop, while blend mode and matrix are changed inside it. A method that
 * changes either must put it back, because the next item in the list can be of another kind.
 */
using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;
using EColor = Rondivex.Engine.Color;

namespace Rondivex.Desktop;

/// <summary>
/// Draws the world's see-through pieces after the solid meshes: line beams, sprites, 3D texts and
/// particles, furthest first, reading depth but not writing it. They go through raylib's immediate
/// batch with the camera's matrices already set.
/// </summary>
internal sealed class EffectsRenderer(TextureLibrary textures, FontLibrary fonts)
{
    const int Quads = 0x0007;

    enum Kind { Line, Sprite, Text, Particles }

    /// <summary>
    /// Kept between frames to reuse its storage. Only sprites bring an order of their own; the
    /// other kinds enter with 0.
    /// </summary>
    readonly List<(float distance, int order, Kind kind, int index)> items = new();
    readonly TextLayoutCache layouts = new();

    public void Draw(RenderWorld world, Vector3 eye, Quaternion eyeRotation, AssetLibrary assets)
    {
        items.Clear();
        var lines = world.Lines;
        var sprites = world.Sprites;
        var texts = world.Texts;
        var systems = world.Particles;
        // A line is sorted by the midpoint of its two end points, whatever lies between: ends 2
        // and 10 units straight ahead count as 6.
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Visible && lines[i].Points.Count >= 2)
                items.Add((Vector3.Distance(eye, (lines[i].WorldPoint(0) + lines[i].WorldPoint(lines[i].Points.Count - 1)) / 2), 0, Kind.Line, i));
        // The cut-off is about where ToByte goes from 0 to 1 (0.002 × 255 = 0.51), so a skipped
        // sprite would not have shown.
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].Visible && sprites[i].DrawnColor.A > 0.002f)
                items.Add((Vector3.Distance(eye, sprites[i].Transform.Position), sprites[i].SortingOrder, Kind.Sprite, i));
        for (int i = 0; i < texts.Count; i++)
            if (texts[i].Visible && texts[i].Text.Length > 0)
                items.Add((Vector3.Distance(eye, texts[i].Transform.Position), 0, Kind.Text, i));
        for (int i = 0; i < systems.Count; i++)
            if (systems[i].ParticleCount > 0)
                items.Add((Vector3.Distance(eye, systems[i].Transform.Position), 0, Kind.Particles, i));
        if (items.Count == 0) return;
        // Furthest first; at about the same distance the higher sorting order goes on top.
        items.Sort((a, b) => MathF.Abs(a.distance - b.distance) > 0.01f ? b.distance.CompareTo(a.distance) : a.order.CompareTo(b.order));

        var right = Vector3.Transform(Vector3.UnitX, eyeRotation);
        var up = Vector3.Transform(Vector3.UnitY, eyeRotation);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        // With depth writes on, a piece drawn earlier could cut holes in later ones that overlap
        // or cross it.
        Rlgl.DisableDepthMask();
        foreach (var (_, _, kind, index) in items)
        {
            switch (kind)
            {
                case Kind.Line: DrawLine(lines[index], eye, assets); break;
                case Kind.Sprite: DrawSprite(sprites[index], right, up); break;
                case Kind.Text: DrawText(texts[index]); break;
                case Kind.Particles: DrawParticles(systems[index], right, up); break;
            }
        }
        // Quads are only queued until the batch is drawn, so it is flushed before depth writes and
        // culling come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        // The texture coordinate is set first because Vertex3f stores the current one with the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void SetColor(EColor c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, and 1.2 gives 255 instead of wrapping round.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>One textured quad: corners in order round the quad, with the texture's top-left at the first.</summary>
    static void Quad(uint texture, EColor color, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        // Asked before Begin, so that a full batch is flushed between quads and not in the middle
        // of one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        SetColor(color);
        Vertex(a, u0, v0);
        Vertex(b, u0, v1);
        Vertex(c, u1, v1);
        Vertex(d, u1, v0);
        Rlgl.End();
    }

    void DrawLine(LineRenderer line, Vector3 eye, AssetLibrary assets)
    {
        var texture = textures.ForMaterial(line.Material, assets).Id;
        var color = line.DrawnColor;
        int n = line.Points.Count;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(line.WorldPoint(i - 1), line.WorldPoint(i));
        // The length divides the run below, so a line with all its points in one place is dropped
        // here.
        if (total <= 1e-5f) return;
        // A negative end width means the line keeps its start width throughout.
        float endWidth = line.EndWidth < 0 ? line.Width : line.EndWidth;
        float run = 0;
        Rlgl.SetBlendMode(line.Additive ? BlendMode.Additive : BlendMode.Alpha);
        for (int i = 1; i < n; i++)
        {
            var p0 = line.WorldPoint(i - 1);
            var p1 = line.WorldPoint(i);
            float len = Vector3.Distance(p0, p1);
            if (len <= 1e-6f) continue;
            var dir = (p1 - p0) / len;
            var toEye = eye - (p0 + p1) / 2;
            // Perpendicular to both the segment and the direction to the eye, which turns the flat
            // band towards the viewer.
            var side = Vector3.Cross(dir, toEye);
            // Seen end-on the cross product vanishes and could not be normalized, so world up
            // replaces the direction to the eye.
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Vector3.UnitY);
            side = Vector3.Normalize(side);
            float t0 = run / total, t1 = (run + len) / total;
            // Half-widths at both ends. With width 0.4 tapering to 0 and points at 0, 1 and 4, the
            // first segment covers t 0 to 0.25 and goes from 0.2 to 0.15.
            float w0 = MathUtil.Lerp(line.Width, endWidth, t0) / 2, w1 = MathUtil.Lerp(line.Width, endWidth, t1) / 2;
            // u runs along the line, v across it: a beam texture's soft edges fall on the band's sides.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(Quads);
            SetColor(color);
            Vertex(p0 + side * w0, t0, 0);
            Vertex(p0 - side * w0, t0, 1);
            Vertex(p1 - side * w1, t1, 1);
            Vertex(p1 + side * w1, t1, 0);
            Rlgl.End();
            run += len;
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    void DrawSprite(SpriteRenderer s, Vector3 camRight, Vector3 camUp)
    {
        var tex = textures.Get(s.Sprite).Texture.Id;
        var scale = s.Transform.LossyScale;
        var centre = s.Transform.Position;
        Vector3 right, up;
        if (s.Billboard)
        {
            right = camRight * (s.Size.X * scale.X / 2);
            up = camUp * (s.Size.Y * scale.Y / 2);
        }
        else
        {
            right = s.Transform.Right * (s.Size.X * scale.X / 2);
            up = s.Transform.Up * (s.Size.Y * scale.Y / 2);
        }
        // Flipping swaps the texture's ends and leaves the corners alone: FlipX gives u0 = 1 and
        // u1 = 0.
        float u0 = s.FlipX ? 1 : 0, u1 = 1 - u0, v0 = s.FlipY ? 1 : 0, v1 = 1 - v0;
        Quad(tex, s.DrawnColor, centre - right + up, centre - right - up, centre + right - up, centre + right + up, u0, v0, u1, v1);
    }

    void DrawText(TextMesh t)
    {
        const float atlas = 96f;
        var font = fonts.Get(atlas, t.Bold);
        float spacing = FontLibrary.Spacing(atlas);
        // World texts are laid out at the atlas size and never wrapped.
        var (lines, widths, _) = layouts.Get(t, t.Text, 0, 0, font, atlas, controlLabel: false);
        float blockW = 0;
        foreach (float w in widths) blockW = MathF.Max(blockW, w);
        float blockH = atlas * lines.Count;
        // The anchor counts row by row, three to a row: 5 gives column 2, row 1, which puts the
        // object's origin at the block's right edge, halfway down.
        int col = (int)t.Anchor % 3, row = (int)t.Anchor / 3;
        float ax = blockW * col / 2f, ay = blockH * row / 2f;
        // Scales atlas pixels so that one line is FontSize units high before the object's own
        // scale.
        float k = t.FontSize / atlas;
        // Glyphs are laid out in pixels with y down; this turns them into the object's plane, y up.
        var m = Matrix4x4.CreateTranslation(-ax, -ay, 0) * Matrix4x4.CreateScale(k, -k, 1) * t.Transform.LocalToWorldMatrix;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        // The row-vector matrix lies in memory just as GL reads a column-major one, translation
        // last, so it goes in without a transpose.
        unsafe { Rlgl.MultMatrixf((float*)&m); }
        var c = t.Color;
        var tint = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        // Shorter lines are centred in the block whatever the anchor: 200 wide in a block of 300
        // starts at 50.
        for (int i = 0; i < lines.Count; i++)
            Raylib.DrawTextEx(font, lines[i], new Vector2((blockW - widths[i]) / 2, i * atlas), atlas, spacing, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    void DrawParticles(ParticleSystem ps, Vector3 camRight, Vector3 camUp)
    {
        var tex = textures.Get(ps.Sprite ?? SoftDot).Texture.Id;
        Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
        // Particles are drawn in stored order; only the system as a whole was sorted by distance.
        foreach (ref readonly var p in ps.Particles)
        {
            float size = ps.SizeOf(p) / 2;
            if (size <= 0) continue;
            float a = p.Rotation * MathUtil.Deg2Rad;
            // Turns the camera's axes within the screen plane: at 90° r becomes camera up and u
            // becomes camera left, still at right angles.
            var r = (camRight * MathF.Cos(a) + camUp * MathF.Sin(a)) * size;
            var u = (camUp * MathF.Cos(a) - camRight * MathF.Sin(a)) * size;
            var pos = ps.WorldPositionOf(p);
            Quad(tex, ps.ColorOf(p), pos - r + u, pos - r - u, pos + r - u, pos + r + u);
        }
        // DrawSprite and DrawText set no blend mode, so additive blending would otherwise carry
        // over to them.
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    static readonly Rondivex.Engine.Sprite SoftDot = StockPictures.SoftDotSprite;
}
