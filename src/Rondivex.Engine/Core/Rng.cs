namespace Rondivex.Engine;

/// <summary>
/// The game's random numbers: one seeded generator, so that a run with the same seed and inputs repeats exactly.
/// Hosts seed it from the clock at start-up; tests and scenarios seed it themselves.
/// </summary>
public static class Rng
{
    [AppWide] static Random random = new(Environment.TickCount);

    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A number from 0 inclusive to 1 exclusive.</summary>
    public static float Value => (float)random.NextDouble();
}
