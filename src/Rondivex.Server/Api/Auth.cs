using Microsoft.EntityFrameworkCore;
using Rondivex.Server.Data;
using Rondivex.Server.Players;

namespace Rondivex.Server.Api;

/// <summary>Finds the player of a request's bearer token. The token is only ever hashed, never kept or logged.</summary>
public static class Auth
{
    /// <summary>The raw token of the request's "Authorization: Bearer" header, or null.</summary>
    public static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[7..].Trim();
        return token.Length is > 0 and <= 200 ? token : null;
    }

    /// <summary>The signed-in player, or null when the token is missing or unknown.</summary>
    public static async Task<Player?> Player(HttpRequest request, GamesDb db, CancellationToken cancel)
    {
        var token = BearerToken(request);
        if (token == null) return null;
        var hash = Secrets.Hash(token);
        return await (from t in db.PlayerTokens
                      join p in db.Players on t.PlayerId equals p.Id
                      where t.Hash == hash
                      select p).AsNoTracking().FirstOrDefaultAsync(cancel);
    }
}
