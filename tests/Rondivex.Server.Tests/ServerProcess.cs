using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using Rondivex.Server.Verification;

namespace Rondivex.Server.Tests;

/// <summary>
/// The server as a real process of its own (the program a deployment runs), on a free loopback port; its log
/// lines arrive one by one, so a test can wait for the line that says something happened.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    readonly Process process;
    readonly Channel<string> lines = Channel.CreateUnbounded<string>();
    public readonly List<string> Seen = new();
    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1");

    ServerProcess(Process process) => this.process = process;

    public static async Task<ServerProcess> Start(string dataDir, params string[] settings)
    {
        var (file, args) = VerifierProcess.WorkerCommand();
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:Console:FormatterName=simple", "--Logging:Console:FormatterOptions:SingleLine=true", "--Games:VerifierNice=0" })
            start.ArgumentList.Add(a);
        foreach (var s in settings) start.ArgumentList.Add(s);
        var p = new ServerProcess(Process.Start(start)!);
        p.process.OutputDataReceived += (_, e) => { if (e.Data != null) p.lines.Writer.TryWrite(e.Data); };
        p.process.ErrorDataReceived += (_, e) => { if (e.Data != null) p.lines.Writer.TryWrite(e.Data); };
        p.process.Exited += (_, _) => p.lines.Writer.TryComplete();
        p.process.EnableRaisingEvents = true;
        p.process.BeginOutputReadLine();
        p.process.BeginErrorReadLine();
        var listening = await p.WaitFor(l => l.Contains("Now listening on:", StringComparison.Ordinal));
        p.BaseAddress = new Uri(ListeningOn().Match(listening).Value);
        return p;
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:\d+")]
    private static partial Regex ListeningOn();

    /// <summary>The first log line from now on that matches; the bound only turns a server that never says it into a failure.</summary>
    public async Task<string> WaitFor(Func<string, bool> match)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try
        {
            while (await lines.Reader.WaitToReadAsync(bound.Token))
                while (lines.Reader.TryRead(out var line))
                {
                    Seen.Add(line);
                    if (match(line)) return line;
                }
        }
        catch (OperationCanceledException) { }
        throw new InvalidOperationException("the server ended or never logged the line awaited; it said:\n" + string.Join("\n", Seen.TakeLast(40)));
    }

    public HttpClient Client() => new() { BaseAddress = BaseAddress };

    /// <summary>Ends the process at once, as a crash or an out-of-memory kill would (SIGKILL).</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
