/*
 * Puts a panel on screen with a button that closes it, asks the games server for a link code on
 * behalf of one player, and shows the code or the reason there is none. Opening builds the labels
 * first and then starts the request, because the answer is written into those labels. The token
 * lookup and server call run as background work, and a second callback takes their result. Closing
 * the panel does not cancel the request; its late answer is dropped.
 */
using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Shows the one-time code that signs a second computer in as this player: the server makes it (it works once,
/// for a few minutes), and the player types it into the other computer's sign-in (I HAVE A CODE).
/// </summary>
public sealed class LinkCodePanel : Component
{
    Text? code, note;

    /// <summary>The code shown, once the server made it.</summary>
    public string? Code { get; private set; }

    /// <summary>Why no code could be made, or null.</summary>
    public string? Problem { get; private set; }

    public static LinkCodePanel? Current => SceneObject.FindComponent<LinkCodePanel>();

    public static LinkCodePanel Open(GamesConnection connection, GamesProfile player)
    {
        // A panel already open is closed first, so its pending answer cannot write into the new
        // one.
        Current?.Close();
        var root = ServiceUi.Screen("LinkCodePanel", 920);
        var panel = new LinkCodePanel();
        root.AddComponent(panel);
        panel.Build(root, player);
        panel.Ask(connection, player.PlayerId);
        return panel;
    }

    void Build(SceneObject root, GamesProfile player)
    {
        var box = ServiceUi.Panel(root, Vector2.Zero, new Vector2(900, 900));
        ServiceUi.Badge(box, "Badge", new Vector2(0, 330), 150, ServiceUi.Blue, "icon_star");
        ServiceUi.Label(box, "Title", "LINK A COMPUTER", 62, new Vector2(0, 200), new Vector2(840, 90), ServiceUi.Ink);
        ServiceUi.Label(box, "Player", player.Shown, 40, new Vector2(0, 130), new Vector2(840, 60), ServiceUi.Blue);
        ServiceUi.Label(box, "Prompt", "On the other computer, choose I HAVE A CODE and type:", 32, new Vector2(0, 60), new Vector2(840, 56), ServiceUi.Muted, bold: false);
        var field = ServiceUi.Box("CodeBox", box, new Vector2(0, -60), new Vector2(720, 160));
        ServiceUi.Picture(field, "button", "#eef6ff");
        code = ServiceUi.Label(field, "Code", "", 96, Vector2.Zero, new Vector2(700, 150), ServiceUi.Ink);
        note = ServiceUi.Label(box, "Note", "Asking the games server...", 32, new Vector2(0, -190), new Vector2(840, 56), ServiceUi.Muted, bold: false);
        ServiceUi.Pill(box, "OK", "OK", new Vector2(0, -330), 340, ServiceUi.Green, Close);
    }

    void Ask(GamesConnection connection, string playerId)
    {
        BackgroundWork.Run(async () =>
        {
            // Read inside the background work because the token's store may have to wait on the
            // desktop.
            var token = connection.TokenOf(playerId);
            // Without a token no request is sent. Unauthorized, unlike Failed, makes the note
            // below show this reason instead of blaming the connection.
            if (token == null) return new ApiResult<OnlineLinkCode>(ApiOutcome.Unauthorized, null, "this computer holds no key of the player");
            return await connection.Api.CreateLinkCode(token).ConfigureAwait(false);
        }, answer =>
        {
            // The panel may have been closed during the request; Code and Problem then both stay
            // null.
            if (IsDestroyed) return;
            if (!answer.Ok)
            {
                Problem = answer.Reason;
                if (note != null)
                {
                    note.Value = answer.Outcome == ApiOutcome.Failed ? "The games server cannot be reached now: try again later" : "No code could be made: " + answer.Reason;
                    note.Color = Color.FromHex(ServiceUi.Red);
                }
                Log.Info("games service: no link code: " + answer.Reason);
                return;
            }
            Code = answer.Value!.Code;
            if (code != null) code.Value = Code;
            // The server's UTC expiry is shown in this computer's time zone: 13:05 UTC reads 15:05
            // at UTC+2.
            if (note != null) note.Value = "It works once, until " + answer.Value.ExpiresUtc.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture);
            Log.Info("games service: a link code was shown");
        });
    }

    public void Close()
    {
        // The check lets a repeated close do nothing.
        if (!IsDestroyed) SceneObject.Destroy(Object);
    }
}
