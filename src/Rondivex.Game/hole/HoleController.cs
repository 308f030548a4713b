using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Keeps its object in step with the hole along z: the camera rig creeps forward as the hole does.</summary>
public sealed class HoleController : Component
{
    public SceneObject? player;

    protected override void OnUpdate()
    {
        if (player == null) return;
        var p = Transform.LocalPosition;
        p.Z = (player.Transform.Position.Z + 5.1f) * 1.142f / 8.9f;
        Transform.LocalPosition = p;
    }
}
