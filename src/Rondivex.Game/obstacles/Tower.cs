/*
 * Starts one height tween per part, in array order, from a routine that begins when the inherited
 * camera test passes; parts and scaleYs are paired by index.
 */
using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Once the camera comes near, grows its parts one after another to their target heights.</summary>
public sealed class Tower : StartsOnApproach
{
    public SceneObject?[] parts = Array.Empty<SceneObject?>();
    public float[] scaleYs = Array.Empty<float>();
    public float upTime = 0.2f;
    /// <summary>
    /// Runs from one part's start to the next, not from the end of its growth: at 0.05 against an
    /// upTime of 0.2, about four parts grow at once.
    /// </summary>
    public float gapTime = 0.05f;
    public float distanceToCamera = 15f;

    protected override float CameraDistance => distanceToCamera;

    protected override void Approached() => StartRoutine(DoJob());

    public IEnumerator DoJob()
    {
        for (int i = 0; i < parts.Length; i++)
        {
            if (i >= scaleYs.Length)
            {
                Log.Warning($"Tower on {Object.Path}: part {i} has no target height; the parts from there on stay as they are");
                yield break;
            }
            Tween.ScaleTo(parts[i], new TweenRequest { Y = scaleYs[i], Time = upTime });
            yield return Wait.Seconds(gapTime);
        }
    }
}
