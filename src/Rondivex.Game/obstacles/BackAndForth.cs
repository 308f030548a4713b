using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The path movers' motion: go to the first point, then back and forth between it and the second, for ever.</summary>
public static class BackAndForth
{
    /// <summary>
    /// Starts the motion of <paramref name="moved"/>: when it is <paramref name="atFirst"/> already, <paramref name="reachedFirst"/>
    /// (which starts the looping leg) runs at once; otherwise a leg to <paramref name="first"/> comes before and its end calls it.
    /// </summary>
    public static void Start(SceneObject? moved, bool atFirst, Vector3 first, float speed, EaseType ease, Action reachedFirst, Action? onUpdate = null)
    {
        if (atFirst)
        {
            reachedFirst();
            return;
        }
        Tween.MoveTo(moved, new TweenRequest { Position = first, Speed = speed, Ease = ease, OnComplete = reachedFirst, OnUpdate = onUpdate });
    }

    /// <summary>The endless leg from where <paramref name="moved"/> stands to <paramref name="second"/>, repeated by <paramref name="loop"/>.</summary>
    public static void Loop(SceneObject? moved, Vector3 second, float speed, EaseType ease, LoopType loop = LoopType.PingPong, float delay = 0f, Action? onUpdate = null) =>
        Tween.MoveTo(moved, new TweenRequest { Position = second, Loop = loop, Speed = speed, Ease = ease, Delay = delay, OnUpdate = onUpdate });
}
