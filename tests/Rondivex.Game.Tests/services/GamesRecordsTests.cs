/*
 * Checks how local game records are claimed at sign-in, merged, ranked, saved and recovered when
 * the saved text is damaged. The records live as JSON text in preference keys, so a new
 * GamesRecords reads back what an earlier one saved, and several tests use that as their proof of
 * saving. Fresh starts a run with a fixed clock and a service, and SignIn puts a named player on
 * it. Reports made with nobody signed in carry a blank profile until a sign-in claims them.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.services;

public class GamesRecordsTests
{
    static LocalGamesService Fresh()
    {
        // The clock is fixed after the run starts, so the time stamped on an unlocked achievement
        // can be compared as exact text.
        GameRun.Start(addContent: c => c.AddText("Scenes/Empty.json", """{"objects":[]}"""));
        WallClock.Set(new DateTime(2026, 12, 24, 9, 30, 0));
        return new LocalGamesService();
    }

    static void SignIn(LocalGamesService service, string name)
    {
        // The current player is left first, which lets one test sign in several names in turn. The
        // outcome Ask makes Authenticate open the name dialog, so Dialog is there to be typed into
        // on the next line.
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
        Assert.DoesNotContain(service.Records.Scores, s => s.Profile == "");
    }

    [Fact]
    public void Reports_made_while_signed_out_merge_into_the_players_own_records_of_the_same_achievement()
    {
        Fresh();
        string a = GPGSIds.achievement_15_level_cross, b = GPGSIds.achievement_out_of_shield;
        // Achievement a has a record for p1 and a blank one: the higher percent wins (20 and 50
        // give 50) and the steps add up (2 + 3 = 5). Achievement b has two blank records and none
        // for p1, so they fold into one with 100 percent, 1 + 4 = 5 steps and the unlock time that
        // one of them carried. The record of p2 must stay as it is.
        Keys.GamesAchievements.Set($$"""
            [{"Profile":"p1","Id":"{{a}}","Percent":20,"Steps":2,"Unlocked":""},
             {"Profile":"","Id":"{{a}}","Percent":50,"Steps":3,"Unlocked":""},
             {"Profile":"","Id":"{{b}}","Percent":10,"Steps":1,"Unlocked":""},
             {"Profile":"p2","Id":"{{a}}","Percent":90,"Steps":9,"Unlocked":""},
             {"Profile":"","Id":"{{b}}","Percent":100,"Steps":4,"Unlocked":"2026-12-24 09:30:00"}]
            """);
        var records = new GamesRecords();
        records.Claim("p1");
        // Order counts too: each merged record stands where the first of its parts stood, so p2
        // stays between the two of p1.
        Assert.Equal(new[] { ("p1", a, 50.0, 5, ""), ("p2", a, 90.0, 9, ""), ("p1", b, 100.0, 5, "2026-12-24 09:30:00") },
            records.Achievements.Select(r => (r.Profile, r.Id, r.Percent, r.Steps, r.Unlocked)));
        // A second instance knows only the saved text, so three records here mean that Claim wrote
        // the merged list back.
        Assert.Equal(3, new GamesRecords().Achievements.Count);   // saved so
    }

    [Fact]
    public void Rank_counts_the_local_profiles_with_a_better_best_and_ties_share_it()
    {
        var service = Fresh();
        var scores = new[] { ("BOB", 31L), ("CYRA", 15L), ("DAN", 8L), ("ADA", 15L) };
        foreach (var (name, score) in scores)
        {
            // A score goes to whoever is signed in, so each name signs in before its own report.
            SignIn(service, name);
            service.ReportScore(score, GPGSIds.leaderboard_rondivex, _ => { });
        }
        var ranks = scores.Select(s => service.Records.Rank(service.Records.ProfileNamed(s.Item1)!.Id, GPGSIds.leaderboard_rondivex));
        // A rank is one more than the number of better bests: 31 is first, both 15s have one above
        // them and share 2, and 8 has three above it and gets 4, so no one is third.
        Assert.Equal(new[] { 1, 2, 4, 2 }, ranks);
        SignIn(service, "eve");
        Assert.Equal(0, service.Records.Rank(service.LocalUserId, GPGSIds.leaderboard_rondivex));   // no score yet
        SignIn(service, "Bob");                                                                    // an existing name opens that profile
        Assert.Equal("BOB", service.Player!.Name);
        Assert.False(service.Rename("ada"));                                                       // taken by another profile
        Assert.True(service.Rename("Robert 2"));
        Assert.Equal("ROBERT 2", service.Player.Name);
    }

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
        // The text is damaged after the service was made, so this also relies on the records being
        // read no earlier than their first use.
        Keys.GamesScores.Set("[{\"Score\": oops");
        Assert.Empty(service.Records.Scores);
        Assert.True(Log.Contains("saved value 'GamesScores' cannot be read"));
        Assert.Equal("[{\"Score\": oops", Preferences.GetString("GamesScoresBroken", ""));
        // The damaged list must not block later saving: the new score is found by a fresh read.
        service.ReportScore(3, GPGSIds.leaderboard_rondivex, _ => { });
        Assert.Single(new GamesRecords().Scores);
    }

    /// <summary>One score with a null profile used to stop every opening of the leaderboard.</summary>
    [Fact]
    public void Unreadable_records_are_kept_aside_and_the_others_are_used()
    {
        Fresh();
        Keys.GamesProfiles.Set("""[{"Id":"p1","Name":"ADA","Created":"2026-12-01 10:00:00"},{"Id":"p2","Name":null,"Created":""}]""");
        // Four entries, one of them usable: a null profile, a null entry, a score given as a word,
        // and the 7 that must survive.
        Keys.GamesScores.Set("""[{"Profile":null,"Board":"leaderboard_rondivex","Score":5,"Time":"x"},null,{"Profile":"p1","Board":"leaderboard_rondivex","Score":"lots","Time":"y"},{"Profile":"p1","Board":"leaderboard_rondivex","Score":7,"Time":"z"}]""");
        // The name for the kept-aside text is already taken, so the new leftovers must go under
        // GamesScoresBroken2 and leave the older text alone.
        Preferences.SetString("GamesScoresBroken", "[\"kept from before\"]");
        Log.ClearMemory();

        var records = new GamesRecords();
        Assert.Equal(new[] { "ADA" }, records.Profiles.Select(p => p.Name));
        Assert.Equal(7, records.Best("p1", GPGSIds.leaderboard_rondivex));
        Assert.Equal(1, records.Rank("p1", GPGSIds.leaderboard_rondivex));
        records.Claim("p1");
        Assert.Equal("[\"kept from before\"]", Preferences.GetString("GamesScoresBroken", ""));
        // Here the list itself parses, so just the three bad entries are set aside; text that does
        // not parse is kept whole, as the test before shows.
        Assert.Equal(3, System.Text.Json.Nodes.JsonNode.Parse(Preferences.GetString("GamesScoresBroken2", ""))!.AsArray().Count);
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("3 of the 4 records in saved value 'GamesScores'", StringComparison.Ordinal));

        // Saved again without them: the next start reads the list cleanly.
        Log.ClearMemory();
        Assert.Single(new GamesRecords().Scores);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
        var service = new LocalGamesService();
        SignIn(service, "ada");
        // The typed name finds the saved profile ADA, so the player gets p1 and its score back
        // instead of a new, empty profile.
        Assert.Equal(("p1", 7L), (service.LocalUserId, service.Records.Best(service.LocalUserId, GPGSIds.leaderboard_rondivex)));
    }

    [Fact]
    public void Reports_to_unknown_boards_or_achievements_fail_without_saving()
    {
        var service = Fresh();
        var answers = new List<bool>();
        service.ReportScore(3, "no_such_board", answers.Add);
        service.ReportProgress("no_such_achievement", 100, answers.Add);
        // The achievement is a known one here; it is the negative step count that has to be
        // refused.
        service.IncrementAchievement(GPGSIds.achievement_15_level_cross, -2, answers.Add);
        // Fresh hands back the service and not its host, so a second host is put around the
        // running game to step the frame in which the answers arrive.
        new HeadlessHost(Runtime.Current).Frame();
        Assert.Equal(new[] { false, false, false }, answers);
        Assert.Equal("", Keys.GamesScores.Get());
    }
}
