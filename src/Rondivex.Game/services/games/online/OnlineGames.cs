using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Joins the game to a games server when one is set (<see cref="GamesServerAddress"/>): the outbox in the
/// saved-values database of the data folder, the tokens in <paramref name="vault"/>, and the online service as
/// the active games service of every run. Without a server nothing changes: the local service, offline.
/// </summary>
public static class OnlineGames
{
    /// <summary>The settings file of the data folder.</summary>
    public const string SettingsFileName = "settings.conf";

    /// <summary>The outbox's table in the saved-values database.</summary>
    public const string OutboxTable = "games_outbox";

    /// <summary>
    /// Reads the setting and, when a server is named, connects to it; the returned connection is closed when
    /// the program ends (what waits in the outbox stays there for the next run). Null when the game stays offline.
    /// </summary>
    /// <param name="dataFolder">The data folder, or null when it could not be made (the outbox then lives in memory).</param>
    public static GamesConnection? Configure(string? dataFolder, Func<string, string?> environment, Func<ITokenVault> vault)
    {
        var settings = dataFolder == null ? null : SettingsFile.Read(Path.Combine(dataFolder, SettingsFileName));
        var server = GamesServerAddress.Resolve(environment, settings);
        if (server == null) return null;
        ISavedMessages outbox = dataFolder != null
            ? new SqliteSavedMessages(Path.Combine(dataFolder, SqlitePreferencesStore.FileName), OutboxTable)
            : new MemorySavedMessages();
        var connection = new GamesConnection(server, vault(), outbox);
        Use(connection);
        Log.Info($"games service: online with {server} (reports wait in {outbox.Location}; tokens in {connection.Vault.Describe})");
        return connection;
    }

    /// <summary>Where the signed-in player's last score stands ("" for none, else queued, pending, verified or rejected), for scenarios.</summary>
    public static string LastScoreState() => LastScore()?.State ?? "";

    /// <summary>Why the signed-in player's last score was rejected ("" otherwise), for scenarios.</summary>
    public static string LastScoreReason() => LastScore()?.Reason ?? "";

    static OnlineReport? LastScore() =>
        Social.Active is OnlineGamesService { Player: { } player } service ? service.Connection.LastScore(player.PlayerId) : null;

    /// <summary>Makes <paramref name="connection"/> the server of every run from now on (null: offline again).</summary>
    public static void Use(GamesConnection? connection)
    {
        GamesConnection.Current = connection;
        Social.UseServer(connection == null ? null : () => new OnlineGamesService(connection));
    }
}
