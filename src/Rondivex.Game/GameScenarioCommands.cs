using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Scenario commands of the game's own services:
/// "ads fill R" / "ads load-seconds S" / "ads show-failure R" set how the house ad provider behaves;
/// "ads close" closes the ad card on screen (as the player's close control does);
/// "probe URL" points the connectivity probe at an address;
/// "app pause" / "app resume" send the app to the background and back, as losing and regaining focus does;
/// "clock set DATE [TIME]" / "clock advance N[d|h|m|s]" / "clock machine" set the wall clock the reminders read;
/// "games signin ask|succeed|fail|cancel" says how the next sign-ins end; "games type TEXT" types into the name
/// dialog; "games unlock ID" and "games score N" report as the games do.
/// </summary>
public static class GameScenarioCommands
{
    /// <summary>The commands <see cref="Register"/> adds; a test holds the two together.</summary>
    public static readonly string[] Names = { "ads", "probe", "app", "clock", "games" };

    /// <summary>
    /// Names the game gives objects only while it runs, for <see cref="ScenarioCheck"/>: the track pieces,
    /// named by their track index under the level object, a dead ball's fragments, and the screens the ads
    /// and games services build in code (found by name anywhere, as scenarios click them).
    /// </summary>
    public static bool MadeAtRunTime(string? parent, string name) =>
        (parent == "Level" && name.Length > 0 && name.All(char.IsAsciiDigit)) || (parent == null && BuiltInCode.Contains(name));

    static readonly HashSet<string> BuiltInCode = new(StringComparer.Ordinal)
    {
        "PieceOfPlayer",
        // services/ads/HouseAdCard.cs
        "HouseAd",
        // services/games: ServiceUi, SignInDialog, AchievementsView, LeaderboardView, the toast
        "SignInDialog", "AchievementsView", "LeaderboardView", "AchievementToast", "Toast",
        "OK", "CANCEL", "Cancel", "Close", "ChangeName", "SwitchPlayer", "NameBox", "Play", "Profile", "List", "Rows", "ScrollTrack", "Thumb",
        // services/games/online: the world leaderboard, the link code, a replay being watched
        "WorldLeaderboardView", "LinkCodePanel", "ReplayWatch", "UseCode", "ThisComputer", "LinkComputer", "Back", "LastScore", "Watch",
    };

    /// <summary>A check of scenarios against <paramref name="content"/> and the game's code.</summary>
    public static ScenarioCheck Check(ContentLibrary content) => new(content, MadeAtRunTime, Names);

    public static void Register(ScenarioRunner runner)
    {
        runner.AddCommand("ads", Ads);
        runner.AddCommand("probe", w =>
        {
            if (w.Count < 2) throw new ScenarioException("use 'probe URL'");
            ConnectivityProbe.Address = w[1];
        });
        runner.AddCommand("app", App);
        runner.AddCommand("clock", Clock);
        runner.AddCommand("games", Games);
    }

    static void App(IReadOnlyList<string> w)
    {
        bool paused = w.Count == 2 && w[1] == "pause";
        if (w.Count != 2 || (!paused && w[1] != "resume")) throw new ScenarioException("use 'app pause' or 'app resume'");
        Log.Info(paused ? "app paused" : "app resumed");
        Runtime.Current.AppPause(paused);
    }

    static void Clock(IReadOnlyList<string> w)
    {
        switch (w.Count > 1 ? w[1] : "")
        {
            case "set":
                if (!WallClock.TryParse(string.Join(' ', w.Skip(2)), out var t)) throw new ScenarioException("use 'clock set 2026-12-24 09:30[:00]'");
                WallClock.Set(t);
                break;
            case "advance":
                WallClock.Advance(w.Count == 3 ? Span(w[2]) : throw new ScenarioException("use 'clock advance 3d' (d, h, m or s)"));
                break;
            case "machine": WallClock.UseMachineClock(); break;
            default: throw new ScenarioException("use 'clock set DATE [TIME]', 'clock advance N[d|h|m|s]' or 'clock machine'");
        }
        // A reminder that fell due while the clock jumped is shown now, as the service's timer would a moment later.
        Reminders.Started?.ShowDue();
    }

    static TimeSpan Span(string text)
    {
        char unit = text.Length > 0 ? text[^1] : ' ';
        if (!double.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n < 0)
            throw new ScenarioException($"'{text}' is not a span such as 3d, 12h, 30m or 90s");
        return unit switch
        {
            'd' => TimeSpan.FromDays(n),
            'h' => TimeSpan.FromHours(n),
            'm' => TimeSpan.FromMinutes(n),
            's' => TimeSpan.FromSeconds(n),
            _ => throw new ScenarioException($"'{text}' is not a span such as 3d, 12h, 30m or 90s"),
        };
    }

    static void Games(IReadOnlyList<string> w)
    {
        const string use = "use 'games signin ask|succeed|fail|cancel', 'games type TEXT', 'games unlock ID' or 'games score N'";
        if (w.Count < 3) throw new ScenarioException(use);
        switch (w[1])
        {
            case "signin":
                if (!Enum.TryParse<SignInOutcome>(w[2], ignoreCase: true, out var outcome)) throw new ScenarioException(use);
                LocalGamesService.Settings.SignIn = outcome;
                break;
            case "type":
                var dialog = SceneObject.FindComponent<SignInDialog>() ?? throw new ScenarioException("no name dialog is on screen");
                dialog.Type(string.Join(' ', w.Skip(2)));
                break;
            case "unlock": Leaderboard.UnlockAchievement(w[2]); break;
            case "score":
                if (!long.TryParse(w[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) throw new ScenarioException(use);
                Leaderboard.AddScoreToLeaderboard(score);
                break;
            default: throw new ScenarioException(use);
        }
    }

    static void Ads(IReadOnlyList<string> w)
    {
        if (w.Count < 2) throw new ScenarioException("use 'ads fill R', 'ads load-seconds S', 'ads show-failure R', 'ads hold', 'ads release' or 'ads close'");
        switch (w[1])
        {
            case "fill": HouseAds.Settings.FillRate = Number(w, 0, 1); break;
            case "load-seconds": HouseAds.Settings.LoadSeconds = Number(w, 0, 60); break;
            case "show-failure": HouseAds.Settings.ShowFailureRate = Number(w, 0, 1); break;
            case "reward-seconds": HouseAds.Settings.RewardSeconds = Number(w, 0, 60); break;
            case "hold": HouseAds.HoldLoads(); break;
            case "release": HouseAds.ReleaseLoads(); break;
            case "close":
                var card = SceneObject.FindComponent<HouseAdCard>() ?? throw new ScenarioException("no ad card is on screen");
                card.ClosePressed();
                break;
            default: throw new ScenarioException($"unknown ads setting '{w[1]}'");
        }
    }

    static double Number(IReadOnlyList<string> w, double min, double max)
    {
        if (w.Count < 3 || !double.TryParse(w[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ScenarioException($"'ads {w[1]}' needs a number from {min} to {max}");
        return v;
    }
}
