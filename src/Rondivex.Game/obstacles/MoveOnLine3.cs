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
        BackAndForth.Start(Object, CUtils.EqualVector3(p, pointA), pointA, speed, EaseType.Linear, OnMoveToPointComplete);
    }

    /// <summary>At A: the endless linear leg towards B begins.</summary>
    public void OnMoveToPointComplete() => BackAndForth.Loop(Object, pointB, speed, EaseType.Linear);
}
