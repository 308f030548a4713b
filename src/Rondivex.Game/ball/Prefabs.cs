using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The track's templates: the four fixed sections, and the piece templates loaded as the build uses them (index = piece number).</summary>
public sealed class Prefabs
{
    public SceneObject? startPlatform;
    public SceneObject? finishPlatform;
    public SceneObject? emptyPlatform;
    public SceneObject? ContinuePlateform;

    /// <summary>Empty on the scene; each build makes an entry per piece template and fills it when it first uses that piece (null until then, or where a template is missing).</summary>
    public List<SceneObject?> listOfRandomPlatforms = new();
}
