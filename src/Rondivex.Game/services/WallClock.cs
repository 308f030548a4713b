using System.Globalization;

namespace Rondivex.Game;

/// <summary>
/// The local date and time as the game reads it (reminder fire times, score and achievement dates). It is the
/// machine's clock unless a scenario set or moved it, so that days-long schedules can be tried in seconds.
/// </summary>
public static class WallClock
{
    static DateTime? setTo;
    static TimeSpan moved;

    public static DateTime Now => (setTo ?? DateTime.Now) + moved;

    /// <summary>Stops the clock at <paramref name="localTime"/>; it moves only when advanced from then on.</summary>
    public static void Set(DateTime localTime)
    {
        setTo = DateTime.SpecifyKind(localTime, DateTimeKind.Local);
        moved = TimeSpan.Zero;
    }

    public static void Advance(TimeSpan by) => moved += by;

    /// <summary>Back to the machine's clock.</summary>
    public static void UseMachineClock()
    {
        setTo = null;
        moved = TimeSpan.Zero;
    }

    /// <summary>The text form saved and shown: local time to the second, "2026-12-24 09:30:00".</summary>
    public static string Format(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateTime t) =>
        DateTime.TryParseExact(text, new[] { "yyyy-MM-dd HH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd" },
            CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out t);
}
