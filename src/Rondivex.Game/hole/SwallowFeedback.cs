using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The hole's answer to every permitted object it swallows: a short pop whose pitch climbs while swallows follow
/// each other quickly (a pause starts the climb again), and a small burst of sparks thrown up from the rim in the
/// object's own colour.
/// </summary>
public sealed class SwallowFeedback : Component
{
    /// <summary>The pops from the lowest to the highest; the climb stays on the last.</summary>
    public AudioClip[] pops = Array.Empty<AudioClip>();

    /// <summary>Swallows closer together than this (seconds of game time) climb one step.</summary>
    public float seriesGap = 0.6f;

    /// <summary>The rim's spark burst (a ring-shaped particle system on the hole).</summary>
    public ParticleSystem? rimBurst;
    public int burstCount = 14;

    /// <summary>How far up the climb the last pop was (0 for the first of a series).</summary>
    public int Step { get; private set; }

    float lastAt = float.NegativeInfinity;

    /// <summary>A permitted object fell in.</summary>
    public void Swallowed(SceneObject obj)
    {
        float now = Time.Now;
        Step = now - lastAt <= seriesGap ? Math.Min(Step + 1, Math.Max(0, pops.Length - 1)) : 0;
        lastAt = now;
        // Straight to the scene's player: a lambda here would be a new object at every swallow.
        if (pops.Length > 0 && SoundManager.instance is { IsDestroyed: false } sound) sound.SoundOn(pops[Step]);
        if (rimBurst != null)
        {
            var colour = ObstacleColour.RendererOf(obj)?.Material?.Color ?? Color.White;
            rimBurst.Emit(burstCount, colour);
        }
    }
}
