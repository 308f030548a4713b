using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Turns its object about its own z axis by <see cref="Rotation"/> degrees every frame (so it stands still at time scale 0).</summary>
public sealed class RotateObject : Component
{
    public float Rotation;

    protected override void OnUpdate() => Transform.Rotate(new Vector3(0f, 0f, Rotation * Time.Scale));
}
