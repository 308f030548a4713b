using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>How the next sign-ins end: as the player answers the name dialog, or succeeding, failing or cancelled at once.</summary>
public enum SignInOutcome { Ask, Succeed, Fail, Cancel }

/// <summary>Settings of the local games service; RONDIVEX_SIGNIN (ask, succeed, fail, cancel) sets the outcome.</summary>
public sealed class GamesServiceSettings
{
    public SignInOutcome SignIn = Enum.TryParse<SignInOutcome>(Environment.GetEnvironmentVariable("RONDIVEX_SIGNIN"), ignoreCase: true, out var o) ? o : SignInOutcome.Ask;

    /// <summary>The name a sign-in that succeeds without asking gives a new profile.</summary>
    public string DefaultName = "PLAYER";
}

/// <summary>
/// The games service of the desktop game, working offline: local profiles, the leaderboard and the achievements
/// are kept in the saved-values database. Signing in opens the profile signed in to before, or asks for a name
/// once (cancelling that is a failed sign-in). Every callback is delivered on the main thread in a later frame,
/// never inside the call that asked for it, as a networked service would.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public static GamesServiceSettings Settings = new();

    GamesRecords? records;
    GamesProfile? player;
    readonly List<Action<bool>> waitingForDialog = new();

    public GamesRecords Records => records ??= new GamesRecords();

    public string LocalUserId => player?.Id ?? "";
    public bool IsAuthenticated => player != null;
    public GamesProfile? Player => player;
    public bool DebugLog { get; set; }

    /// <summary>The name dialog while it is on screen.</summary>
    public SignInDialog? Dialog { get; private set; }

    public LeaderboardDescription CreateLeaderboard() => new();

    public void Authenticate(Action<bool> done)
    {
        if (player != null) { Later(done, true); return; }
        switch (Settings.SignIn)
        {
            case SignInOutcome.Fail:
                Debug("sign-in refused (the sign-in setting says fail)");
                Later(done, false);
                return;
            case SignInOutcome.Cancel:
                Debug("sign-in cancelled (the sign-in setting says cancel)");
                Later(done, false);
                return;
            case SignInOutcome.Succeed:
                SignInAs(Records.Profile(Keys.GamesCurrentProfile.Get()) ?? ProfileFor(Settings.DefaultName));
                Later(done, true);
                return;
        }
        var known = Records.Profile(Keys.GamesCurrentProfile.Get());
        if (known != null)
        {
            SignInAs(known);
            Later(done, true);
            return;
        }
        waitingForDialog.Add(done);
        if (Dialog == null || Dialog.IsDestroyed) Dialog = SignInDialog.Open("", DialogAnswered);
    }

    void DialogAnswered(string? name)
    {
        Dialog = null;
        bool ok = name != null;
        if (ok) SignInAs(ProfileFor(name!));
        else Debug("sign-in cancelled by the player");
        var waiting = waitingForDialog.ToArray();
        waitingForDialog.Clear();
        foreach (var done in waiting) Later(done, ok);
    }

    GamesProfile ProfileFor(string name) => Records.ProfileNamed(name) ?? Records.AddProfile(name);

    /// <summary>Signs <paramref name="profile"/> in: it is remembered for the next runs and takes the reports made while signed out.</summary>
    public void SignInAs(GamesProfile profile)
    {
        player = profile;
        Keys.GamesCurrentProfile.Set(profile.Id);
        Records.Claim(profile.Id);
        Debug($"signed in as '{profile.Name}' ({profile.Id})");
    }

    /// <summary>Signs out and forgets the remembered profile, so the next sign-in asks for a name again.</summary>
    public void SwitchPlayer()
    {
        if (player != null) Debug($"'{player.Name}' signed out");
        player = null;
        Keys.GamesCurrentProfile.Set("");
    }

    /// <summary>Renames the signed-in player's profile (the name can be changed later); false for an empty name or one another profile has.</summary>
    public bool Rename(string name)
    {
        name = SignInDialog.Clean(name);
        if (player == null || name.Length == 0) return false;
        var other = Records.ProfileNamed(name);
        if (other != null && other != player) return false;
        player.Name = name;
        Records.SaveProfiles();
        return true;
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        var info = AchievementCatalog.Find(achievementId);
        if (info == null)
        {
            Log.Warning($"games service: no achievement '{achievementId}'");
            Later(done, false);
            return;
        }
        var record = RecordFor(achievementId);
        record.Percent = Math.Max(record.Percent, Math.Clamp(percent, 0, 100));
        if (record.Percent >= 100) Unlock(record, info);
        Records.SaveAchievements();
        Later(done, true);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> done)
    {
        var info = AchievementCatalog.Find(achievementId);
        if (info == null || steps < 0)
        {
            Log.Warning($"games service: cannot advance achievement '{achievementId}' by {steps}");
            Later(done, false);
            return;
        }
        var record = RecordFor(achievementId);
        record.Steps = (int)Math.Min(int.MaxValue, (long)record.Steps + steps);
        record.Percent = Math.Max(record.Percent, Math.Min(100, 100.0 * record.Steps / info.Steps));
        if (record.Steps >= info.Steps) Unlock(record, info);
        Records.SaveAchievements();
        Later(done, true);
    }

    AchievementRecord RecordFor(string id)
    {
        var record = Records.Achievement(LocalUserId, id);
        if (record != null) return record;
        record = new AchievementRecord { Profile = LocalUserId, Id = id };
        Records.Achievements.Add(record);
        return record;
    }

    void Unlock(AchievementRecord record, AchievementInfo info)
    {
        if (record.IsUnlocked) return;
        record.Percent = 100;
        record.Unlocked = WallClock.Format(WallClock.Now);
        Debug($"achievement '{info.Id}' unlocked");
        AchievementToast.Show(info);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (leaderboardId != GPGSIds.leaderboard_rondivex)
        {
            Log.Warning($"games service: no leaderboard '{leaderboardId}'");
            Later(done, false);
            return;
        }
        Records.Scores.Add(new ScoreRecord { Profile = LocalUserId, Board = leaderboardId, Score = score, Time = WallClock.Format(WallClock.Now) });
        Records.SaveScores();
        Later(done, true);
    }

    public void ShowLeaderboardUI(string leaderboardId) => LeaderboardView.Open(this, leaderboardId);

    public void ShowAchievementsUI() => AchievementsView.Open(this);

    void Debug(string text)
    {
        if (DebugLog) Log.Info("games service: " + text);
    }

    static void Later(Action<bool> done, bool ok) => Runtime.Current.Post(() => done(ok));
}
