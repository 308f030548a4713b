using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Keeps the camera at a fixed offset from the followed object, after all of a frame's movement; never turns it.</summary>
public sealed class CameraController : Component
{
    public SceneObject? player;
    public Vector3 offset;

    protected override void OnStart()
    {
        if (player != null) offset = Transform.Position - player.Transform.Position;
    }

    protected override void OnAfterFrame()
    {
        if (player != null) Transform.Position = player.Transform.Position + offset;
    }
}
