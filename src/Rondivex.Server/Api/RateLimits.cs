using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Rondivex.Server.Players;

namespace Rondivex.Server.Api;

/// <summary>
/// The limits against abuse (ASP.NET Core rate limiting): every request counts against its client address, and
/// a request with a token also against the token (its hash, never the token itself); creating players and
/// using link codes, and submitting scores, have tighter limits of their own. A client over a limit gets 429
/// with a problem body and Retry-After.
/// </summary>
public static class RateLimits
{
    public const string Accounts = "accounts";
    public const string Submissions = "submissions";

    public static void Add(IServiceCollection services, GamesSettings settings)
    {
        var limits = settings.RateLimits;
        services.AddRateLimiter(o =>
        {
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(c => Window("address:" + Address(c), limits.PerAddressPerMinute, TimeSpan.FromMinutes(1))),
                PartitionedRateLimiter.Create<HttpContext, string>(c => TokenKey(c) is { } key
                    ? Window("token:" + key, limits.PerTokenPerMinute, TimeSpan.FromMinutes(1))
                    : RateLimitPartition.GetNoLimiter("none")));
            o.AddPolicy(Accounts, c => Window(Address(c), limits.AccountsPerAddressPerHour, TimeSpan.FromHours(1)));
            o.AddPolicy(Submissions, c => Window(TokenKey(c) ?? "address:" + Address(c), limits.SubmissionsPerTokenPerMinute, TimeSpan.FromMinutes(1)));
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (context, cancel) =>
            {
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry))
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retry.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var problem = Problems.Make(StatusCodes.Status429TooManyRequests, "Too many requests", "Slow down and try again later.");
                await problem.ExecuteAsync(context.HttpContext);
            };
        });
    }

    static RateLimitPartition<string> Window(string key, int permits, TimeSpan window) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions { PermitLimit = Math.Max(1, permits), Window = window, QueueLimit = 0 });

    static string Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>The partition of a bearer token: a short hash, so that the limiter never holds a token.</summary>
    static string? TokenKey(HttpContext c) => Auth.BearerToken(c.Request) is { } t ? Convert.ToHexString(Secrets.Hash(t), 0, 12) : null;

    /// <summary>Trusts X-Forwarded-For only from the proxies named in the settings; with none, the connection's own address counts.</summary>
    public static void AddForwarding(IServiceCollection services, GamesSettings settings)
    {
        services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (var p in settings.TrustedProxies)
                if (IPAddress.TryParse(p, out var a)) o.KnownProxies.Add(a);
        });
    }
}
