using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Rondivex.EndToEnd.Tests;

/// <summary>The games server as its own process (the program a deployment runs), on a free loopback port and a data folder of its own.</summary>
public sealed partial class ServerProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();

    ServerProcess(Process process, string dataDir)
    {
        this.process = process;
        DataDir = dataDir;
    }

    public string DataDir { get; }
    public Uri Address { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public static async Task<ServerProcess> StartAsync()
    {
        var dataDir = Directory.CreateTempSubdirectory("rondivex-e2e-server-").FullName;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondivex.Server.dll"), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Games:VerifierNice=0" })
            psi.ArgumentList.Add(a);
        psi.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        var server = new ServerProcess(Process.Start(psi)!, dataDir);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(string? line)
        {
            if (line == null) return;
            lock (server.output) server.output.AppendLine(line);
            if (Listening().Match(line) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value + "/"));
        }
        server.process.OutputDataReceived += (_, e) => Line(e.Data);
        server.process.ErrorDataReceived += (_, e) => Line(e.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        var started = await Task.WhenAny(listening.Task, server.process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(120)));
        if (started != listening.Task) throw new InvalidOperationException("the server did not start listening:\n" + server.Output);
        server.Address = listening.Task.Result;
        server.Http = new HttpClient { BaseAddress = server.Address };
        await server.WarmUp();
        return server;
    }

    /// <summary>
    /// The first answers of a fresh server compile its whole pipeline and open its database, which on a loaded machine
    /// takes longer than the game waits for an answer (10 s): the test asks first, so the game meets a server as
    /// players do, one that has answered before.
    /// </summary>
    async Task WarmUp()
    {
        (await Http.GetAsync("health")).EnsureSuccessStatusCode();
        (await Http.GetAsync("v1/leaderboards/leaderboard_rondivex/top?count=10")).EnsureSuccessStatusCode();
        (await Http.GetAsync("v1/achievements")).EnsureSuccessStatusCode();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    public Task<JsonElement> Get(string path) => Http.GetFromJsonAsync<JsonElement>(path);

    /// <summary>Asks until <paramref name="done"/> holds for the answer (the outcome only; the limit is generous).</summary>
    public async Task<JsonElement> Until(string path, Func<JsonElement, bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (true)
        {
            var answer = await Get(path);
            if (done(answer)) return answer;
            if (DateTime.UtcNow > until) throw new TimeoutException($"never happened: {what}; last answer {answer}\n{Output}");
            await Task.Delay(100);
        }
    }

    public void Dispose()
    {
        Http?.Dispose();
        try { process.Kill(entireProcessTree: true); process.WaitForExit(10_000); }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The game's own program, headless, running a scenario against the server.</summary>
public static class GameProcess
{
    public static (int code, string output) Run(string dataDir, Uri server, string scenario)
    {
        var file = Path.Combine(dataDir, "play.scenario");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(file, scenario);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Rondivex.dll"), "--script", file, "--data-dir", dataDir })
            psi.ArgumentList.Add(a);
        psi.Environment["RONDIVEX_GAMES_URL"] = server.ToString();
        psi.Environment["RONDIVEX_PROBE_URL"] = server + "health";
        psi.Environment["RONDIVEX_CRASH_DSN"] = "";
        // No keyring here: the token goes to the private file, where the test can read it like another program of the user's.
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent/rondivex-bus";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end:\n" + stdout.Result + stderr.Result);
        }
        // The terminal shows warnings and errors only: a failed run also shows what the log says of the games service.
        string log = Path.Combine(dataDir, "rondivex.log");
        string told = p.ExitCode == 0 || !File.Exists(log) ? ""
            : "\n--- the game's log about the games service ---\n" + string.Join('\n', File.ReadLines(log).Where(l => l.Contains("games service", StringComparison.Ordinal) || l.Contains("Authentication", StringComparison.Ordinal)).TakeLast(40));
        return (p.ExitCode, stdout.Result + stderr.Result + told);
    }
}
