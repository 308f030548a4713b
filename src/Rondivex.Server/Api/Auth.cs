using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Caching.Memory;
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

    /// <summary>
    /// The signed-in player, or null when the token is missing or unknown. A known token's player is kept for a
    /// minute under the token's hash (tokens are never withdrawn, players never change), which takes a query
    /// off every request of a busy player.
    /// </summary>
    public static async Task<Player?> Player(HttpRequest request, GamesDb db, CancellationToken cancel)
    {
        var token = BearerToken(request);
        if (token == null) return null;
        var hash = Secrets.Hash(token);
        var cache = request.HttpContext.RequestServices.GetRequiredService<IMemoryCache>();
        string key = "token:" + Convert.ToHexString(hash);
        if (cache.TryGetValue(key, out Player? known)) return known;
        var player = await (from t in db.PlayerTokens
                            join p in db.Players on t.PlayerId equals p.Id
                            where t.Hash == hash
                            select p).AsNoTracking().FirstOrDefaultAsync(cancel);
        if (player != null) cache.Set(key, player, new MemoryCacheEntryOptions { AbsoluteExpirationRelativeToNow = TimeSpan.FromMinutes(1), Size = 1 });
        return player;
    }
}
