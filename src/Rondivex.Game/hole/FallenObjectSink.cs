using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A volume deep under the catch volume that takes swallowed level objects out of the world, so that
/// nothing falls for ever and the simulation only carries what is still on the ground.
/// </summary>
public sealed class FallenObjectSink : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var obj = ObstacleColour.ObjectOf(other);
        if (obj.Tag == "Obstacle") obj.SetActive(false);
    }
}
