using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The one rule that tells a forbidden level object from a swallowable one, used for the level's total and
/// for the catch volume alike: the object's own mesh renderer, else the first one among its descendants,
/// drawn with the forbidden material (compared by identity). An object without any renderer is swallowable.
/// </summary>
public static class ObstacleColour
{
    public static MeshRenderer? RendererOf(SceneObject obj) =>
        obj.GetComponent<MeshRenderer>() ?? obj.GetComponentInChildren<MeshRenderer>();

    public static bool IsForbidden(SceneObject obj, Material? forbidden) =>
        forbidden != null && RendererOf(obj) is { } r && ReferenceEquals(r.Material, forbidden);

    /// <summary>The level object a collider belongs to: its body's object when that is tagged "Obstacle", else the collider's own object.</summary>
    public static SceneObject ObjectOf(Collider c) =>
        c.AttachedRigidbody?.Object is { Tag: "Obstacle" } body ? body : c.Object;
}
