using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The online service's view of a leaderboard: the world's top entries, the player's rank with the entries
/// next to it, and where the player's last score stands (waiting to be sent, pending its verification,
/// verified, or rejected with the server's reason). Every entry's recording can be watched. The local
/// profiles' table is one tap away (THIS COMPUTER), and LINK A COMPUTER shows the code that signs another
/// computer in as this player. The server is asked when the view opens; it shows what it has meanwhile and says
/// plainly when the server cannot be reached.
/// </summary>
public sealed class WorldLeaderboardView : Component
{
    public const int TopShown = 5;
    public const int Neighbours = 1;

    OnlineGamesService service = null!;
    string board = "";
    SceneObject panel = null!;
    readonly List<Text> topRows = new(), aroundRows = new();
    Text? aroundTitle, lastTitle, lastState;
    Image? lastBox;
    int seenVersion = -1;
    string lastSeenState = "";

    /// <summary>The top entries as shown: "RANK NAME #TAG SCORE".</summary>
    public List<string> Top { get; } = new();

    /// <summary>The entries around the player, as shown.</summary>
    public List<string> Around { get; } = new();

    /// <summary>The player's world rank (0 while unranked or unknown) and how many players are ranked.</summary>
    public long Rank { get; private set; }
    public long Total { get; private set; }

    /// <summary>Where the player's last score stands: "", queued, pending, verified or rejected; and the reason of a rejection.</summary>
    public string LastScoreState { get; private set; } = "";
    public string LastScoreReason { get; private set; } = "";

    /// <summary>Why the world entries could not be shown, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>True once the server's answer (or its failure) has come.</summary>
    public bool Loaded { get; private set; }

    /// <summary>The entries with a recording that can be watched, by the row they are shown in ("Top0", "Around1").</summary>
    public Dictionary<string, WorldEntry> Watchable { get; } = new();

    public static WorldLeaderboardView? Current => SceneObject.FindComponent<WorldLeaderboardView>();

    public static WorldLeaderboardView Open(OnlineGamesService service, string board)
    {
        Current?.Close();
        var root = ServiceUi.Screen("WorldLeaderboardView", 900);
        var view = new WorldLeaderboardView { service = service, board = board };
        root.AddComponent(view);
        view.Build(root);
        view.Fetch();
        service.Connection.Nudge();
        Log.Info($"games service: world leaderboard view of {board} shown");
        return view;
    }

    void Build(SceneObject root)
    {
        var size = new Vector2(940, 1500);
        panel = ServiceUi.Panel(root, Vector2.Zero, size);
        ServiceUi.LeaderboardHeader(panel, service.Player?.Shown ?? "Not signed in");

        ServiceUi.Label(panel, "TopTitle", "WORLD TOP", 38, new Vector2(-300, 330), new Vector2(260, 60), ServiceUi.Muted, TextAlignment.MiddleLeft);
        for (int i = 0; i < TopShown; i++) topRows.Add(Row("Top" + i, 260 - i * 74));
        aroundTitle = ServiceUi.Label(panel, "AroundTitle", "AROUND YOU", 38, new Vector2(-110, -110), new Vector2(640, 60), ServiceUi.Muted, TextAlignment.MiddleLeft);
        for (int i = 0; i < 2 * Neighbours + 1; i++) aroundRows.Add(Row("Around" + i, -180 - i * 74));

        // Room for a rejection's reason on up to three lines under the score.
        var last = ServiceUi.Box("LastScore", panel, new Vector2(0, -468), new Vector2(820, 176));
        lastBox = ServiceUi.Picture(last, "button", "#f4f5f8");
        lastTitle = ServiceUi.Label(last, "Score", "", 38, new Vector2(0, 56), new Vector2(780, 52), ServiceUi.Ink);
        lastState = ServiceUi.Label(last, "State", "", 29, new Vector2(0, -22), new Vector2(780, 104), ServiceUi.Muted, bold: false);

        ServiceUi.Pill(panel, "ThisComputer", "THIS COMPUTER", new Vector2(-215, -640), 400, ServiceUi.Blue, ShowThisComputer);
        if (service.IsAuthenticated) ServiceUi.Pill(panel, "LinkComputer", "LINK A COMPUTER", new Vector2(215, -640), 400, ServiceUi.Accent, ShowLinkCode);
        ServiceUi.CloseControl(panel, size, Close);

        Message(topRows, "Asking the games server...");
        Message(aroundRows, service.IsAuthenticated ? "" : "Sign in to see your place");
        ShowLastScore();
    }

    Text Row(string name, float y)
    {
        var row = ServiceUi.Box(name, panel, new Vector2(0, y), new Vector2(820, 64));
        row.AddComponent(new Image { Color = Color.FromHex("#00000000") });
        return ServiceUi.Label(row, "Text", "", 36, new Vector2(-40, 0), new Vector2(740, 66), ServiceUi.Ink, TextAlignment.MiddleLeft, bold: false);
    }

    static void Message(List<Text> rows, string text)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i].Object.Parent!;
            foreach (var old in row.Children.Where(c => c != rows[i].Object).ToList()) SceneObject.Destroy(old);
            row.GetComponent<Image>()!.Color = Color.FromHex("#00000000");
            rows[i].Value = i == 0 ? text : "";
            rows[i].Alignment = TextAlignment.MiddleCenter;
            rows[i].Color = Color.FromHex(ServiceUi.Muted);
        }
    }

    void Fetch()
    {
        var api = service.Connection.Api;
        string? me = service.Player?.PlayerId;
        string id = board;
        BackgroundWork.Run(async () =>
        {
            var top = await api.Top(id, TopShown).ConfigureAwait(false);
            var around = me != null && top.Ok ? await api.Around(id, me, Neighbours).ConfigureAwait(false) : default;
            return (top, around);
        }, answer =>
        {
            if (IsDestroyed) return;
            Fill(answer.top, answer.around, me != null);
        });
    }

    void Fill(ApiResult<WorldSlice> top, ApiResult<WorldSlice> around, bool signedIn)
    {
        Loaded = true;
        Top.Clear();
        Around.Clear();
        Watchable.Clear();
        if (!top.Ok)
        {
            Problem = top.Reason;
            Message(topRows, "The games server cannot be reached now");
            Message(aroundRows, "Your scores wait and are sent when it answers");
            Log.Info($"games service: the world leaderboard could not be shown: {top.Reason}");
            return;
        }
        Problem = null;
        var me = service.Player?.PlayerId;
        Total = top.Value!.Total;
        if (top.Value.Entries.Count == 0) Message(topRows, "No verified scores yet: be the first!");
        else Show(topRows, "Top", top.Value.Entries, Top, me);
        if (!signedIn) return;
        if (!around.Ok)
        {
            Message(aroundRows, "Your place cannot be shown now");
            return;
        }
        Total = Math.Max(Total, around.Value!.Total);
        var mine = around.Value.Player ?? around.Value.Entries.FirstOrDefault(e => e.PlayerId == me);
        Rank = mine?.Rank ?? 0;
        if (aroundTitle != null)
            aroundTitle.Value = Rank > 0 ? $"AROUND YOU: RANK {Rank.ToString(CultureInfo.InvariantCulture)} OF {Total.ToString(CultureInfo.InvariantCulture)}" : "AROUND YOU";
        if (mine == null) Message(aroundRows, "Not ranked yet: your verified scores count");
        else Show(aroundRows, "Around", around.Value.Entries, Around, me);
    }

    void Show(List<Text> rows, string prefix, IReadOnlyList<WorldEntry> entries, List<string> shown, string? me)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var text = rows[i];
            var row = text.Object.Parent!;
            // Filled before (the lists are asked for again when a score is verified): the old entry goes.
            foreach (var old in row.Children.Where(c => c != text.Object).ToList()) SceneObject.Destroy(old);
            var image = row.GetComponent<Image>()!;
            image.Color = Color.FromHex("#00000000");
            if (i >= entries.Count)
            {
                text.Value = "";
                continue;
            }
            var e = entries[i];
            bool mine = e.PlayerId == me;
            string rank = e.Rank.ToString(CultureInfo.InvariantCulture);
            string name = e.Tag.Length > 0 ? $"{e.Name} #{e.Tag}" : e.Name;
            string score = e.Score.ToString(CultureInfo.InvariantCulture);
            shown.Add($"{rank} {name} {score}");
            text.Value = "";
            image.Sprite = ServiceUi.Sprite("button");
            image.Color = Color.FromHex(mine ? "#fff3c4" : i % 2 == 0 ? "#eef6ff" : "#f7f9ff");
            ServiceUi.Label(row, "Place", rank, 36, new Vector2(-350, 0), new Vector2(100, 66), ServiceUi.Accent);
            ServiceUi.Label(row, "Name", name, 36, new Vector2(-60, 0), new Vector2(460, 66), ServiceUi.Ink, TextAlignment.MiddleLeft, bold: mine);
            ServiceUi.Label(row, "Best", "level " + score, 34, new Vector2(225, 0), new Vector2(190, 66), ServiceUi.Ink, TextAlignment.MiddleRight, bold: false);
            string key = prefix + i.ToString(CultureInfo.InvariantCulture);
            Watchable[key] = e;
            var watch = ServiceUi.Badge(row, "Watch", new Vector2(370, 0), 62, ServiceUi.Green, "icon_play", inset: 26);
            watch.GetComponent<Image>()!.RaycastTarget = true;
            watch.AddComponent<Button>().Clicked = () => Watch(key);
        }
    }

    /// <summary>Fetches and plays the recording of the entry shown in row <paramref name="row"/> ("Top0", "Around1").</summary>
    public void Watch(string row)
    {
        if (Watchable.TryGetValue(row, out var entry)) ReplayWatch.Start(service.Connection, entry);
    }

    void ShowLastScore()
    {
        seenVersion = service.Connection.Version;
        var last = service.IsAuthenticated ? service.Connection.LastScore(service.Player!.PlayerId) : null;
        LastScoreState = last?.State ?? "";
        LastScoreReason = last?.Reason ?? "";
        if (lastTitle == null || lastState == null || lastBox == null) return;
        if (last == null)
        {
            lastTitle.Value = "YOUR LAST SCORE";
            lastState.Value = "None sent from this computer yet: finish a ball level!";
            lastState.Color = Color.FromHex(ServiceUi.Muted);
            lastBox.Color = Color.FromHex("#f4f5f8");
            return;
        }
        lastTitle.Value = $"YOUR LAST SCORE: LEVEL {last.Score.ToString(CultureInfo.InvariantCulture)}";
        (string text, string colour, string box) = last.State switch
        {
            OnlineReport.Verified => ("VERIFIED: it counts on the world leaderboard", "#05a57b", "#e3fbf3"),
            OnlineReport.Rejected => ("REJECTED: " + (last.Reason.Length > 0 ? last.Reason : "no reason given"), ServiceUi.Red, "#ffe8ec"),
            OnlineReport.Pending => ("PENDING: the server is replaying your attempt", "#b07d00", "#fff6dc"),
            _ => (service.Connection.Away != null ? "WAITING: the server cannot be reached; it is sent when it answers" : "WAITING to be sent", ServiceUi.Blue, "#eef1ff"),
        };
        lastState.Value = text;
        lastState.Color = Color.FromHex(colour);
        lastBox.Color = Color.FromHex(box);
    }

    protected override void OnUpdate()
    {
        if (service.Connection.Version == seenVersion) return;
        ShowLastScore();
        // A score that has just been verified belongs in the lists: ask again.
        if (LastScoreState == OnlineReport.Verified && lastSeenState != OnlineReport.Verified && lastSeenState.Length > 0) Refetch();
        lastSeenState = LastScoreState;
    }

    void Refetch() => Fetch();

    void ShowThisComputer() => LeaderboardView.Open(service.Local, board, service);

    void ShowLinkCode()
    {
        if (service.Player is { } p) LinkCodePanel.Open(service.Connection, p);
    }

    public void Close()
    {
        if (IsDestroyed) return;
        Log.Info("games service: world leaderboard view closed");
        SceneObject.Destroy(Object);
    }
}
