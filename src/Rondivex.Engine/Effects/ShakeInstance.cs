using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// One shake started by <see cref="CameraShaker.ShakeOnce"/>: its strength rises linearly from 0 to
/// <see cref="Magnitude"/> over the fade-in, then falls linearly to 0 over the fade-out, and the shake ends.
/// </summary>
public sealed class ShakeInstance
{
    /// <summary>Noise cells passed per second at roughness 1: how busy the motion is.</summary>
    public const float NoiseRate = 10f;

    readonly int seed;

    internal ShakeInstance(float magnitude, float roughness, float fadeIn, float fadeOut, int seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        FadeIn = fadeIn;
        FadeOut = fadeOut;
        this.seed = seed;
    }

    public float Magnitude { get; }
    public float Roughness { get; }
    public float FadeIn { get; }
    public float FadeOut { get; }

    /// <summary>Seconds since the shake started.</summary>
    public float Elapsed { get; private set; }

    public bool IsDone => Elapsed >= FadeIn + FadeOut;

    /// <summary>Strength now: Magnitude × the fade.</summary>
    public float Strength
    {
        get
        {
            if (IsDone) return 0f;
            if (Elapsed < FadeIn) return Magnitude * Elapsed / FadeIn;
            return FadeOut <= 0f ? 0f : Magnitude * (1f - (Elapsed - FadeIn) / FadeOut);
        }
    }

    internal void Advance(float seconds) => Elapsed += Math.Max(0f, seconds);

    /// <summary>Smooth noise in [−1, 1] for each of six channels: position x, y, z and rotation x, y, z.</summary>
    internal (Vector3 move, Vector3 turn) Noise()
    {
        float tick = Elapsed * Roughness * NoiseRate;
        return (new Vector3(Gradient.Noise(tick, seed, 0), Gradient.Noise(tick, seed, 1), Gradient.Noise(tick, seed, 2)),
                new Vector3(Gradient.Noise(tick, seed, 3), Gradient.Noise(tick, seed, 4), Gradient.Noise(tick, seed, 5)));
    }
}

/// <summary>One-dimensional gradient noise: smooth, zero at whole numbers, about −1 to 1 between them.</summary>
internal static class Gradient
{
    public static float Noise(float x, int seed, int channel)
    {
        int i = (int)MathF.Floor(x);
        float f = x - i;
        float g0 = Slope(i, seed, channel), g1 = Slope(i + 1, seed, channel);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        return 2f * (g0 * f + (g1 * (f - 1f) - g0 * f) * u);
    }

    static float Slope(int i, int seed, int channel)
    {
        unchecked
        {
            uint h = (uint)i * 0x27d4eb2du ^ (uint)seed * 0x165667b1u ^ (uint)channel * 0x9e3779b9u;
            h ^= h >> 15;
            h *= 0x85ebca6bu;
            h ^= h >> 13;
            h *= 0xc2b2ae35u;
            h ^= h >> 16;
            return (h & 0xffff) / 32767.5f - 1f;
        }
    }
}
