using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The track's templates: the four fixed sections, and the piece templates loaded at build time (index = piece number).</summary>
public sealed class Prefabs
{
    public SceneObject? startPlatform;
    public SceneObject? finishPlatform;
    public SceneObject? emptyPlatform;
    public SceneObject? ContinuePlateform;

    /// <summary>Empty on the scene; each build appends the loaded piece templates (an entry is null where a template is missing).</summary>
    public List<SceneObject?> listOfRandomPlatforms = new();
}
