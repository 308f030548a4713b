using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>A volume that pushes level objects down as they enter it, so that they drop cleanly.</summary>
public sealed class DownForce : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Obstacle") return;
        other.Object.GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, -10f, 0f), ForceMode.Force);
    }
}
