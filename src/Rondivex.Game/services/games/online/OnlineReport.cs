using System.Text.Json;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// One report for the games server, kept in the outbox until the server has it: a score with the recording of
/// the attempt that earned it, or an achievement's progress. Its <see cref="Id"/> is made once, here, and sent
/// with every try, so the server counts a resend as the same report. A score stays after it was taken, with
/// where its verification stands, until it is verified or rejected (and a while after, for the views).
/// </summary>
public sealed class OnlineReport
{
    public const string ScoreKind = "score", ProgressKind = "progress", IncrementKind = "increment";
    public const string Queued = "queued", Pending = "pending", Verified = "verified", Rejected = "rejected";

    public string Id { get; set; } = Guid.NewGuid().ToString("D");
    public string Kind { get; set; } = ScoreKind;

    /// <summary>The server it is for; reports kept for another server wait for that one.</summary>
    public string Server { get; set; } = "";

    /// <summary>The online player it belongs to; empty while nobody was signed in (it becomes the next player's).</summary>
    public string Account { get; set; } = "";

    public string Board { get; set; } = "";
    public long Score { get; set; }
    public string Achievement { get; set; } = "";
    public double Percent { get; set; }
    public int Steps { get; set; }

    /// <summary>Queued (not yet taken), pending (taken, being verified), verified or rejected.</summary>
    public string State { get; set; } = Queued;
    public string ScoreId { get; set; } = "";
    public string Reason { get; set; } = "";
    public DateTime Made { get; set; } = DateTime.UtcNow;
    public int Tries { get; set; }

    /// <summary>How often a pending score was asked after, for the back-off of those questions.</summary>
    public int Polls { get; set; }
    public DateTime Due { get; set; }

    /// <summary>The attempt's recording (a score's proof), kept until the score is verified or rejected.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public byte[]? Recording { get; set; }

    [System.Text.Json.Serialization.JsonIgnore] public bool Finished => State is Verified or Rejected;

    static readonly JsonSerializerOptions Json = new();

    public OnlineReport Copy() => (OnlineReport)MemberwiseClone();

    public SavedMessage ToMessage() => new(Id, Kind, JsonSerializer.Serialize(this, Json), Recording);

    /// <summary>The report a kept message holds; null (logged) when the message is not one.</summary>
    public static OnlineReport? FromMessage(SavedMessage m)
    {
        try
        {
            var r = JsonSerializer.Deserialize<OnlineReport>(m.Text, Json);
            if (r == null || r.Id != m.Id || r.Kind is not (ScoreKind or ProgressKind or IncrementKind) || r.State is not (Queued or Pending or Verified or Rejected))
                throw new JsonException("not a report");
            r.Recording = m.Bytes;
            return r;
        }
        catch (JsonException e)
        {
            Log.Warning($"games service: kept report {m.Id} cannot be read ({e.Message}); it is skipped");
            return null;
        }
    }

    public string Describe() => Kind switch
    {
        ScoreKind => $"score {Score}",
        ProgressKind => $"achievement {Achievement} at {Percent:0.#}%",
        _ => $"achievement {Achievement} +{Steps}",
    };
}

/// <summary>
/// How long a failed call waits before the next try: doubling from <see cref="First"/> up to <see cref="Longest"/>,
/// spread by a fraction taken from the report's id, so many reports (or many players after an outage) do not
/// all come back at the same moment, and the same report waits the same in every run.
/// </summary>
public sealed class Backoff
{
    public TimeSpan First { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan Longest { get; init; } = TimeSpan.FromMinutes(5);

    public TimeSpan After(int tries, string id)
    {
        double seconds = First.TotalSeconds * Math.Pow(2, Math.Clamp(tries - 1, 0, 30));
        seconds = Math.Min(seconds, Longest.TotalSeconds);
        uint h = 2166136261;
        foreach (char c in id + tries) h = (h ^ c) * 16777619;
        double spread = 0.75 + 0.5 * (h % 1000) / 1000.0;
        return TimeSpan.FromSeconds(Math.Min(seconds * spread, Longest.TotalSeconds));
    }
}
