/*
 * Connects the game to the active games service through one surviving component and a set of
 * static reporting methods. A request to open a view goes straight to the service when the player
 * is signed in. Otherwise it sets a flag and calls SIgnIn, whose callback reads the flag, clears
 * it and opens the view. The achievements path first runs a connectivity probe as a routine.
 * Sign-in and probe both end later, so each captures the launcher's panels beforehand and checks
 * that they are still live before touching them.
 */
using System.Collections;
using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The app's contact with the games service, alive for the whole run. The launcher's leaderboard and
/// achievements buttons open the service's views, signing the player in first when needed; both games
/// report achievements and the ball game's level as a score through the class-level operations, signed in
/// or not. Nothing signs in by itself: start-up only configures and activates the service.
/// </summary>
public sealed partial class Leaderboard : Component
{
    /// <summary>
    /// The instance that won in OnCreate; a later one takes over only when this is null or
    /// destroyed.
    /// </summary>
    public static Leaderboard? Instent;

    /// <summary>Every report of this run, in order: "score N" or "achievement ID".</summary>
    public static List<string> Reports = new();

    [NonSerialized] public LeaderboardDescription lb = Social.Active.CreateLeaderboard();
    /// <summary>
    /// Set before SIgnIn when the leaderboard view is wanted; the success callback clears it and
    /// opens that view. authFlag2 does the same for achievements.
    /// </summary>
    public bool authFlag1;
    public bool authFlag2;

    /// <summary>
    /// Read from Social.Active at each use, so nothing here keeps hold of a service that has been
    /// replaced.
    /// </summary>
    static IGamesService Service => Social.Active;

    protected override void OnCreate()
    {
        if (Instent != null && !Instent.IsDestroyed)
        {
            SceneObject.Destroy(Object);
            return;
        }
        Instent = this;
    }

    protected override void OnStart()
    {
        // A duplicate rejected in OnCreate stops here, so it neither survives scene loads nor
        // configures the service again.
        if (Instent != this) return;
        SceneObject.KeepAcrossLoads(Object);
        lb.Id = GPGSIds.leaderboard_rondivex;
        lb.UserFilter = new[] { Service.LocalUserId };
        Service.DebugLog = true;
        Social.Activate(Service);
    }

    public void SIgnIn()
    {
        // Captured before the call, so the callback judges the launcher that was present at the
        // request. With no panels, late stays false and the null-conditional Hide calls do
        // nothing.
        var panels = GamesServicePanels.Present;
        Service.Authenticate(success =>
        {
            bool late = panels != null && !panels.Live;
            if (late) Log.Warning("Leaderboard: the sign-in result arrived after the launcher was left; its panels are not touched");
            if (!success)
            {
                if (!late) Hide(panels?.LoadingPanelAchivement);
                Log.Info("Authentication failed");
                return;
            }
            Log.Info("Authentication successful");
            if (Keys.FirstLaunch.Get() == 1) Keys.FirstLaunch.Set(0);
            // Each successful sign-in through here also reports the stored level as a score,
            // before a view opens.
            AddScoreToLeaderboard(Keys.LevelNo.Get());
            bool shown = false;
            if (authFlag1)
            {
                authFlag1 = false;
                ShowLeaderboardUI();
                shown = true;
            }
            if (authFlag2)
            {
                authFlag2 = false;
                Service.ShowAchievementsUI();
                shown = true;
            }
            // The waiting panel of the achievements button would otherwise stay over the chooser behind the view.
            if (shown && !late) Hide(panels?.LoadingPanelAchivement);
        });
    }

    public void LogIn()
    {
        // Signs in and logs the result only: no flag is read, no score sent and no panel touched.
        Log.Info("login--------->>>");
        Service.Authenticate(success => Log.Info(success ? "Login Sucess" : "Login failed"));
    }

    public void OpenLEaderboard()
    {
        // Unlike the achievements button, this path sends no connectivity probe.
        if (Service.IsAuthenticated)
        {
            Log.Info("Show leaderboard Ui");
            ShowLeaderboardUI();
            Hide(GamesServicePanels.Present?.LoadingPanelAchivement);
            return;
        }
        Log.Info("Authanticate user =====>>>>>>");
        authFlag1 = true;
        SIgnIn();
    }

    public void OpenAchievement()
    {
        Show(GamesServicePanels.Present?.LoadingPanelAchivement);
        StartRoutine(checkInternetConnection2(2));
    }

    /// <summary>
    /// An i of 1 leads to the leaderboard, any other value to the achievements; OpenAchievement
    /// passes 2.
    /// </summary>
    public IEnumerator checkInternetConnection2(int i)
    {
        var panels = GamesServicePanels.Present;
        var request = ConnectivityProbe.Send();
        Show(panels?.LoadingPanelAchivement);
        yield return request;
        // Being late guards the panels only: a successful probe still goes on to sign-in or the
        // view, while a failed one ends at once.
        bool late = panels != null && !panels.Live;
        if (late) Log.Warning("Leaderboard: the connectivity probe answered after the launcher was left; its panels are not touched");
        if (request.IsError)
        {
            if (late) yield break;
            Hide(panels?.LoadingPanelAchivement);
            Show(panels?.NoInternetPanel);
            yield return Wait.Seconds(1.5f);
            // The launcher may have gone during the 1.5 seconds; Hide skips a destroyed panel.
            Hide(panels?.NoInternetPanel);
            yield break;
        }
        if (i == 1)
        {
            if (!Service.IsAuthenticated)
            {
                authFlag1 = true;
                SIgnIn();
                yield break;
            }
            ShowLeaderboardUI();
        }
        else
        {
            if (!Service.IsAuthenticated)
            {
                // The loading panel is left up on this exit, because the sign-in callback hides
                // it.
                authFlag2 = true;
                SIgnIn();
                yield break;
            }
            Service.ShowAchievementsUI();
        }
        if (!late) Hide(panels?.LoadingPanelAchivement);
    }

    public static void UnlockAchievement(string id)
    {
        // Recorded before the service is called, so the entry stands whatever the service answers.
        Reports.Add("achievement " + id);
        Service.ReportProgress(id, 100.0, _ => { });
    }

    public static void IncrementAchievement(string id, int stepToIncrement)
    {
        // The entry reads, for example, "increment achievement_15_level_cross 1".
        Reports.Add($"increment {id} {stepToIncrement.ToString(CultureInfo.InvariantCulture)}");
        Service.IncrementAchievement(id, stepToIncrement, _ => { });
    }

    public static void AddScoreToLeaderboard(long score)
    {
        Reports.Add("score " + score.ToString(CultureInfo.InvariantCulture));
        string text = score.ToString(CultureInfo.InvariantCulture);
        Service.ReportScore(score, GPGSIds.leaderboard_rondivex, success =>
            Log.Info((success ? "Success-------------------------------" : "Success--fail-------------------------") + text));
    }

    public static void ShowLeaderboardUI() => Service.ShowLeaderboardUI(GPGSIds.leaderboard_rondivex);

    public static void ShowAchievementUI() => Service.ShowAchievementsUI();

    static void Show(SceneObject? panel)
    {
        if (panel != null && !panel.IsDestroyed) panel.SetActive(true);
    }

    static void Hide(SceneObject? panel)
    {
        if (panel != null && !panel.IsDestroyed) panel.SetActive(false);
    }
}
