using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Once the camera comes near, swings its object by <see cref="direction"/> half turns about its own y axis, one swing every <see cref="waitTime"/>.</summary>
public sealed class Hammer : StartsOnApproach
{
    public int direction = -1;
    public float time = 0.5f;
    public float waitTime = 0.5f;
    public float distanceToCamera = 20f;

    protected override float CameraDistance => distanceToCamera;

    protected override void Approached() => StartRoutine(Rotate());

    public IEnumerator Rotate()
    {
        // The same tween every swing, run again; made anew only if the swing is changed meanwhile.
        Tweener? swing = null;
        (int, float) made = default;
        while (true)
        {
            if (swing == null || made != (direction, time) || !swing.Restart())
            {
                swing = Tween.RotateBy(Object, new TweenRequest { Y = direction * 0.5f, Time = time });
                made = (direction, time);
            }
            yield return Wait.Seconds(waitTime);
        }
    }
}
