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
        if (CUtils.EqualVector3(Transform.Position, pointA.Position)) OnMoveToPointComplete();
        else Tween.MoveTo(Object, Tween.Args("position", pointA.Position, "speed", speed, "easeType", easetype,
            "oncomplete", "OnMoveToPointComplete"));
    }

    /// <summary>Called by the first leg's tween when it reaches A: the endless leg towards B begins.</summary>
    public void OnMoveToPointComplete()
    {
        if (pointB == null) return;
        Tween.MoveTo(Object, Tween.Args("position", pointB.Position, "looptype", "pingpong", "speed", speed, "easeType", easetype));
    }
}
