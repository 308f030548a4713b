using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A local player: the name asked for at the first sign-in, changeable later. With a games server, also the
/// online player it is (the server's address, the player's id there and its tag); the token is kept elsewhere.
/// </summary>
public sealed class GamesProfile
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public string Created { get; set; } = "";
    public string Server { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string Tag { get; set; } = "";

    /// <summary>This profile is a player of the games server at <paramref name="server"/>.</summary>
    public bool IsOnlineAt(string server) => PlayerId.Length > 0 && Server == server;

    /// <summary>The name as the world leaderboard shows it: with the tag that tells players of one name apart.</summary>
    [JsonIgnore] public string Shown => Tag.Length > 0 ? $"{Name} #{Tag}" : Name;
}

/// <summary>One reported score with its time; <see cref="Profile"/> is empty for a report made while signed out.</summary>
public sealed class ScoreRecord
{
    public string Profile { get; set; } = "";
    public string Board { get; set; } = "";
    public long Score { get; set; }
    public string Time { get; set; } = "";
}

/// <summary>An achievement's progress for one profile (or for nobody yet, when reported while signed out).</summary>
public sealed class AchievementRecord
{
    public string Profile { get; set; } = "";
    public string Id { get; set; } = "";
    public double Percent { get; set; }
    public int Steps { get; set; }

    /// <summary>When it was unlocked; empty while locked.</summary>
    public string Unlocked { get; set; } = "";

    [JsonIgnore] public bool IsUnlocked => Unlocked.Length > 0;
}

/// <summary>
/// The local games service's records, kept in the saved-values database as JSON text under three keys and
/// written through at every change. What cannot be read (the whole value, or single records of it) is logged
/// with its key and kept aside under KEY + "Broken" so nothing is lost; the service goes on with what it can read.
/// </summary>
public sealed class GamesRecords
{
    public List<GamesProfile> Profiles { get; } = Load<GamesProfile>(Keys.GamesProfiles);
    public List<ScoreRecord> Scores { get; } = Load<ScoreRecord>(Keys.GamesScores);
    public List<AchievementRecord> Achievements { get; } = Load<AchievementRecord>(Keys.GamesAchievements);

    // A null where the records hold text (an edited or damaged value) is refused, not passed on to every reader.
    static readonly JsonSerializerOptions Json = new() { WriteIndented = false, RespectNullableAnnotations = true };

    /// <summary>
    /// The list saved under <paramref name="key"/>. A value that is not a list at all is kept aside whole and the list
    /// starts empty; records of a list that cannot be read (a field of the wrong kind, a null) are kept aside and
    /// the rest are used, and the list is saved again without them, so the next start reads it cleanly.
    /// </summary>
    static List<T> Load<T>(StringKey key) where T : class
    {
        string text = key.Get();
        if (text.Length == 0) return new List<T>();
        JsonArray items;
        try
        {
            items = JsonNode.Parse(text) as JsonArray ?? throw new JsonException("it is not a list");
        }
        catch (JsonException e)
        {
            string aside = KeepAside(key, text);
            Log.Error($"games service: saved value '{key.Name}' cannot be read ({e.Message}); it is kept as '{aside}' and the list starts empty");
            return new List<T>();
        }
        var list = new List<T>(items.Count);
        var unreadable = new JsonArray();
        string? reason = null;
        foreach (var item in items)
        {
            try
            {
                if (item?.Deserialize<T>(Json) is { } record)
                {
                    list.Add(record);
                    continue;
                }
                reason ??= "a record that is null";
            }
            catch (JsonException e)
            {
                reason ??= e.Message;
            }
            unreadable.Add(item?.DeepClone());
        }
        if (unreadable.Count == 0) return list;
        string kept = KeepAside(key, unreadable.ToJsonString());
        Log.Error($"games service: {unreadable.Count} of the {items.Count} records in saved value '{key.Name}' cannot be read ({reason}); they are kept as '{kept}' and the others are used");
        key.Set(JsonSerializer.Serialize(list, Json));
        return list;
    }

    /// <summary>Keeps <paramref name="text"/> under KEY + "Broken" (or "Broken2", ... when that holds an earlier one) and returns the key.</summary>
    static string KeepAside(StringKey key, string text)
    {
        string aside = key.Name + "Broken";
        for (int n = 2; Preferences.GetString(aside, "").Length > 0 && n < 100; n++) aside = key.Name + "Broken" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Preferences.SetString(aside, text);
        return aside;
    }

    public void SaveProfiles() => Keys.GamesProfiles.Set(JsonSerializer.Serialize(Profiles, Json));
    public void SaveScores() => Keys.GamesScores.Set(JsonSerializer.Serialize(Scores, Json));
    public void SaveAchievements() => Keys.GamesAchievements.Set(JsonSerializer.Serialize(Achievements, Json));

    public GamesProfile? Profile(string id) => Profiles.FirstOrDefault(p => p.Id == id);

    public GamesProfile? ProfileNamed(string name) => Profiles.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    public GamesProfile AddProfile(string name)
    {
        int n = 1;
        while (Profiles.Any(p => p.Id == "p" + n)) n++;
        var profile = new GamesProfile { Id = "p" + n, Name = name, Created = WallClock.Format(WallClock.Now) };
        Profiles.Add(profile);
        SaveProfiles();
        return profile;
    }

    /// <summary>Reports made while nobody was signed in become <paramref name="profileId"/>'s.</summary>
    public void Claim(string profileId)
    {
        bool scores = false, achievements = false;
        foreach (var s in Scores.Where(s => s.Profile.Length == 0)) { s.Profile = profileId; scores = true; }
        var unowned = Achievements.Where(a => a.Profile.Length == 0).ToList();
        if (unowned.Count > 0)
        {
            // In one pass over the list: a value holding many reports (one edited by hand, or junk) must not take a
            // pass over the whole list for each of them on the main thread.
            achievements = true;
            var own = new Dictionary<string, AchievementRecord>(StringComparer.Ordinal);
            foreach (var a in Achievements)
                if (a.Profile == profileId) own.TryAdd(a.Id, a);
            Achievements.RemoveAll(a => a.Profile.Length == 0);
            foreach (var a in unowned)
            {
                if (!own.TryGetValue(a.Id, out var mine))
                {
                    a.Profile = profileId;
                    Achievements.Add(a);
                    own[a.Id] = a;
                    continue;
                }
                mine.Percent = Math.Max(mine.Percent, a.Percent);
                mine.Steps += a.Steps;
                if (!mine.IsUnlocked) mine.Unlocked = a.Unlocked;
            }
        }
        if (scores) SaveScores();
        if (achievements) SaveAchievements();
    }

    public AchievementRecord? Achievement(string profileId, string id) => Achievements.FirstOrDefault(a => a.Profile == profileId && a.Id == id);

    public long? Best(string profileId, string board)
    {
        long? best = null;
        foreach (var s in Scores)
            if (s.Profile == profileId && s.Board == board && (best == null || s.Score > best)) best = s.Score;
        return best;
    }

    /// <summary>1 for the best among the profiles that have a score on <paramref name="board"/>; 0 when the profile has none.</summary>
    public int Rank(string profileId, string board)
    {
        var mine = Best(profileId, board);
        if (mine == null) return 0;
        return 1 + Profiles.Count(p => p.Id != profileId && Best(p.Id, board) is long other && other > mine);
    }
}
