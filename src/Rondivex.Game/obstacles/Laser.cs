using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Draws the beam from this object to <see cref="targetpoint"/> every frame.</summary>
public sealed class Laser : Component
{
    public LineRenderer? lr;
    public SceneObject? targetpoint;

    protected override void OnStart() => lr = GetComponent<LineRenderer>();

    protected override void OnUpdate()
    {
        if (lr == null || targetpoint == null) return;
        if (lr.PositionCount < 2) lr.PositionCount = 2;
        lr.SetPosition(0, Transform.Position);
        lr.SetPosition(1, targetpoint.Transform.Position);
    }
}
