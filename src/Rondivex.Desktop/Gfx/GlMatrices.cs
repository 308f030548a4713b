using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// View and projection matrices for OpenGL, in System.Numerics' row-vector convention (v × M).
/// The world is left-handed (x right, y up, z forward) and GL's eye space looks down −z, so the view
/// matrix mirrors z: what is right and up in the world stays right and up on screen, and only depth
/// changes sign. Mirroring flips the winding of triangles, which <see cref="MeshData"/> allows for.
/// Raylib expects the transpose of these matrices.
/// </summary>
internal static class GlMatrices
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to GL eye space for an eye at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * MirrorZ;

    /// <summary>GL perspective projection (depth to −1…1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, -2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>The camera's view and projection for a screen of the given aspect, its eye moved by <paramref name="eyeOffset"/> (in the camera's axes).</summary>
    public static (Matrix4x4 view, Matrix4x4 projection) ForCamera(Camera camera, float aspect, Vector3 eyeOffset)
    {
        var rot = camera.Transform.Rotation;
        var pos = camera.Transform.Position + Vector3.Transform(eyeOffset, rot);
        float near = Math.Max(1e-3f, camera.Near), far = Math.Max(near + 1e-2f, camera.Far);
        var proj = camera.Orthographic
            ? Orthographic(camera.OrthographicSize * aspect, camera.OrthographicSize, near, far)
            : Perspective(camera.FieldOfView, aspect, near, far);
        return (View(pos, rot), proj);
    }
}

/// <summary>The six planes of a view volume, for skipping what a camera cannot see. Held inline: making one allocates nothing.</summary>
internal readonly struct Frustum
{
    [System.Runtime.CompilerServices.InlineArray(6)]
    struct Planes
    {
        Vector4 first;
    }

    readonly Planes planes;

    public Frustum(Matrix4x4 viewProj)
    {
        var m = viewProj;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    public bool Sees(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
