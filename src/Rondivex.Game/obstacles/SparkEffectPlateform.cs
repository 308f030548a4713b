using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Points at a platform's spark effect for the piece's designer; it has no behaviour.</summary>
public sealed class SparkEffectPlateform : Component
{
    public SceneObject? sparkeffect;
}
