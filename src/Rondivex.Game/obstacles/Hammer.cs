using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Once the camera comes near, swings its object by <see cref="direction"/> half turns about its own y axis, one swing every <see cref="waitTime"/>.</summary>
public sealed class Hammer : Component
{
    public int direction = -1;
    public float time = 0.5f;
    public float waitTime = 0.5f;
    public float distanceToCamera = 20f;

    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (cam != null && distanceToCamera > Transform.Position.Z - cam.Transform.Position.Z)
        {
            Enabled = false;
            StartRoutine(Rotate());
        }
    }

    public IEnumerator Rotate()
    {
        // The same tween every swing, run again; made anew only if the swing is changed meanwhile.
        Tweener? swing = null;
        (int, float) made = default;
        while (true)
        {
            if (swing == null || made != (direction, time) || !swing.Restart())
            {
                swing = Tween.RotateBy(Object, Tween.Args("y", direction * 0.5f, "time", time));
                made = (direction, time);
            }
            yield return Wait.Seconds(waitTime);
        }
    }
}
