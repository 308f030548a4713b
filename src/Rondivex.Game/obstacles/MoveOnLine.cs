using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Shuttles its object between two marker objects for ever, going to the first marker before the first ping-pong leg.</summary>
public sealed class MoveOnLine : Component
{
    public Transform? pointA;
    public Transform? pointB;
    public float speed = 0.7f;
    public int easetype = 21;

    protected override void OnStart()
    {
        if (pointA == null || pointB == null)
        {
            Log.Warning($"MoveOnLine on {Object.Path}: pointA or pointB is not set; the object stays put");
            return;
        }
        BackAndForth.Start(Object, CUtils.EqualVector3(Transform.Position, pointA.Position), pointA.Position, speed, (EaseType)easetype, OnMoveToPointComplete);
    }

    /// <summary>At A: the endless leg towards B begins (B's position read now).</summary>
    public void OnMoveToPointComplete()
    {
        if (pointB != null) BackAndForth.Loop(Object, pointB.Position, speed, (EaseType)easetype);
    }
}
