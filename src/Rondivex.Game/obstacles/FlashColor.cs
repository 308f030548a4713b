using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Blinks between the obstacle and the safe material once the camera or the ball comes near; it starts with the
/// obstacle colour. Beyond a laser it blinks between the swapped pair: the deadly white and the safe obstacle colour.
/// </summary>
public sealed class FlashColor : Component, ISwitchesColours
{
    public float time = 0.2f;
    public float distanceToCamera = -1f;
    public float distanceToPlayer = -1f;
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

    protected override void OnUpdate()
    {
        if (ProximityStart.CameraWithin(this, distanceToCamera) || ProximityStart.BallWithin(this, distanceToPlayer))
        {
            Enabled = false;
            StartRoutine(DoJob());
        }
    }

    public IEnumerator DoJob()
    {
        while (true)
        {
            ChangeMaterial(index % 2 == 0 ? obstacleMaterial : defaultMaterial);
            index++;
            yield return Wait.Seconds(time);
        }
    }

    public void ChangeMaterial(Material? material)
    {
        Object.GetComponentsInChildren(renderers);
        foreach (var r in renderers) r.Material = material;
    }
}
