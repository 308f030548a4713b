using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Scenario commands of the game's own services:
/// "ads fill R" / "ads load-seconds S" / "ads show-failure R" set how the house ad provider behaves;
/// "ads close" closes the ad card on screen (as the player's close control does);
/// "probe URL" points the connectivity probe at an address.
/// </summary>
public static class GameScenarioCommands
{
    /// <summary>The commands <see cref="Register"/> adds.</summary>
    public static readonly string[] Names = { "ads", "probe" };

    /// <summary>
    /// Names the game gives objects only while it runs, for <see cref="ScenarioCheck"/>: the track pieces,
    /// named by their track index under the level object, and a dead ball's fragments.
    /// </summary>
    public static bool MadeAtRunTime(string? parent, string name) =>
        (parent == "Level" && name.Length > 0 && name.All(char.IsAsciiDigit)) || (parent == null && name == "PieceOfPlayer");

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
    }

    static void Ads(IReadOnlyList<string> w)
    {
        if (w.Count < 2) throw new ScenarioException("use 'ads fill R', 'ads load-seconds S', 'ads show-failure R' or 'ads close'");
        switch (w[1])
        {
            case "fill": HouseAds.Settings.FillRate = Number(w, 0, 1); break;
            case "load-seconds": HouseAds.Settings.LoadSeconds = Number(w, 0, 60); break;
            case "show-failure": HouseAds.Settings.ShowFailureRate = Number(w, 0, 1); break;
            case "reward-seconds": HouseAds.Settings.RewardSeconds = Number(w, 0, 60); break;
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
