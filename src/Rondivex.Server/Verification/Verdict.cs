using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondivex.Server.Verification;

/// <summary>
/// What a worker found: verified, or rejected with the reason the player is shown. <see cref="Retry"/> marks an
/// answer that says nothing about the recording (the worker could not run or was stopped from outside), so the
/// job is tried again.
/// </summary>
public sealed record Verdict(bool Verified, string? Reason, int Frames = 0, bool Retry = false)
{
    public static Verdict Accept(int frames) => new(true, null, frames);

    public static Verdict Reject(string reason) => new(false, reason);

    public static Verdict TryAgain(string why) => new(false, why, Retry: true);

    public string ToJson() => JsonSerializer.Serialize(this, VerdictJson.Default.Verdict);

    /// <summary>The verdict a worker printed, or null when its output is not one.</summary>
    public static Verdict? Parse(string text)
    {
        try { return JsonSerializer.Deserialize(text.Trim(), VerdictJson.Default.Verdict); }
        catch (JsonException) { return null; }
    }
}

[JsonSerializable(typeof(Verdict))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
sealed partial class VerdictJson : JsonSerializerContext;
