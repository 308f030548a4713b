/*
 * Checks the local games service: what it records for scores and achievements, how profiles are
 * opened and ranked, and how it treats bad names, unknown ids and unreadable saved text. Fresh
 * starts a game run with a fixed clock and hands back a new service, and SignIn then drives that
 * service's name dialog as a player would. Outcomes are read from the service's Records and, for
 * what is saved, from the preference keys behind them. The preferences, log and clock are static
 * and shared, so a test has to call Fresh before it touches them.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

public class GamesRecordsTests
{
    /// <summary>
    /// The clock is pinned because the unlock time of an achievement is compared to the second.
    /// </summary>
    static LocalGamesService Fresh()
    {
        GameRun.Start(addContent: c => c.AddText("Scenes/Empty.json", """{"objects":[]}"""));
        WallClock.Set(new DateTime(2026, 12, 24, 9, 30, 0));
        return new LocalGamesService();
    }

    /// <summary>
    /// Leaves the current player first, then asks for a name. Dialog is read straight after
    /// Authenticate with no frame in between, so under Ask the dialog must already be up when that
    /// call returns.
    /// </summary>
    static void SignIn(LocalGamesService service, string name)
    {
        service.SwitchPlayer();
        LocalGamesService.Settings.SignIn = SignInOutcome.Ask;
        service.Authenticate(_ => { });
        service.Dialog!.Type(name);
        service.Dialog.Confirm();
    }

    [Fact]
    public void Reports_made_while_signed_out_become_the_players_at_sign_in()
    {
        var service = Fresh();
        service.ReportScore(4, GPGSIds.leaderboard_rondivex, _ => { });
        service.ReportProgress(GPGSIds.achievement_out_of_shield, 100, _ => { });
        service.IncrementAchievement(GPGSIds.achievement_15_level_cross, 1, _ => { });
        SignIn(service, "ada");
        var id = service.LocalUserId;
        Assert.Equal(4, service.Records.Best(id, GPGSIds.leaderboard_rondivex));
        Assert.Equal("2026-12-24 09:30:00", service.Records.Achievement(id, GPGSIds.achievement_out_of_shield)!.Unlocked);
        Assert.True(service.Records.Achievement(id, GPGSIds.achievement_15_level_cross)!.IsUnlocked);   // one step of one
        // The scores held under the empty profile must be moved, not copied, or the same result
        // would count twice.
        Assert.DoesNotContain(service.Records.Scores, s => s.Profile == "");
    }

    /// <summary>
    /// A rank is one more than the number of profiles with a better best: 31 gives 1, both 15s give
    /// 2, and 8 has three above it and gives 4, so 3 is skipped. The expected array follows the
    /// order of sign-in, not of rank.
    /// </summary>
    [Fact]
    public void Rank_counts_the_local_profiles_with_a_better_best_and_ties_share_it()
    {
        var service = Fresh();
        var scores = new[] { ("BOB", 31L), ("CYRA", 15L), ("DAN", 8L), ("ADA", 15L) };
        foreach (var (name, score) in scores)
        {
            SignIn(service, name);
            service.ReportScore(score, GPGSIds.leaderboard_rondivex, _ => { });
        }
        var ranks = scores.Select(s => service.Records.Rank(service.Records.ProfileNamed(s.Item1)!.Id, GPGSIds.leaderboard_rondivex));
        Assert.Equal(new[] { 1, 2, 4, 2 }, ranks);
        SignIn(service, "eve");
        Assert.Equal(0, service.Records.Rank(service.LocalUserId, GPGSIds.leaderboard_rondivex));   // no score yet
        SignIn(service, "Bob");                                                                    // an existing name opens that profile
        Assert.Equal("BOB", service.Player!.Name);
        Assert.False(service.Rename("ada"));                                                       // taken by another profile
        Assert.True(service.Rename("Robert 2"));
        Assert.Equal("ROBERT 2", service.Player.Name);
    }

    /// <summary>
    /// Clean trims the ends, folds runs of spaces, drops punctuation, turns letters to capitals and
    /// cuts at 14 characters, so the alphabet ends at N. Nothing but spaces gives an empty name.
    /// </summary>
    [Theory]
    [InlineData("  ada   lovelace  ", "ADA LOVELACE")]
    [InlineData("x!@#y", "XY")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "ABCDEFGHIJKLMN")]
    [InlineData("   ", "")]
    public void Names_keep_letters_digits_and_single_spaces(string typed, string saved) => Assert.Equal(saved, SignInDialog.Clean(typed));

    [Fact]
    public void A_saved_list_that_cannot_be_read_is_logged_kept_aside_and_started_afresh()
    {
        var service = Fresh();
        Keys.GamesScores.Set("[{\"Score\": oops");
        Assert.Empty(service.Records.Scores);
        Assert.True(Log.Contains("saved value 'GamesScores' cannot be read"));
        Assert.Equal("[{\"Score\": oops", Preferences.GetString("GamesScoresBroken", ""));
        service.ReportScore(3, GPGSIds.leaderboard_rondivex, _ => { });
        // A second GamesRecords reads the store again, which shows that the new score was saved
        // over the broken text and not only held in memory.
        Assert.Single(new GamesRecords().Scores);
    }

    [Fact]
    public void Reports_to_unknown_boards_or_achievements_fail_without_saving()
    {
        var service = Fresh();
        var answers = new List<bool>();
        service.ReportScore(3, "no_such_board", answers.Add);
        service.ReportProgress("no_such_achievement", 100, answers.Add);
        service.IncrementAchievement(GPGSIds.achievement_15_level_cross, -2, answers.Add);
        // The answers are delivered by a frame, so the list is complete only after this one has
        // run.
        new HeadlessHost(Runtime.Current).Frame();
        Assert.Equal(new[] { false, false, false }, answers);
        Assert.Equal("", Keys.GamesScores.Get());
    }
}
