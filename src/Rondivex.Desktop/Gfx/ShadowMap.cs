using System.Numerics;
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Depth of the scene as the main light sees it, and the light's view volume: an orthographic box over the part
/// of the main camera's view where shadows can be seen (see <see cref="ShadowFit"/>), moved in whole texels so
/// that shadow edges do not crawl as the camera moves. The depth is kept in layers: the casters that stand still
/// in a texture of their own, which follows the box by being copied a whole number of texels over (only the strip
/// the box uncovers is drawn), and the moving casters drawn over a copy of it. The box's size and depth range
/// change only when the view outgrows them or leaves much room, so the still layer is seldom drawn whole.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Casters this far towards the light from the region still throw their shadows into it.</summary>
    const float CasterReach = 60f;

    /// <summary>The depth range moves in steps of this many units, so the depth of a still object rarely changes.</summary>
    const float DepthStep = 8f;

    /// <summary>The box keeps its size while the view needs at most this many size steps less (a few texels wasted, no redraw).</summary>
    const int SizeSlack = 3;

    readonly record struct Box(Vector2 Corner, Vector2 Sides, float ZNear, float ZFar, Quaternion Rotation);

    readonly DepthTarget[] still = new DepthTarget[2];
    readonly DepthTarget moving;
    int current = -1;
    Box box, stillBox;
    bool hasBox;

    public ShadowMap(int size)
    {
        Size = size;
        still[0] = new DepthTarget(size);
        still[1] = new DepthTarget(size);
        moving = new DepthTarget(size);
        IsValid = still[0].IsValid && still[1].IsValid && moving.IsValid;
        if (!IsValid) Log.Warning("shadows: the graphics driver cannot render depth into a texture; shadows are off");
        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }
    public bool IsValid { get; }

    /// <summary>The depth the lit shader reads this frame (see <see cref="Use"/>).</summary>
    public uint DepthTexture { get; private set; }

    /// <summary>World to light clip space of the last <see cref="Fit"/>.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>World to light clip space of the box the still layer was drawn for.</summary>
    public Matrix4x4 StillViewProjection { get; private set; }

    /// <summary>World size of the map's sides, across the light.</summary>
    public Vector2 Sides => box.Sides;

    /// <summary>World size of one texel of the map (the larger of its two sides).</summary>
    public float TexelWorldSize => MathF.Max(box.Sides.X, box.Sides.Y) / Size;

    /// <summary>
    /// Fits the light's box to the camera's view from its near plane to <paramref name="distance"/>, cut down
    /// to the world box round the visible shadow receivers. False when the two do not meet: no shadow can be seen.
    /// </summary>
    public bool Fit(Camera camera, float aspect, Quaternion lightRotation, float distance, Vector3 receiversMin, Vector3 receiversMax)
    {
        float near = Math.Max(0.01f, camera.Near);
        float far = Math.Clamp(distance, near + 0.1f, Math.Max(near + 0.1f, camera.Far));
        Span<Vector3> slice = stackalloc Vector3[8];
        ShadowFit.ViewSlice(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Orthographic,
            camera.OrthographicSize, aspect, near, far, slice);
        var toLight = Quaternion.Inverse(lightRotation);
        if (!ShadowFit.ClippedBounds(slice, receiversMin, receiversMax, toLight, out var lo, out var hi)) return false;
        var (corner, sides) = ShadowFit.Snap(new Vector2(lo.X, lo.Y), new Vector2(hi.X, hi.Y), Size,
            hasBox && box.Rotation == lightRotation ? box.Sides : null, SizeSlack);
        float zNear = MathF.Floor((lo.Z - CasterReach) / DepthStep) * DepthStep;
        float zFar = MathF.Ceiling(hi.Z / DepthStep) * DepthStep;
        // The depth range too stays while it still holds the view, within a step either way.
        if (hasBox && box.Rotation == lightRotation && box.ZNear <= lo.Z - CasterReach && box.ZNear >= zNear - DepthStep
            && box.ZFar >= hi.Z && box.ZFar <= zFar + DepthStep)
            (zNear, zFar) = (box.ZNear, box.ZFar);
        box = new Box(corner, sides, zNear, zFar, lightRotation);
        hasBox = true;
        ViewProjection = ViewProjectionOf(box);
        return true;
    }

    static Matrix4x4 ViewProjectionOf(in Box b)
    {
        var centre = b.Corner + b.Sides / 2;
        var eye = Vector3.Transform(new Vector3(centre.X, centre.Y, b.ZNear), b.Rotation);
        var view = GlMatrices.View(eye, b.Rotation);
        var proj = GlMatrices.Orthographic(b.Sides.X / 2, b.Sides.Y / 2, 0f, b.ZFar - b.ZNear);
        return view * proj;
    }

    /// <summary>The texels (x, y, width, height) of this frame's map a sphere can touch, a texel of margin round it, clamped to the map.</summary>
    public (int x, int y, int w, int h) TexelsOf(Vector3 centre, float radius)
    {
        var p = Vector4.Transform(new Vector4(centre, 1f), ViewProjection);
        float cx = (p.X / p.W * 0.5f + 0.5f) * Size, cy = (p.Y / p.W * 0.5f + 0.5f) * Size;
        float rx = radius / box.Sides.X * Size + 2f, ry = radius / box.Sides.Y * Size + 2f;
        int x0 = Math.Clamp((int)MathF.Floor(cx - rx), 0, Size), x1 = Math.Clamp((int)MathF.Ceiling(cx + rx), 0, Size);
        int y0 = Math.Clamp((int)MathF.Floor(cy - ry), 0, Size), y1 = Math.Clamp((int)MathF.Ceiling(cy + ry), 0, Size);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The still layer as last drawn; null before the first.</summary>
    public DepthTarget? Still => current < 0 ? null : still[current];

    /// <summary>
    /// How this frame's box lies against the still layer's: true with the whole-texel move from it when it is
    /// the same box moved (possibly not at all), false when the layer must be drawn whole.
    /// </summary>
    public bool StillFollows(out int dx, out int dy)
    {
        dx = dy = 0;
        if (current < 0 || box.Sides != stillBox.Sides || box.ZNear != stillBox.ZNear || box.ZFar != stillBox.ZFar || box.Rotation != stillBox.Rotation)
            return false;
        float tx = box.Sides.X / Size, ty = box.Sides.Y / Size;
        float fx = (box.Corner.X - stillBox.Corner.X) / tx, fy = (box.Corner.Y - stillBox.Corner.Y) / ty;
        dx = (int)MathF.Round(fx);
        dy = (int)MathF.Round(fy);
        // Corners lie on whole texels, so the move is whole; anything else (or a move past the map) is drawn anew.
        return MathF.Abs(fx - dx) < 1e-2f && MathF.Abs(fy - dy) < 1e-2f && Math.Abs(dx) < Size && Math.Abs(dy) < Size;
    }

    /// <summary>The texture the still layer is drawn into next (the other of the two, so it can be copied from the last).</summary>
    public DepthTarget NextStill => still[current < 0 ? 0 : 1 - current];

    /// <summary>The still layer now holds <paramref name="target"/>'s depth for this frame's box.</summary>
    public void StillDrawn(DepthTarget target)
    {
        current = target == still[0] ? 0 : 1;
        stillBox = box;
        StillViewProjection = ViewProjection;
    }

    /// <summary>The layer the moving casters are drawn into, over a copy of the still one.</summary>
    public DepthTarget Moving => moving;

    /// <summary>Makes <paramref name="target"/>'s depth the map the lit shader reads this frame.</summary>
    public void Use(DepthTarget target) => DepthTexture = target.Texture;

    /// <summary>Back to the window, whose framebuffer may have more pixels than its size on high-density screens.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        still[0].Dispose();
        still[1].Dispose();
        moving.Dispose();
    }
}
