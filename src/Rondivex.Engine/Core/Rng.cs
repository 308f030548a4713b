namespace Rondivex.Engine;

/// <summary>
/// The game's random numbers: one seeded generator, so that a run with the same seed and inputs repeats exactly.
/// Hosts seed it from the clock at start-up; tests and scenarios seed it themselves. It counts the draws since
/// its seed, so that a recorded attempt can start a replay from the very same point of the sequence.
/// </summary>
public static class Rng
{
    [AppWide] static int seed = Environment.TickCount;
    [AppWide] static Random random = new(seed);
    [AppWide] static long draws;
    [AppWide] static int looks;

    public static void Seed(int value)
    {
        seed = value;
        random = new Random(value);
        draws = 0;
        looks = 0;
    }

    /// <summary>
    /// A seed for randomness that only shows (particles flying): it follows from the seed but draws nothing from the
    /// game's sequence, so the look of a run repeats with its seed while the game's draws stay where they were.
    /// </summary>
    public static int LooksSeed() => unchecked(seed * 486187739 + ++looks * 16777619) | 1;

    /// <summary>Where the sequence stands: its seed and the draws made since.</summary>
    public static (int Seed, long Draws) Position => (seed, draws);

    /// <summary>Puts the sequence back where <see cref="Position"/> said it stood.</summary>
    public static void MoveTo(int value, long drawn)
    {
        Seed(value);
        for (long i = 0; i < drawn; i++) random.NextDouble();
        draws = drawn;
    }

    /// <summary>A whole number from <paramref name="min"/> inclusive to <paramref name="max"/> exclusive; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than the largest int takes two of the generator's draws.
        draws += (long)max - min > int.MaxValue ? 2 : 1;
        return random.Next(min, max);
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public static float Range(float min, float max)
    {
        draws++;
        return min + (float)random.NextDouble() * (max - min);
    }

    /// <summary>A number from 0 inclusive to 1 exclusive.</summary>
    public static float Value
    {
        get
        {
            draws++;
            return (float)random.NextDouble();
        }
    }
}
