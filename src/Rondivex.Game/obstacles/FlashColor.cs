using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Blinks between the obstacle and the safe material once the camera or the ball comes near; it starts with the
/// obstacle colour. Beyond a laser it blinks between the swapped pair: the deadly white and the safe obstacle colour.
/// </summary>
public sealed class FlashColor : StartsOnApproach, ISwitchesColours
{
    public float time = 0.2f;
    public float distanceToCamera = ProximityStart.Off;
    public float distanceToPlayer = ProximityStart.Off;
    public Material? obstacleMaterial;
    public Material? defaultMaterial;
    public int index;

    readonly List<MeshRenderer> renderers = new();
    bool beyondLaser;

    protected override void OnStart() => (obstacleMaterial, defaultMaterial) = SwitcherColours.Pair(beyondLaser);

    public void StandBeyondLaser()
    {
        beyondLaser = true;
        (obstacleMaterial, defaultMaterial) = SwitcherColours.Pair(beyondLaser);
    }

    protected override float CameraDistance => distanceToCamera;
    protected override float BallDistance => distanceToPlayer;

    protected override void Approached() => StartRoutine(DoJob());

    public IEnumerator DoJob()
    {
        while (true)
        {
            // Even shows the obstacle material and odd the default, so an index set to 1
            // beforehand starts with the default one.
            ChangeMaterial(index % 2 == 0 ? obstacleMaterial : defaultMaterial);
            index++;
            yield return Wait.Seconds(time);
        }
    }

    public void ChangeMaterial(Material? material)
    {
        // Searched again at each blink, so renderers added below since the last one change too.
        Object.GetComponentsInChildren(renderers);
        foreach (var r in renderers) r.Material = material;
    }
}
