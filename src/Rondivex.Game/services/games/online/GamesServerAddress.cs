using System.Net;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Which games server the game talks to: RONDIVEX_GAMES_URL, or the same name in the settings file of the data
/// folder. Without either the game plays offline with its local service, exactly as it always has.
/// The address must be https, except on this machine's own loopback addresses (a server started beside the
/// game), since the player's secret token travels with every report.
/// </summary>
public static class GamesServerAddress
{
    public const string Setting = "RONDIVEX_GAMES_URL";

    /// <summary>The address from the environment, else from <paramref name="settings"/> (the data folder's settings file); null for none or a bad one (logged).</summary>
    public static Uri? Resolve(Func<string, string?> environment, SettingsFile? settings)
    {
        string? text = environment(Setting);
        string where = "the environment";
        if (string.IsNullOrWhiteSpace(text) && settings?.Get(Setting) is { } fromFile)
        {
            text = fromFile;
            where = settings.Path;
        }
        if (string.IsNullOrWhiteSpace(text)) return null;
        var address = Parse(text, out var problem);
        if (address == null) Log.Warning($"games service: {Setting} in {where} ({Shown(text)}) {problem}; playing offline");
        return address;
    }

    /// <summary>The server's base address (ending in "/"), or null with the reason.</summary>
    public static Uri? Parse(string text, out string? problem)
    {
        problem = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            problem = "is not an http or https address";
            return null;
        }
        if (uri.UserInfo.Length > 0)
        {
            problem = "holds a user name or password, which the game never sends";
            return null;
        }
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = "has a query or fragment; give the server's base address only";
            return null;
        }
        if (uri.Scheme == "http" && !IsLoopback(uri))
        {
            problem = "is plain http to another machine; the player's token would travel unencrypted, so only https is used there";
            return null;
        }
        var builder = new UriBuilder(uri);
        if (!builder.Path.EndsWith('/')) builder.Path += "/";
        return builder.Uri;
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>The value as a log line may show it: printable, short.</summary>
    static string Shown(string text)
    {
        var printable = new string(text.Where(c => c >= ' ' && c < (char)127).Take(120).ToArray());
        return "'" + printable + (text.Length > 120 ? "..." : "") + "'";
    }
}
