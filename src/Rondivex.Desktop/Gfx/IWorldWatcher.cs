using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>
/// Told what the world renderer draws in a frame: every mesh it gathered (before the cameras' own culling),
/// each camera's pass with its light and shadow box, then the end of the frame. A benchmark writes it down to
/// draw the same frames in a plain program.
/// </summary>
internal interface IWorldWatcher
{
    void Drawn(MeshData mesh, in Matrix4x4 model, Vector4 color, Vector4 flags, bool casts, bool transparent);

    void Pass(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, in LitPass pass, int shadowMapSize);

    void FrameDrawn();
}
