using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Removes whatever collides with its object, the ball included.</summary>
public sealed class Destroyobjects : Component
{
    public override void OnContactBegin(Contact c) => SceneObject.Destroy(c.Object);
}
