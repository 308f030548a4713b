using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The games service's view of the achievements: a list of all thirteen with picture, title, one-line
/// description and locked or unlocked with its date, scrolled by dragging (or the arrow keys, or the mouse wheel),
/// and a close control. With a games server, each row also shows the share of the world's players who unlocked it,
/// once the server has said (asked when the view opens; without an answer the rows show none).
/// </summary>
public sealed class AchievementsView : Component
{
    /// <summary>
    /// Thirteen rows of 190 make a list 2470 high, of which 1130 shows at a time, so the offset
    /// runs from 0 to 1340.
    /// </summary>
    const float RowHeight = 190f, ViewportHeight = 1130f;

    LocalGamesService service = null!;
    OnlineGamesService? online;
    readonly Dictionary<string, Text> shareLabels = new();
    RectTransform? viewport, content, thumb;
    float scroll, dragStartScroll, dragStartY;
    bool dragging;

    /// <summary>How far the list is scrolled, in reference-canvas units from the top.</summary>
    public float Scroll => scroll;
    public float MaxScroll => Math.Max(0, AchievementCatalog.All.Count * RowHeight - ViewportHeight);
    /// <summary>
    /// Counted once in Build, so an achievement unlocked while the view is open does not change it.
    /// </summary>
    public int Unlocked { get; private set; }

    /// <summary>The share of players (0 to 1) who unlocked each achievement, as the server said; empty until it has.</summary>
    public Dictionary<string, double> Shares { get; } = new();

    /// <summary>How many players the server counts (0 until it has said).</summary>
    public long Players { get; private set; }

    public static AchievementsView? Current => SceneObject.FindComponent<AchievementsView>();

    public static AchievementsView Open(LocalGamesService service, OnlineGamesService? online = null)
    {
        Current?.Close();
        var root = ServiceUi.Screen("AchievementsView", 900);
        var view = new AchievementsView { service = service, online = online };
        root.AddComponent(view);
        view.Build(root);
        if (online != null) view.FetchShares(online.Connection.Api);
        Log.Info("games service: achievements view shown");
        return view;
    }

    void Build(SceneObject root)
    {
        ServiceUi.Dim(root);
        var size = new Vector2(940, 1560);
        var panel = ServiceUi.Box("Panel", root, Vector2.Zero, size);
        ServiceUi.Picture(panel, "panel", "#ffffff", raycast: true);
        ServiceUi.Label(panel, "Title", "ACHIEVEMENTS", 70, new Vector2(0, 680), new Vector2(860, 100), ServiceUi.Ink);
        string id = service.Player?.Id ?? "";
        Unlocked = AchievementCatalog.All.Count(a => service.Records.Achievement(id, a.Id)?.IsUnlocked == true);
        ServiceUi.Label(panel, "Count", $"{Unlocked} of {AchievementCatalog.All.Count} unlocked" + (service.Player == null ? " (not signed in)" : ""),
            38, new Vector2(0, 605), new Vector2(860, 60), ServiceUi.Muted, bold: false);

        var port = ServiceUi.Box("List", panel, new Vector2(-10, -60), new Vector2(860, ViewportHeight));
        port.AddComponent<RectMask>();
        viewport = port.GetComponent<RectTransform>();
        var list = ServiceUi.Element("Rows", port, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(860, AchievementCatalog.All.Count * RowHeight));
        content = list.GetComponent<RectTransform>()!;
        content.Pivot = new Vector2(0.5f, 1);
        int i = 0;
        foreach (var info in AchievementCatalog.All)
        {
            var share = Row(list, info, service.Records.Achievement(id, info.Id), i++);
            if (online != null) shareLabels[info.Id] = share;
        }

        var track = ServiceUi.Box("ScrollTrack", panel, new Vector2(440, -60), new Vector2(14, ViewportHeight));
        ServiceUi.Picture(track, "bar", "#e3e7f2");
        var t = ServiceUi.Element("Thumb", track, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(14, ViewportHeight * ViewportHeight / (AchievementCatalog.All.Count * RowHeight)));
        ServiceUi.Picture(t, "bar", ServiceUi.Blue);
        thumb = t.GetComponent<RectTransform>()!;
        thumb.Pivot = new Vector2(0.5f, 1);
        ServiceUi.CloseControl(panel, size, Close);
        Apply();
    }

    /// <summary>One achievement's row; returns the label that shows its share of players (empty until known).</summary>
    static Text Row(SceneObject list, AchievementInfo info, AchievementRecord? record, int index)
    {
        bool unlocked = record?.IsUnlocked == true;
        var row = ServiceUi.Element("Row" + index, list, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -RowHeight * index - RowHeight / 2), new Vector2(840, RowHeight - 16));
        ServiceUi.Picture(row, "button", unlocked ? "#eef6ff" : "#f4f5f8");
        AchievementPicture.Build(row, info, unlocked, new Vector2(-330, 0), 150);
        ServiceUi.Label(row, "Title", info.Title, 44, new Vector2(80, 42), new Vector2(600, 60), unlocked ? ServiceUi.Ink : ServiceUi.Muted, TextAlignment.MiddleLeft);
        ServiceUi.Label(row, "Description", info.Description, 30, new Vector2(80, -4), new Vector2(600, 44), ServiceUi.Muted, TextAlignment.MiddleLeft, bold: false);
        string state = unlocked ? "Unlocked " + record!.Unlocked[..Math.Min(10, record.Unlocked.Length)]
            : record != null && record.Percent > 0 ? $"Locked - {record.Percent:0}%" : "Locked";
        ServiceUi.Label(row, "State", state, 32, new Vector2(80, -50), new Vector2(600, 44), unlocked ? ServiceUi.Green : ServiceUi.Muted, TextAlignment.MiddleLeft);
        return ServiceUi.Label(row, "Share", "", 28, new Vector2(250, -50), new Vector2(300, 44), ServiceUi.Blue, TextAlignment.MiddleRight, bold: false);
    }

    void FetchShares(GamesApi api)
    {
        BackgroundWork.Run(() => api.Shares(), answer =>
        {
            if (IsDestroyed) return;
            if (!answer.Ok)
            {
                Log.Info($"games service: the achievements' shares could not be shown: {answer.Reason}");
                return;
            }
            Players = answer.Value!.Players;
            foreach (var a in answer.Value.Achievements)
            {
                if (!shareLabels.TryGetValue(a.AchievementId, out var label)) continue;
                Shares[a.AchievementId] = a.Share;
                label.Value = Percent(a.Share) + " of players";
            }
        });
    }

    /// <summary>A share as players read it: whole per cents, with "<1%" for the rare ones that are not none.</summary>
    public static string Percent(double share) => share <= 0 ? "0%" : share < 0.01 ? "<1%" : Math.Round(share * 100, MidpointRounding.AwayFromZero).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>Scrolls the list to <paramref name="offset"/> units from the top, kept within the list.</summary>
    public void ScrollTo(float offset)
    {
        scroll = Math.Clamp(offset, 0, MaxScroll);
        Apply();
    }

    void Apply()
    {
        if (content != null) content.AnchoredPosition = new Vector2(0, scroll);
        // The thumb travels the track height less its own, about 613 units, so an offset of 670
        // (half of 1340) puts it near -307. The check on MaxScroll avoids dividing by zero when
        // the list fits.
        if (thumb != null && MaxScroll > 0) thumb.AnchoredPosition = new Vector2(0, -(ViewportHeight - thumb.SizeDelta.Y) * scroll / MaxScroll);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Down)) ScrollTo(scroll + RowHeight);
        if (Input.GetKeyDown(Key.Up)) ScrollTo(scroll - RowHeight);
        // A notch turned towards the player moves the list up by a third of a row, as lists scroll on the desktop.
        if (Input.Wheel != 0f) ScrollTo(scroll - Input.Wheel * RowHeight / 3f);
        if (viewport == null) return;
        var canvas = viewport.Canvas;
        float factor = canvas?.ScaleFactor ?? 1f;
        if (Input.PointerDown && viewport.ScreenRect.Contains(Input.PointerPosition))
        {
            dragging = true;
            dragStartY = Input.PointerPosition.Y;
            dragStartScroll = scroll;
        }
        if (dragging && Input.PointerHeld) ScrollTo(dragStartScroll + (Input.PointerPosition.Y - dragStartY) / factor);
        if (!Input.PointerHeld) dragging = false;
    }

    public void Close()
    {
        // Makes a repeated close harmless, with no second log line or destroy.
        if (IsDestroyed) return;
        Log.Info("games service: achievements view closed");
        SceneObject.Destroy(Object);
    }
}
