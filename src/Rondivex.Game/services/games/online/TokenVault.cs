using System.Text.Json;
using System.Text.Json.Nodes;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Where the players' secret tokens are kept, one per server and player. Calls may wait on the desktop (a
/// keyring asking to be unlocked) and are made off the main thread; none throws.
/// </summary>
public interface ITokenVault
{
    /// <summary>Where the tokens go, for log lines ("the desktop's secret service", "a private file ...").</summary>
    string Describe { get; }

    /// <summary>The token of <paramref name="playerId"/> on <paramref name="server"/>, or null when none is kept (or it cannot be read now).</summary>
    string? Read(string server, string playerId);

    /// <summary>Keeps the token; false when it could not be kept.</summary>
    bool Write(string server, string playerId, string label, string token);
}

/// <summary>
/// Tokens in a file only the user can read (600, in the data folder, itself 700): where the desktop offers no
/// secret service. Written whole into a new file and moved over the old one, so a killed process leaves the
/// old file or the new one, never half of one. The file is outside input: read within a limit, and a file
/// that cannot be read is one log line (it is left where it is and not overwritten until a token is written).
/// </summary>
public sealed class FileTokenVault : ITokenVault
{
    public const string FileName = "games-tokens.json";
    const long MaxBytes = 256 * 1024;

    readonly string path;
    readonly object gate = new();

    public FileTokenVault(string dataFolder) => path = Path.Combine(dataFolder, FileName);

    public string Describe => $"a file only this user can read ({path})";

    public string? Read(string server, string playerId)
    {
        lock (gate)
        {
            foreach (var e in Entries(out _) ?? new())
                if (e["server"]?.GetValue<string>() == server && e["player"]?.GetValue<string>() == playerId && e["token"]?.GetValue<string>() is { } token && GamesApi.IsToken(token))
                    return token;
            return null;
        }
    }

    public bool Write(string server, string playerId, string label, string token)
    {
        lock (gate)
        {
            var entries = Entries(out var unreadable);
            if (entries == null) KeepAside(unreadable);
            var kept = (entries ?? new()).Where(e => !(e["server"]?.GetValue<string>() == server && e["player"]?.GetValue<string>() == playerId)).ToList();
            kept.Add(new JsonObject { ["server"] = server, ["player"] = playerId, ["label"] = label, ["token"] = token });
            var list = new JsonArray();
            foreach (var e in kept) list.Add(e.DeepClone());
            try
            {
                PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
                var tmp = path + ".tmp";
                PrivateFiles.WriteAllBytes(tmp, JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["tokens"] = list }));
                File.Move(tmp, path, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"games service: the token of {playerId} cannot be kept in {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The kept entries; null (with the reason) when the file exists but cannot be read.</summary>
    List<JsonObject>? Entries(out string? unreadable)
    {
        unreadable = null;
        try
        {
            var text = BoundedFile.ReadAllText(path, MaxBytes);
            if (JsonNode.Parse(text) is JsonObject { } root && root["tokens"] is JsonArray list)
                return list.OfType<JsonObject>().Where(e => e["server"] is JsonValue && e["player"] is JsonValue && e["token"] is JsonValue).Select(e => (JsonObject)e.DeepClone()).ToList();
            unreadable = "it is not a list of tokens";
        }
        catch (FileNotFoundException) { return new List<JsonObject>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            unreadable = e.Message;
        }
        if (reported != unreadable) Log.Error($"games service: {path} cannot be read ({unreadable})");
        reported = unreadable;
        return null;
    }

    string? reported;

    /// <summary>A file that cannot be read is kept beside the new one (never deleted), so nothing in it is lost for good.</summary>
    void KeepAside(string? why)
    {
        try
        {
            if (!File.Exists(path)) return;
            File.Move(path, path + ".unreadable", overwrite: true);
            Log.Warning($"games service: {path} ({why}) is kept as {path}.unreadable and a new one is started");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"games service: {path} cannot be moved aside ({e.Message})");
        }
    }
}

/// <summary>
/// The desktop's secret service where one answers, else the private file: each token is read from wherever it
/// is, and written to the first place that takes it (a token moved into the secret service leaves no copy in the file).
/// </summary>
public sealed class FallbackTokenVault(ITokenVault first, ITokenVault second) : ITokenVault
{
    public string Describe => first.Describe + ", else " + second.Describe;

    public string? Read(string server, string playerId) => first.Read(server, playerId) ?? second.Read(server, playerId);

    public bool Write(string server, string playerId, string label, string token)
    {
        if (first.Write(server, playerId, label, token)) return true;
        Log.Warning($"games service: the token of {playerId} goes to {second.Describe}, as {first.Describe} did not take it");
        return second.Write(server, playerId, label, token);
    }
}
