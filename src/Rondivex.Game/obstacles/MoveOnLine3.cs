using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Shuttles its object along world x between <see cref="fromX"/> and <see cref="toX"/>, keeping the y and z it started with.</summary>
public sealed class MoveOnLine3 : Component
{
    public float fromX;
    public float toX;
    public float speed = 0.7f;
    public Vector3 pointA;
    public Vector3 pointB;

    protected override void OnStart()
    {
        var p = Transform.Position;
        pointA = new Vector3(fromX, p.Y, p.Z);
        pointB = new Vector3(toX, p.Y, p.Z);
        if (CUtils.EqualVector3(p, pointA)) OnMoveToPointComplete();
        else Tween.MoveTo(Object, Tween.Args("position", pointA, "speed", speed, "easeType", 21,
            "oncomplete", "OnMoveToPointComplete"));
    }

    /// <summary>Called by the first leg's tween at A: the endless linear leg towards B begins.</summary>
    public void OnMoveToPointComplete() =>
        Tween.MoveTo(Object, Tween.Args("position", pointB, "looptype", "pingpong", "speed", speed, "easeType", 21));
}
