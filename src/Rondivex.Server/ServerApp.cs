using Microsoft.EntityFrameworkCore;
using Rondivex.Server.Api;
using Rondivex.Server.Data;
using Rondivex.Server.Verification;

namespace Rondivex.Server;

/// <summary>Puts the server together: settings, database, limits, verification workers and the HTTP API.</summary>
public static class ServerApp
{
    /// <summary>Where the server listens unless --urls or ASPNETCORE_URLS says otherwise: loopback only.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        // Settings files are read from beside the program, wherever it is started from (a test host sets its own root).
        bool rootGiven = args.Any(a => a.Contains("contentRoot", StringComparison.OrdinalIgnoreCase));
        var builder = WebApplication.CreateBuilder(rootGiven ? new WebApplicationOptions { Args = args } : new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>
        {
            ["--data-dir"] = "Games:DataDir",
            ["--database"] = "Games:Database",
            ["--connection"] = "Games:ConnectionString",
        });
        configure?.Invoke(builder);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        var settings = builder.Configuration.GetSection(GamesSettings.Section).Get<GamesSettings>() ?? new GamesSettings();
        builder.Services.Configure<GamesSettings>(builder.Configuration.GetSection(GamesSettings.Section));
        builder.WebHost.ConfigureKestrel(k =>
        {
            // The largest body is a score with its recording in base 64.
            k.Limits.MaxRequestBodySize = (settings.MaxRecordingBytes + 2) / 3 * 4 + 8192;
            k.AddServerHeader = false;
        });

        Database.Register(builder.Services, settings);
        // Answers the framework makes itself (an unknown path, a wrong method or media type) get a detail too.
        builder.Services.AddProblemDetails(o => o.CustomizeProblemDetails = c => c.ProblemDetails.Detail ??= c.ProblemDetails.Status switch
        {
            404 => "There is nothing at this address.",
            405 => "This address does not take this method.",
            415 => "The body must be application/json.",
            _ => c.ProblemDetails.Title ?? "The request could not be answered.",
        });
        builder.Services.AddOpenApi();
        // Bounded, so a flood of new tokens cannot grow it without end (the achievements' counts are one entry).
        builder.Services.AddMemoryCache(o => o.SizeLimit = 100_000);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = System.Text.Json.JsonNamingPolicy.CamelCase);
        RateLimits.Add(builder.Services, settings);
        RateLimits.AddForwarding(builder.Services, settings);
        builder.Services.AddSingleton<VerificationService>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<VerificationService>());

        var app = builder.Build();
        if (Environment.UserName == "root")
            app.Logger.LogWarning("the server runs as root; it needs no privileges: give it a system user of its own (docs/games-service.md)");
        var database = Database.Prepare(app.Services, settings);
        if (database != null) app.Lifetime.ApplicationStopped.Register(database.Dispose);

        app.UseForwardedHeaders();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseRateLimiter();

        app.MapOpenApi("/openapi/{documentName}.json");
        app.MapGet("/health", Health).WithName("Health").WithSummary("200 while the database answers, 503 otherwise.");
        var v1 = app.MapGroup("/v1");
        PlayerApi.Map(v1);
        ScoreApi.Map(v1);
        LeaderboardApi.Map(v1);
        AchievementApi.Map(v1);
        ReplayApi.Map(v1);
        return app;
    }

    static async Task<IResult> Health(GamesDb db, CancellationToken cancel)
    {
        bool up;
        try { up = await db.Database.CanConnectAsync(cancel); }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException) { up = false; }
        return up ? Results.Ok(new { status = "ok" }) : Problems.Unavailable("The database cannot be reached.");
    }
}
