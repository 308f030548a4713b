namespace Rondivex.Server;

/// <summary>The server's time as stored: microseconds since 1970-01-01 UTC.</summary>
public static class Clock
{
    public static long NowUs() => ToUs(DateTimeOffset.UtcNow);

    public static long ToUs(DateTimeOffset t) => (t.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    public static DateTimeOffset FromUs(long us) => DateTimeOffset.UnixEpoch.AddTicks(us * 10);

    /// <summary>ISO 8601 in UTC, as the API shows times.</summary>
    public static string Iso(long us) => FromUs(us).ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    public static string? Iso(long? us) => us is { } v ? Iso(v) : null;
}
