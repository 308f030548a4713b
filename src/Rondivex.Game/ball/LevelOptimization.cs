using System.Collections;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Switches off platforms farther than <see cref="drawDistance"/> from the pace object, once a second. The list
/// is taken once, one frame after start, so this sits on a template the track build places.
/// </summary>
public sealed class LevelOptimization : Component
{
    public float drawDistance = 30f;
    public Transform? viewpoint;
    public SceneObject[] listOfPlatforms = Array.Empty<SceneObject>();

    protected override void OnStart() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        yield return Wait.EndOfFrame;
        viewpoint = SceneObject.Find("VirtualPlayer")?.Transform;
        listOfPlatforms = SceneObject.FindAllWithTag("Plane").ToArray();
        if (viewpoint == null) Log.Warning($"LevelOptimization on '{Object.Path}': no object named VirtualPlayer; nothing is culled");
        InvokeRepeating(nameof(UpdatePlatforms), 0f, 1f);
    }

    public void UpdatePlatforms()
    {
        if (viewpoint == null || viewpoint.Object.IsDestroyed) return;
        var from = viewpoint.Position;
        foreach (var platform in listOfPlatforms)
        {
            if (platform.IsDestroyed) continue;
            platform.SetActive(Vector3.Distance(from, platform.Transform.Position) <= drawDistance);
        }
    }
}
