using System.Collections.Concurrent;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The game's line to one games server for the whole process: the outbox of reports and the worker thread that
/// delivers them. A report is taken at once and kept in the saved-values database (a table of its own); the
/// worker sends what is due, one call at a time, and waits with a growing back-off when the server is away,
/// slow or answers nonsense, so the frames never wait for the network and nothing reported is lost: a report
/// leaves the outbox only when the server has answered it. Every report carries an id made when it was taken,
/// so a resend (after a lost answer, a restart, a second copy of the game) is counted once.
/// </summary>
public sealed class GamesConnection : IDisposable
{
    /// <summary>The connection of this process, when a games server is set.</summary>
    [AppWide] public static GamesConnection? Current;

    /// <summary>Finished scores kept for the views (the newest ones).</summary>
    public const int FinishedScoresKept = 20;

    readonly ISavedMessages store;
    readonly Backoff backoff;
    readonly Backoff polling;
    readonly object gate = new();
    readonly List<OnlineReport> reports = new();
    readonly HashSet<string> unsaved = new();
    readonly HashSet<string> removed = new();
    readonly ConcurrentDictionary<string, string> tokens = new();
    readonly HashSet<string> noToken = new();
    readonly SemaphoreSlim wake = new(0);
    readonly CancellationTokenSource stopping = new();
    readonly Task worker;
    bool loaded;
    bool busy;
    int version;
    string? away;   // why the server was last unreachable; null while it answers

    public GamesConnection(Uri server, ITokenVault vault, ISavedMessages store, GamesApi? api = null, Backoff? backoff = null, Backoff? polling = null)
    {
        Server = server.ToString();
        Vault = vault;
        Api = api ?? new GamesApi(server);
        this.store = store;
        this.backoff = backoff ?? new Backoff();
        this.polling = polling ?? new Backoff { First = TimeSpan.FromSeconds(2), Longest = TimeSpan.FromMinutes(2) };
        worker = Task.Run(Work);
    }

    public string Server { get; }
    public GamesApi Api { get; }
    public ITokenVault Vault { get; }

    /// <summary>Goes up at every change a view shows (a report taken, sent, verified or rejected).</summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>Why the server could not be used at the last try; null when it answered.</summary>
    public string? Away
    {
        get { lock (gate) return away; }
    }

    /// <summary>Takes a report into the outbox; it is kept and sent from the worker. Any thread.</summary>
    public void Queue(OnlineReport report)
    {
        report.Server = Server;
        lock (gate)
        {
            if (report.Kind == OnlineReport.ProgressKind && reports.Find(r => r.Kind == OnlineReport.ProgressKind && r.State == OnlineReport.Queued
                    && r.Account == report.Account && r.Achievement == report.Achievement) is { } same)
            {
                // Progress only goes up: one report per achievement is enough.
                same.Percent = Math.Max(same.Percent, report.Percent);
                unsaved.Add(same.Id);
            }
            else
            {
                reports.Add(report);
                unsaved.Add(report.Id);
            }
            Changed();
        }
        wake.Release();
    }

    readonly List<Task> preparing = new();

    /// <summary>
    /// Takes a score with the recording that proves it. The recording is compressed on a worker (a few
    /// milliseconds the frame does not wait for); one too large for the server is logged and kept local.
    /// </summary>
    public void QueueScore(OnlineReport report, Recording recording)
    {
        var task = Task.Run(() =>
        {
            try
            {
                var bytes = recording.ToBytes();
                if (bytes.Length > GamesApi.MaxRecordingBytes)
                {
                    Log.Warning($"games service: the recording of score {report.Score} takes {bytes.Length} bytes, more than the server takes; the score stays on this computer");
                    return;
                }
                report.Recording = bytes;
                Queue(report);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
            {
                Log.Error($"games service: the recording of score {report.Score} could not be made ready: {e.Message}");
            }
        });
        lock (gate)
        {
            preparing.RemoveAll(t => t.IsCompleted);
            preparing.Add(task);
        }
    }

    /// <summary>Reports taken while nobody was signed in become <paramref name="account"/>'s, and its token is used from now on.</summary>
    public void SignedIn(string account, string token)
    {
        tokens[account] = token;
        lock (gate)
        {
            noToken.Remove(account);
            foreach (var r in reports.Where(r => r.Account.Length == 0 && r.Server == Server))
            {
                r.Account = account;
                r.Due = DateTime.MinValue;
                unsaved.Add(r.Id);
            }
            Changed();
        }
        wake.Release();
    }

    /// <summary>Tries everything waiting now instead of at its next turn (a view opened; the player wants news).</summary>
    public void Nudge()
    {
        lock (gate)
            foreach (var r in reports.Where(r => !r.Finished && r.Account.Length > 0)) r.Due = DateTime.MinValue;
        wake.Release();
    }

    /// <summary>Copies of the reports of this server, oldest first.</summary>
    public List<OnlineReport> Snapshot()
    {
        lock (gate) return reports.Where(r => r.Server == Server).Select(r => r.Copy()).ToList();
    }

    /// <summary>The newest score <paramref name="account"/> reported (taken or not), or null.</summary>
    public OnlineReport? LastScore(string account)
    {
        lock (gate) return reports.LastOrDefault(r => r.Kind == OnlineReport.ScoreKind && r.Server == Server && r.Account == account)?.Copy();
    }

    /// <summary>
    /// True once the kept reports were read, everything is written down and nothing is left to send (a pending
    /// score may still be asked after); reports of nobody, or of a player without a token here, wait. Tests wait for this.
    /// </summary>
    public bool Idle
    {
        get
        {
            lock (gate)
                return loaded && !busy && unsaved.Count == 0 && removed.Count == 0 && preparing.All(t => t.IsCompleted)
                    && !reports.Any(r => Sendable(r) && r.State == OnlineReport.Queued);
        }
    }

    /// <summary>The token of <paramref name="account"/>: from this run's memory, else from the vault (which may wait: call it off the main thread).</summary>
    public string? TokenOf(string account)
    {
        if (tokens.TryGetValue(account, out var t)) return t;
        var read = Vault.Read(Server, account);
        if (read != null && GamesApi.IsToken(read)) tokens[account] = read;
        return read;
    }

    /// <summary>Keeps a new player's token in the vault (off the main thread); false when only this run holds it.</summary>
    public bool Keep(OnlinePlayer player)
    {
        tokens[player.PlayerId] = player.Token;
        bool kept = Vault.Write(Server, player.PlayerId, $"Rondivex games token of {player.Name} #{player.Tag}", player.Token);
        if (!kept) Log.Error($"games service: the token of {player.PlayerId} could not be kept; it works for this run only");
        return kept;
    }

    void Changed() => Interlocked.Increment(ref version);

    bool Sendable(OnlineReport r) => r.Server == Server && !r.Finished && r.Account.Length > 0 && !noToken.Contains(r.Account);

    async Task Work()
    {
        var stop = stopping.Token;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (!loaded) LoadKept();
                Persist();
                OnlineReport? next;
                TimeSpan wait;
                lock (gate)
                {
                    var now = DateTime.UtcNow;
                    next = reports.Where(r => Sendable(r) && r.Due <= now).OrderBy(r => r.Due).ThenBy(r => r.Made).FirstOrDefault();
                    var soonest = reports.Where(Sendable).Select(r => r.Due).DefaultIfEmpty(DateTime.MaxValue).Min();
                    wait = next != null ? TimeSpan.Zero
                        : !loaded || unsaved.Count > 0 || removed.Count > 0 ? TimeSpan.FromSeconds(2)
                        : soonest == DateTime.MaxValue ? TimeSpan.FromMinutes(1) : Clamp(soonest - now);
                    busy = next != null;
                }
                if (next == null)
                {
                    await wake.WaitAsync(wait, stop).ConfigureAwait(false);
                    continue;
                }
                await Deliver(next, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
            catch (Exception e)
            {
                // A fault of this worker must not end the deliveries for the rest of the run.
                Log.Error("games service: the outbox worker failed: " + e);
                await Task.Delay(TimeSpan.FromSeconds(1), CancellationToken.None).ConfigureAwait(false);
            }
            finally
            {
                lock (gate) busy = false;
            }
        }
    }

    static TimeSpan Clamp(TimeSpan t) => t < TimeSpan.FromMilliseconds(5) ? TimeSpan.FromMilliseconds(5) : t > TimeSpan.FromMinutes(1) ? TimeSpan.FromMinutes(1) : t;

    void LoadKept()
    {
        var kept = store.Load();
        if (kept == null) return;   // the file is busy or away: the worker tries again shortly, meanwhile new reports wait in memory
        lock (gate)
        {
            foreach (var m in kept)
                if (OnlineReport.FromMessage(m) is { } r && reports.All(x => x.Id != r.Id))
                {
                    r.Due = DateTime.MinValue;
                    reports.Add(r);
                }
            reports.Sort((a, b) => a.Made.CompareTo(b.Made));
            loaded = true;
            Changed();
        }
        int waiting = kept.Count;
        if (waiting > 0) Log.Info($"games service: {waiting} report(s) kept from earlier runs in {store.Location}");
    }

    /// <summary>Writes what changed to the saved-values database; what the file refuses now is tried again at the next turn.</summary>
    void Persist()
    {
        List<SavedMessage> puts;
        List<string> drops;
        lock (gate)
        {
            if (!loaded) return;   // written only over what was read, so nothing kept earlier is overwritten blind
            puts = reports.Where(r => unsaved.Contains(r.Id)).Select(r => r.ToMessage()).ToList();
            drops = removed.ToList();
        }
        foreach (var m in puts)
            if (store.Put(m)) lock (gate) unsaved.Remove(m.Id);
            else break;
        foreach (var id in drops)
            if (store.Remove(id)) lock (gate) removed.Remove(id);
            else break;
    }

    async Task Deliver(OnlineReport report, CancellationToken stop)
    {
        string? token = TokenOf(report.Account);
        if (token == null)
        {
            lock (gate)
                if (noToken.Add(report.Account))
                    Log.Warning($"games service: no token of player {report.Account} is kept on this computer; its reports wait until it signs in here again");
            return;
        }
        OnlineReport r;
        lock (gate) r = report.Copy();
        switch (r.Kind)
        {
            case OnlineReport.ScoreKind when r.State == OnlineReport.Queued:
                {
                    if (r.Recording == null)
                    {
                        Finish(report, OnlineReport.Rejected, "its recording was lost before it could be sent", keepRecording: false);
                        return;
                    }
                    var result = await Api.SubmitScore(token, r.Id, r.Board, r.Score, r.Recording, stop).ConfigureAwait(false);
                    if (result.Ok) Taken(report, result.Value!);
                    else Failed(report, result.As<bool>(), scoreRejectsForGood: true);
                    return;
                }
            case OnlineReport.ScoreKind:
                {
                    var result = await Api.GetScore(r.ScoreId, stop).ConfigureAwait(false);
                    if (result.Ok) Taken(report, result.Value!);
                    else if (result.Outcome == ApiOutcome.NotFound && r.Recording != null)
                    {
                        // The server no longer knows it (its records were reset): the same report goes up again.
                        lock (gate)
                        {
                            report.State = OnlineReport.Queued;
                            report.ScoreId = "";
                            report.Due = DateTime.MinValue;
                            unsaved.Add(report.Id);
                            Changed();
                        }
                        Log.Warning($"games service: the server does not know score {r.Score} ({r.ScoreId}) any more; it is sent again");
                    }
                    else Failed(report, result.As<bool>(), scoreRejectsForGood: false, polling: true);
                    return;
                }
            default:
                {
                    var result = r.Kind == OnlineReport.ProgressKind
                        ? await Api.ReportProgress(token, r.Account, r.Achievement, r.Percent, stop).ConfigureAwait(false)
                        : await Api.Increment(token, r.Account, r.Achievement, r.Steps, r.Id, stop).ConfigureAwait(false);
                    if (result.Ok || result.Outcome is ApiOutcome.Refused or ApiOutcome.NotFound)
                    {
                        if (!result.Ok) Log.Warning($"games service: the server refused {r.Describe()}: {result.Reason}; it is dropped");
                        Answered();
                        lock (gate)
                        {
                            reports.Remove(report);
                            unsaved.Remove(report.Id);
                            removed.Add(report.Id);
                            Changed();
                        }
                    }
                    else Failed(report, result, scoreRejectsForGood: false);
                    return;
                }
        }
    }

    void Taken(OnlineReport report, OnlineScoreState state)
    {
        Answered();
        string before;
        lock (gate)
        {
            before = report.State;
            report.ScoreId = state.ScoreId;
            report.Tries = 0;
            unsaved.Add(report.Id);
            if (state.Status == OnlineReport.Pending)
            {
                report.State = OnlineReport.Pending;
                report.Polls++;
                report.Due = DateTime.UtcNow + polling.After(report.Polls, report.Id);
                Changed();
            }
        }
        if (state.Status == OnlineReport.Pending)
        {
            if (before == OnlineReport.Queued) Log.Info($"games service: score {report.Score} was taken by the server (score {state.ScoreId}); its recording is being verified");
            return;
        }
        Finish(report, state.Status, state.Reason ?? "", keepRecording: false);
    }

    void Finish(OnlineReport report, string state, string reason, bool keepRecording)
    {
        lock (gate)
        {
            report.State = state;
            report.Reason = reason;
            if (!keepRecording) report.Recording = null;
            unsaved.Add(report.Id);
            // The newest finished scores stay for the views; older ones leave the outbox.
            var finished = reports.Where(r => r.Kind == OnlineReport.ScoreKind && r.Finished && r.Server == Server).ToList();
            foreach (var old in finished.Take(Math.Max(0, finished.Count - FinishedScoresKept)))
            {
                reports.Remove(old);
                unsaved.Remove(old.Id);
                removed.Add(old.Id);
            }
            Changed();
        }
        if (state == OnlineReport.Verified) Log.Info($"games service: score {report.Score} verified ({report.ScoreId})");
        else Log.Warning($"games service: score {report.Score} rejected{(report.ScoreId.Length > 0 ? " (" + report.ScoreId + ")" : "")}: {(reason.Length > 0 ? reason : "no reason given")}");
    }

    void Failed(OnlineReport report, ApiResult<bool> result, bool scoreRejectsForGood, bool polling = false)
    {
        if (result.Outcome == ApiOutcome.Refused && scoreRejectsForGood)
        {
            Answered();
            Finish(report, OnlineReport.Rejected, result.Reason, keepRecording: false);
            return;
        }
        lock (gate)
        {
            report.Tries++;
            var wait = result.Outcome == ApiOutcome.Unauthorized ? backoff.Longest
                : result.RetryAfter is { } asked && asked > TimeSpan.Zero ? (asked < backoff.Longest ? asked : backoff.Longest)
                : (polling ? this.polling : backoff).After(report.Tries, report.Id);
            report.Due = DateTime.UtcNow + wait;
            unsaved.Add(report.Id);
            if (result.Outcome == ApiOutcome.Failed)
            {
                if (away == null) Log.Warning($"games service: the server {Server} cannot be used now ({result.Reason}); reports wait and are sent when it answers");
                away = result.Reason;
            }
            else if (result.Outcome == ApiOutcome.Unauthorized && report.Tries == 1)
                Log.Warning($"games service: the server does not accept the token of player {report.Account} ({result.Reason}); its reports wait");
            Changed();
        }
    }

    void Answered()
    {
        lock (gate)
        {
            if (away != null) Log.Info($"games service: the server {Server} answers again; what waited is being sent");
            away = null;
        }
    }

    /// <summary>Stops the worker and writes what is not yet kept, waiting at most <paramref name="wait"/>.</summary>
    public void Close(TimeSpan wait)
    {
        if (stopping.IsCancellationRequested) return;
        Task[] ready;
        lock (gate) ready = preparing.ToArray();
        try { Task.WaitAll(ready, wait); }
        catch (AggregateException) { }
        stopping.Cancel();
        wake.Release();
        try { worker.Wait(wait); }
        catch (AggregateException) { }
        var saving = Task.Run(Persist);
        if (!saving.Wait(wait)) Log.Warning("games service: the outbox could not be written before the end; what was not kept is sent again next time it is reported");
    }

    public void Dispose()
    {
        Close(TimeSpan.FromSeconds(2));
        Api.Dispose();
    }
}
