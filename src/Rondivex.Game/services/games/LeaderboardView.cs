/*
 * Shows one board's local scores as a snapshot taken when the view opens. Open closes any view
 * already showing, makes the new component and calls Build, which reads the service's records,
 * fills the public properties and draws the panel from the same figures. Nothing redraws after
 * that, so a change of name is shown by opening a new view. The local service supplies every score
 * here; the online service affects only the layer the view opens on and how switching player is
 * done.
 */
using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The local games service's view of a leaderboard: the signed-in player's best score (the ball game's
/// "LevelNo"), the rank among the local profiles, the latest reports with their times, and controls to
/// change the name, switch player and close.
/// </summary>
public sealed class LeaderboardView : Component
{
    /// <summary>
    /// Rows start at y 30 and step down by 76, so four of them end at -198. A fifth would sit at
    /// -274 and run into the players heading at -250, so raising this means moving the layout
    /// below.
    /// </summary>
    public const int LatestShown = 4;
    public const int PlayersShown = 3;

    LocalGamesService service = null!;
    OnlineGamesService? online;
    string board = "";

    /// <summary>
    /// Null when the player has no score on this board; the tile then shows "-".
    /// </summary>
    public long? Best { get; private set; }
    /// <summary>
    /// Starts at 1; 0 means no score, which also shows as "-".
    /// </summary>
    public int Rank { get; private set; }
    /// <summary>
    /// Counts the profiles with a score on this board, not all profiles.
    /// </summary>
    public int Players { get; private set; }
    public List<string> Latest { get; } = new();

    /// <summary>The best local profiles on this leaderboard, best first: "NAME  N".</summary>
    public List<string> Table { get; } = new();

    public static LeaderboardView? Current => SceneObject.FindComponent<LeaderboardView>();

    /// <param name="online">The online service when the view is opened from its world leaderboard (over which it then shows).</param>
    public static LeaderboardView Open(LocalGamesService service, string board, OnlineGamesService? online = null)
    {
        Current?.Close();
        var root = ServiceUi.Screen("LeaderboardView", online != null ? 910 : 900);
        // The service and board must be set before Build runs, since it reads both.
        var view = new LeaderboardView { service = service, board = board, online = online };
        root.AddComponent(view);
        view.Build(root);
        Log.Info($"games service: leaderboard view of {board} shown");
        return view;
    }

    void Build(SceneObject root)
    {
        var records = service.Records;
        var player = service.Player;
        // With nobody signed in the empty id matches the reports stored without a profile, so
        // scores made while signed out still appear.
        string id = player?.Id ?? "";
        Best = records.Best(id, board);
        Rank = records.Rank(id, board);
        Players = records.Profiles.Count(p => records.Best(p.Id, board) != null);
        Latest.Clear();
        // Taken from the end of the list: the order of the records decides what is latest, and
        // Time is only printed.
        foreach (var s in records.Scores.Where(s => s.Profile == id && s.Board == board).Reverse().Take(LatestShown))
            Latest.Add($"{s.Time}  level {s.Score.ToString(CultureInfo.InvariantCulture)}");

        Table.Clear();
        // Profiles without a score drop out. Equal bests are ordered by the Created text, which
        // keeps the order of tied players steady between openings.
        var ranked = records.Profiles.Select(p => (p, best: records.Best(p.Id, board))).Where(x => x.best != null)
            .OrderByDescending(x => x.best).ThenBy(x => x.p.Created, StringComparer.Ordinal).ToList();
        foreach (var (p, best) in ranked.Take(PlayersShown)) Table.Add($"{p.Shown}  {best!.Value.ToString(CultureInfo.InvariantCulture)}");

        var size = new Vector2(940, 1500);
        var panel = ServiceUi.Panel(root, Vector2.Zero, size);
        ServiceUi.LeaderboardHeader(panel, player?.Shown ?? "Not signed in");

        Tile(panel, "BestTile", new Vector2(-215, 250), "BEST LEVEL", Best?.ToString(CultureInfo.InvariantCulture) ?? "-", ServiceUi.Green);
        Tile(panel, "RankTile", new Vector2(215, 250), "RANK", Rank > 0 ? $"{Rank} / {Players}" : "-", ServiceUi.Blue);

        ServiceUi.Label(panel, "LatestTitle", "LATEST", 38, new Vector2(-300, 100), new Vector2(260, 60), ServiceUi.Muted, TextAlignment.MiddleLeft);
        for (int i = 0; i < LatestShown; i++)
        {
            // With no reports, the first row carries the hint and the rest stay blank.
            string text = i < Latest.Count ? Latest[i] : i == 0 ? "No scores yet: finish a ball level!" : "";
            var row = ServiceUi.Box("Row" + i, panel, new Vector2(0, 30 - i * 76), new Vector2(820, 66));
            if (i < Latest.Count) ServiceUi.Picture(row, "button", i % 2 == 0 ? "#eef6ff" : "#f7f9ff");
            ServiceUi.Label(row, "Text", text, 36, Vector2.Zero, new Vector2(780, 70), ServiceUi.Ink, i < Latest.Count ? TextAlignment.MiddleLeft : TextAlignment.MiddleCenter, bold: false);
        }

        ServiceUi.Label(panel, "PlayersTitle", "PLAYERS ON THIS COMPUTER", 38, new Vector2(-110, -250), new Vector2(640, 60), ServiceUi.Muted, TextAlignment.MiddleLeft);
        for (int i = 0; i < ranked.Count && i < PlayersShown; i++)
        {
            var (p, best) = ranked[i];
            bool mine = p.Id == id;
            var row = ServiceUi.Box("Player" + i, panel, new Vector2(0, -320 - i * 72), new Vector2(820, 62));
            // Counts the strictly better bests: 9, 7, 7 gives places 1, 2 and 2. It uses the whole
            // ranked list, not just the rows shown.
            int place = 1 + ranked.Count(x => x.best > best);   // ties share a place, as the rank does
            ServiceUi.Picture(row, "button", mine ? "#fff3c4" : "#f7f9ff");
            ServiceUi.Label(row, "Place", place.ToString(CultureInfo.InvariantCulture), 38, new Vector2(-360, 0), new Vector2(80, 66), ServiceUi.Accent);
            ServiceUi.Label(row, "Name", p.Shown, 38, new Vector2(-40, 0), new Vector2(520, 66), ServiceUi.Ink, TextAlignment.MiddleLeft, bold: mine);
            ServiceUi.Label(row, "Best", "level " + best!.Value.ToString(CultureInfo.InvariantCulture), 36, new Vector2(300, 0), new Vector2(200, 66), ServiceUi.Ink, TextAlignment.MiddleRight, bold: false);
        }

        if (player != null)
        {
            // An online player's name is the server's: it is changed nowhere but there.
            if (player.PlayerId.Length == 0) ServiceUi.Pill(panel, "ChangeName", "CHANGE NAME", new Vector2(-215, -640), 400, ServiceUi.Blue, ChangeName);
            // Moves to the centre when there is no rename control beside it.
            ServiceUi.Pill(panel, "SwitchPlayer", "SWITCH PLAYER", new Vector2(player.PlayerId.Length == 0 ? 215 : 0, -640), 400, ServiceUi.Accent, SwitchPlayer);
        }
        ServiceUi.CloseControl(panel, size, Close);
    }

    static void Tile(SceneObject panel, string name, Vector2 position, string caption, string value, string colour)
    {
        var tile = ServiceUi.Box(name, panel, position, new Vector2(400, 200));
        ServiceUi.Picture(tile, "button", colour);
        ServiceUi.Label(tile, "Caption", caption, 34, new Vector2(0, 50), new Vector2(380, 50), "#ffffffcc");
        ServiceUi.Label(tile, "Value", value, 76, new Vector2(0, -25), new Vector2(380, 100), "#ffffff");
    }

    void ChangeName()
    {
        var player = service.Player;
        if (player == null) return;
        // A null name skips the rename. The view reopens whether or not the rename succeeded,
        // unless it was closed while the dialog was up.
        SignInDialog.Open(player.Name, name =>
        {
            if (name != null && !service.Rename(name)) Log.Warning($"games service: the name '{name}' is taken by another profile");
            if (!IsDestroyed) Open(service, board, online);
        }, "CHANGE NAME", "The new name for your profile");
    }

    void SwitchPlayer()
    {
        if (online != null)
        {
            online.SwitchPlayer();
            // The world leaderboard this view was opened from closes too, so it does not stay up
            // for the previous player.
            WorldLeaderboardView.Current?.Close();
        }
        else service.SwitchPlayer();
        Close();
    }

    public void Close()
    {
        // A repeated call after destruction does nothing.
        if (IsDestroyed) return;
        Log.Info("games service: leaderboard view closed");
        SceneObject.Destroy(Object);
    }
}
