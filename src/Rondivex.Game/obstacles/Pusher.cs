using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A light object that gets one push of some kind when the ball comes within <see cref="distanceToPlayer"/>:
/// before its first frame its rigid body is made light (0.01 kg) and prepared, and when the ball comes near it is pushed once.
/// </summary>
public abstract class Pusher : StartsOnApproach
{
    public float distanceToPlayer = 7f;

    protected Rigidbody? rb;

    protected override float BallDistance => distanceToPlayer;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        if (rb == null)
        {
            Log.Warning($"{GetType().Name} on {Object.Path}: no Rigidbody to {Verb}");
            return;
        }
        rb.Mass = 0.01f;
        Prepare(rb);
    }

    protected sealed override void Approached()
    {
        if (rb != null) Push(rb);
    }

    /// <summary>What the warning for a missing body says the behaviour would do.</summary>
    protected abstract string Verb { get; }

    /// <summary>Sets the body up before the first frame, beyond the light mass.</summary>
    protected virtual void Prepare(Rigidbody body) { }

    /// <summary>The one push, when the ball has come near.</summary>
    protected abstract void Push(Rigidbody body);
}
