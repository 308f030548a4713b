using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Gives every direct child its own <see cref="MoveOnLine2"/>, started by the ball's distance to that child.</summary>
public sealed class MoveChildrenOnLine : Component
{
    public Vector3 deltaA;
    public Vector3 deltaB;
    public float speed = 0.7f;
    public int loopType = 2;
    public int easyType = 21;
    public float distanceToPlayer;

    protected override void OnCreate()
    {
        // The fields go in before the mover is attached, because it measures its ends when it is created.
        foreach (var child in Object.Children.ToArray())
            child.AddComponent(new MoveOnLine2
            {
                deltaA = deltaA, deltaB = deltaB, speed = speed, loopType = loopType, easyType = easyType,
                distanceToPlayer = distanceToPlayer,
            });
    }
}
