using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Turns its object about its own y axis by <see cref="numRound"/> turns a leg, back and forth or round and round.</summary>
public sealed class RotateByLoop : Component
{
    public float numRound;
    public float time;
    public int loopType = 2;
    public float delay;

    protected override void OnStart() =>
        Tween.RotateBy(Object, new TweenRequest { Y = numRound, Loop = (LoopType)loopType, Time = time, Ease = EaseType.EaseInOutSine, Delay = delay });
}
