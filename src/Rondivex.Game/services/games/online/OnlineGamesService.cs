using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The games service with a games server: the local service goes on keeping this computer's profiles, scores
/// and achievements (and shows the unlocks), and every report also goes into the outbox of the server's
/// <see cref="GamesConnection"/>. A ball-game score is sent with the recording of the attempt that earned it
/// (the finished attempt still being recorded when the level advances); a score no recording proves (the level
/// reached, reported at sign-in) stays on this computer. Signing in creates an online player from a name, or
/// links this computer to one with the code another computer shows; later runs sign in as that player without
/// asking. Callbacks arrive on the main thread in a later frame, as the local service's do.
/// </summary>
public sealed class OnlineGamesService : IGamesService
{
    /// <summary>The scene whose finished attempts prove a score.</summary>
    public const string ScoreScene = "TumblarScene";

    readonly List<Action<bool>> waiting = new();
    string? account;
    bool signingIn;
    SignInDialog? dialog;

    public OnlineGamesService(GamesConnection connection) => Connection = connection;

    public GamesConnection Connection { get; }

    /// <summary>This computer's profiles, scores and achievements, as without a server.</summary>
    public LocalGamesService Local { get; } = new();

    public string LocalUserId => Local.LocalUserId;

    public bool IsAuthenticated => account != null && Local.Player is { } p && p.PlayerId == account;

    public GamesProfile? Player => IsAuthenticated ? Local.Player : null;

    public bool DebugLog
    {
        get => Local.DebugLog;
        set => Local.DebugLog = value;
    }

    /// <summary>The sign-in dialog while it is on screen.</summary>
    public SignInDialog? Dialog => dialog is { IsDestroyed: false } d ? d : null;

    public LeaderboardDescription CreateLeaderboard() => new();

    public void Authenticate(Action<bool> done)
    {
        if (IsAuthenticated)
        {
            Later(done, true);
            return;
        }
        waiting.Add(done);
        if (signingIn) return;
        signingIn = true;
        switch (LocalGamesService.Settings.SignIn)
        {
            case SignInOutcome.Fail:
                Debug("sign-in refused (the sign-in setting says fail)");
                Answer(false);
                return;
            case SignInOutcome.Cancel:
                Debug("sign-in cancelled (the sign-in setting says cancel)");
                Answer(false);
                return;
        }
        var known = Local.Records.Profile(Keys.GamesCurrentProfile.Get());
        if (known != null && known.IsOnlineAt(Connection.Server))
        {
            // The player signed in here before: the token is read from where it is kept (it may wait on the desktop).
            string id = known.PlayerId;
            BackgroundWork.Run(() => Task.FromResult(Connection.TokenOf(id)), token =>
            {
                if (token != null)
                {
                    SignInAs(known, token);
                    Answer(true);
                }
                else Ask(known.Name, $"This computer no longer holds the key of {known.Shown}: sign in again or use a code");
            });
            return;
        }
        if (LocalGamesService.Settings.SignIn == SignInOutcome.Succeed)
        {
            Create(known?.Name is { Length: > 0 } n ? n : LocalGamesService.Settings.DefaultName, null);
            return;
        }
        Ask(known?.Name ?? "", null);
    }

    void Ask(string name, string? note)
    {
        if (Dialog != null) return;
        dialog = SignInDialog.OpenOnline(name, new SignInDialog.OnlineAnswers(Create, Link, () =>
        {
            dialog = null;
            Debug("sign-in cancelled by the player");
            Answer(false);
        }), note);
    }

    /// <summary>A player of that name: the one this computer already knows on this server, else a new one the server makes.</summary>
    void Create(SignInDialog? asking, string name)
    {
        var known = Local.Records.ProfileNamed(name) is { } p && p.IsOnlineAt(Connection.Server) ? p : null;
        asking?.ShowBusy("Signing in...");
        BackgroundWork.Run(async () =>
        {
            if (known != null && Connection.TokenOf(known.PlayerId) is { } token) return new SignInAnswer(null, known, token, null);
            var made = await Connection.Api.CreatePlayer(name).ConfigureAwait(false);
            if (!made.Ok) return new SignInAnswer(null, null, null, Problem("A new player could not be made", made.Reason));
            Connection.Keep(made.Value!);
            return new SignInAnswer(made.Value, null, made.Value!.Token, null);
        }, answer => Signed(asking, answer));
    }

    void Create(string name, SignInDialog? asking) => Create(asking, name);

    void Link(SignInDialog asking, string code)
    {
        asking.ShowBusy("Linking this computer...");
        BackgroundWork.Run(async () =>
        {
            var linked = await Connection.Api.Link(code).ConfigureAwait(false);
            if (!linked.Ok)
                return new SignInAnswer(null, null, null, linked.Outcome == ApiOutcome.NotFound
                    ? "That code is not known or no longer works: ask your other computer for a new one"
                    : Problem("This computer could not be linked", linked.Reason));
            Connection.Keep(linked.Value!);
            return new SignInAnswer(linked.Value, null, linked.Value!.Token, null);
        }, answer => Signed(asking, answer));
    }

    sealed record SignInAnswer(OnlinePlayer? Made, GamesProfile? Known, string? Token, string? Problem);

    static string Problem(string what, string reason) => $"{what}: {reason}";

    void Signed(SignInDialog? asking, SignInAnswer answer)
    {
        if (answer.Problem != null || answer.Token == null)
        {
            Log.Info("games service: sign-in did not succeed: " + answer.Problem);
            // A dialog still up shows the problem for another try; one cancelled meanwhile has answered already.
            if (asking == null) Answer(false);
            else if (!asking.Gone) asking.ShowProblem(answer.Problem ?? "The sign-in did not succeed");
            return;
        }
        var profile = answer.Known ?? ProfileFor(answer.Made!);
        if (asking is { Gone: true })
        {
            // Cancelled while the server was asked: the player it made is remembered (its name signs in as it
            // next time), but nobody is signed in against the player's choice.
            Log.Info($"games service: {profile.Shown} was made after the sign-in was cancelled; that name signs in as it next time");
            return;
        }
        SignInAs(profile, answer.Token);
        asking?.Close();
        dialog = null;
        Answer(true);
    }

    /// <summary>The local profile of an online player: the one already linked to it, else one of its name not yet online, else a new one.</summary>
    GamesProfile ProfileFor(OnlinePlayer player)
    {
        var records = Local.Records;
        var profile = records.Profiles.FirstOrDefault(p => p.IsOnlineAt(Connection.Server) && p.PlayerId == player.PlayerId)
            ?? records.Profiles.FirstOrDefault(p => p.PlayerId.Length == 0 && string.Equals(p.Name, player.Name, StringComparison.OrdinalIgnoreCase))
            ?? records.AddProfile(player.Name);
        profile.Name = player.Name;
        profile.Server = Connection.Server;
        profile.PlayerId = player.PlayerId;
        profile.Tag = player.Tag;
        records.SaveProfiles();
        return profile;
    }

    void SignInAs(GamesProfile profile, string token)
    {
        Local.SignInAs(profile);
        account = profile.PlayerId;
        Connection.SignedIn(profile.PlayerId, token);
        Debug($"signed in online as {profile.Shown} ({profile.PlayerId}) on {Connection.Server}");
    }

    void Answer(bool ok)
    {
        signingIn = false;
        var answered = waiting.ToArray();
        waiting.Clear();
        foreach (var done in answered) Later(done, ok);
    }

    /// <summary>Signs out; the next sign-in asks again (a name this computer knows signs in as that player again).</summary>
    public void SwitchPlayer()
    {
        Local.SwitchPlayer();
        account = null;
    }

    string Account => IsAuthenticated ? account! : "";

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        if (AchievementCatalog.Find(achievementId) != null)
            Connection.Queue(new OnlineReport { Kind = OnlineReport.ProgressKind, Account = Account, Achievement = achievementId, Percent = Math.Clamp(percent, 0, 100) });
        Local.ReportProgress(achievementId, percent, done);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done)
    {
        if (AchievementCatalog.Find(achievementId) != null && steps >= 0)
            Connection.Queue(new OnlineReport { Kind = OnlineReport.IncrementKind, Account = Account, Achievement = achievementId, Steps = steps });
        Local.IncrementAchievement(achievementId, steps, done);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (leaderboardId == GPGSIds.leaderboard_rondivex)
        {
            var recorder = Runtime.HasCurrent ? AttemptRecorder.Of(Runtime.Current) : null;
            string owner = Account;
            // The proof is the attempt being recorded now: finished at this level, it ends at the next scene load.
            if (recorder?.Current is { Scene: ScoreScene, End: "finish" } attempt && attempt.Level == score
                && recorder.WhenCurrentEnds(r => Connection.QueueScore(new OnlineReport { Kind = OnlineReport.ScoreKind, Account = owner, Board = leaderboardId, Score = score }, r)))
                Debug($"score {score} goes to the world leaderboard with the recording of the attempt that earned it");
            else Debug($"score {score} is kept on this computer only: no finished attempt of that level proves it");
        }
        Local.ReportScore(score, leaderboardId, done);
    }

    public void ShowLeaderboardUI(string leaderboardId) => WorldLeaderboardView.Open(this, leaderboardId);

    public void ShowAchievementsUI() => AchievementsView.Open(Local, this);

    void Debug(string text)
    {
        if (DebugLog) Log.Info("games service: " + text);
    }

    static void Later(Action<bool> done, bool ok) => Runtime.Current.Post(() => done(ok));
}
