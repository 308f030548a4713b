using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Walks a window of obstacle-coloured children along the row of this object's children, wrapping round. Beyond
/// a laser the window is the deadly white and the rest the safe obstacle colour.
/// </summary>
public sealed class ChangeColorInChildren : StartsOnApproach, ISwitchesColours
{
    public int numObjects = 1;
    public float time = 0.3f;
    public int currentIndex;
    public float distanceToCamera = 20f;
    public Material? obstacleMaterial;
    public Material? defaultMaterial;

    bool beyondLaser;

    protected override void OnStart() => (obstacleMaterial, defaultMaterial) = SwitcherColours.Pair(beyondLaser);

    public void StandBeyondLaser()
    {
        beyondLaser = true;
        (obstacleMaterial, defaultMaterial) = SwitcherColours.Pair(beyondLaser);
    }

    protected override float CameraDistance => distanceToCamera;

    protected override void Approached() => StartRoutine(DoJob());

    public IEnumerator DoJob()
    {
        // A window wider than the row would paint some children twice.
        numObjects = Math.Clamp(numObjects, 0, Object.Children.Count);
        while (true)
        {
            int n = Object.Children.Count;
            if (n == 0) yield break; // nothing to walk over
            // Clears the window left by the previous step.
            for (int i = 0; i < n; i++) ChangeMaterial(i, defaultMaterial);
            // With n = 5, numObjects = 2 and currentIndex = 4, children 4 and 0 are painted and
            // the next start is 1. Adding n before the second remainder turns a negative index
            // such as -1 into 4.
            for (int i = currentIndex; i < currentIndex + numObjects; i++) ChangeMaterial(((i % n) + n) % n, obstacleMaterial);
            currentIndex = ((currentIndex + numObjects) % n + n) % n;
            yield return Wait.Seconds(time);
        }
    }

    public void ChangeMaterial(int index, Material? material)
    {
        if (index < 0 || index >= Object.Children.Count) return;
        foreach (var r in Object.Children[index].GetComponentsInChildren<MeshRenderer>()) r.Material = material;
    }
}
