/*
 * Creates players, signs further computers in as an existing player, and looks up a player's
 * public name and tag. Create stores the player and the hash of a new token, and the token itself
 * appears only in the answer. To add a computer, NewLinkCode stores the hash of a short-lived code
 * for the signed-in player, and Link exchanges that code, once, for another token of the same
 * player.
 */
using Microsoft.EntityFrameworkCore;
using Rondivex.Game;
using Rondivex.Server.Data;
using Rondivex.Server.Players;

namespace Rondivex.Server.Api;

public sealed record NewPlayerRequest(string? Name);

public sealed record LinkRequest(string? Code);

public sealed record SignedInPlayer(string PlayerId, string Name, string Tag, string Token);

public sealed record PlayerInfo(string PlayerId, string Name, string Tag);

public sealed record LinkCodeAnswer(string Code, string ExpiresAt);

/// <summary>Players: created from a name, signed in on another computer with a one-time link code.</summary>
public static class PlayerApi
{
    /// <summary>
    /// The route summary below states these 10 minutes in words, so change both together.
    /// </summary>
    public static readonly TimeSpan LinkCodeLife = TimeSpan.FromMinutes(10);

    public static void Map(RouteGroupBuilder v1)
    {
        // Creating and linking name the same policy, so both draw on one hourly allowance per
        // client address.
        v1.MapPost("/players", Create).WithName("CreatePlayer").RequireRateLimiting(RateLimits.Accounts)
            .Accepts<NewPlayerRequest>("application/json").Produces<SignedInPlayer>(StatusCodes.Status201Created).ProducesProblem(400)
            .WithSummary("Creates a player from a name; answers its id, tag and secret token.");
        v1.MapPost("/players/link-codes", NewLinkCode).WithName("CreateLinkCode")
            .Produces<LinkCodeAnswer>(StatusCodes.Status201Created).ProducesProblem(401)
            .WithSummary("A one-time code (10 minutes) that signs a second computer in as this player. Needs the token.");
        v1.MapPost("/players/link", Link).WithName("LinkPlayer").RequireRateLimiting(RateLimits.Accounts)
            .Accepts<LinkRequest>("application/json").Produces<SignedInPlayer>().ProducesProblem(404).ProducesProblem(410)
            .WithSummary("Uses up a link code: answers a new token of the same player.");
        v1.MapGet("/players/{playerId}", Get).WithName("GetPlayer").Produces<PlayerInfo>().ProducesProblem(404)
            .WithSummary("A player's name and tag.");
    }

    /// <summary>A name as the game writes it: capital letters, digits and single spaces, 1 to 14 characters.</summary>
    public static bool IsValidName(string? name) => !string.IsNullOrEmpty(name) && SignInDialog.Clean(name) == name;

    static async Task<IResult> Create(HttpRequest request, GamesDb db, CancellationToken cancel)
    {
        var (body, problem) = await JsonBody.Read<NewPlayerRequest>(request, 4096, cancel);
        if (problem != null) return problem;
        if (!IsValidName(body!.Name))
            return Problems.BadRequest($"A name is 1 to {SignInDialog.MaxLength} capital letters, digits and single spaces, with no space at either end.");
        string name = body.Name!;
        // Made once before the loop, since a clash of tags does not concern the token.
        string token = Secrets.NewToken();
        long now = Clock.NowUs();
        // A random tag; a name whose four-digit tags are crowded moves on to five digits, and so on.
        for (int attempt = 0; attempt < 40; attempt++)
        {
            // Ten attempts for each length: attempts 0 to 9 try 4 digits, 10 to 19 try 5, and 30
            // to 39 end with 7.
            int digits = 4 + attempt / 10;
            var player = new Player { PublicId = Secrets.NewId(), Name = name, Tag = Secrets.NewTag(digits), CreatedUs = now };
            db.Players.Add(player);
            try
            {
                await db.SaveChangesAsync(cancel);
            }
            catch (DbUpdateException)
            {
                // The refused player is still tracked as added; without this the next save would
                // try to insert it again beside the new one. Any failed update leads to another
                // attempt, not only a clash.
                db.ChangeTracker.Clear();
                continue;
            }
            // Comes after the first save because the code never sets player.Id itself; the saved
            // player supplies it.
            db.PlayerTokens.Add(new PlayerToken { Hash = Secrets.Hash(token), PlayerId = player.Id, CreatedUs = now });
            await db.SaveChangesAsync(cancel);
            return Results.Created($"/v1/players/{player.PublicId}", new SignedInPlayer(player.PublicId, player.Name, player.Tag, token));
        }
        // Reached only after all 40 attempts failed to save.
        return Problems.Unavailable("No free tag was found for this name; try again.");
    }

    static async Task<IResult> NewLinkCode(HttpRequest request, GamesDb db, CancellationToken cancel)
    {
        var player = await Auth.Player(request, db, cancel);
        if (player == null) return Problems.Unauthorized();
        var code = Secrets.NewLinkCode();
        long expires = Clock.ToUs(DateTimeOffset.UtcNow + LinkCodeLife);
        // The hash is taken from the normalised code because Link normalises what the player typed
        // before hashing it; hashing the displayed form here could make the two differ.
        // NewLinkCode must therefore give codes that NormaliseLinkCode accepts.
        db.LinkCodes.Add(new LinkCode { Hash = Secrets.Hash(Secrets.NormaliseLinkCode(code)!), PlayerId = player.Id, ExpiresUs = expires });
        await db.SaveChangesAsync(cancel);
        // There is no address to fetch a code from, hence the null location. This answer is the
        // only place where the readable code appears, since the database holds its hash.
        return Results.Created((string?)null, new LinkCodeAnswer(code, Clock.Iso(expires)));
    }

    static async Task<IResult> Link(HttpRequest request, GamesDb db, CancellationToken cancel)
    {
        var (body, problem) = await JsonBody.Read<LinkRequest>(request, 4096, cancel);
        if (problem != null) return problem;
        var code = Secrets.NormaliseLinkCode(body!.Code);
        if (code == null) return Problems.BadRequest("A link code is eight letters and digits, as the game shows it (XXXX-XXXX).");
        var hash = Secrets.Hash(code);
        var found = await db.LinkCodes.AsNoTracking().FirstOrDefaultAsync(c => c.Hash == hash, cancel);
        if (found == null) return Problems.NotFound("There is no such link code.");
        long now = Clock.NowUs();
        // These two checks choose the message for the usual cases, and a code both used and
        // expired is reported as used. They do not reserve the code; the update below does.
        if (found.UsedUs != null) return Problems.Gone("This link code has been used already; show a new one in the game.");
        // The expiry moment itself already counts as expired.
        if (found.ExpiresUs <= now) return Problems.Gone("This link code has expired; show a new one in the game.");
        // Used up by exactly one request, even when two arrive together.
        int taken = await db.LinkCodes.Where(c => c.Hash == hash && c.UsedUs == null)
            .ExecuteUpdateAsync(u => u.SetProperty(c => c.UsedUs, now), cancel);
        // The update repeats the unused test in the database and returns the number of rows
        // changed. When two requests both read the code as unused, one gets 1 and goes on, the
        // other gets 0 and stops here.
        if (taken != 1) return Problems.Gone("This link code has been used already; show a new one in the game.");
        var player = await db.Players.AsNoTracking().FirstAsync(p => p.Id == found.PlayerId, cancel);
        string token = Secrets.NewToken();
        // Adds a token beside the player's existing ones, so the first computer stays signed in.
        db.PlayerTokens.Add(new PlayerToken { Hash = Secrets.Hash(token), PlayerId = player.Id, CreatedUs = now });
        await db.SaveChangesAsync(cancel);
        return Results.Ok(new SignedInPlayer(player.PublicId, player.Name, player.Tag, token));
    }

    static async Task<IResult> Get(string playerId, GamesDb db, CancellationToken cancel)
    {
        if (!Ids.IsWellFormed(playerId)) return Problems.NotFound("There is no such player.");
        var p = await db.Players.AsNoTracking().FirstOrDefaultAsync(x => x.PublicId == playerId, cancel);
        return p == null ? Problems.NotFound("There is no such player.") : Results.Ok(new PlayerInfo(p.PublicId, p.Name, p.Tag));
    }
}

/// <summary>Public ids as the server makes them; anything else is answered as not found without a query.</summary>
public static class Ids
{
    /// <summary>
    /// Exactly 14 characters, each an ASCII digit or capital letter; null, lower-case letters and
    /// accented letters fail. Ids made by Secrets.NewId must keep to this form, or their players
    /// could not be looked up.
    /// </summary>
    public static bool IsWellFormed(string? id) => id is { Length: 14 } && id.All(c => c is >= '0' and <= '9' or >= 'A' and <= 'Z');
}
