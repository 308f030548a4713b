using System.Collections;
using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The launcher scene's controller: the logo after a cold start, then the game chooser with a button per
/// game and the leaderboard and achievements buttons. A game button shows one of three loading animations
/// while the game's scene is read and prepared off the main thread. The exit dialog with its rate prompt is
/// in SplashScreen.ExitDialog.cs.
/// </summary>
public sealed partial class SplashScreen : Component
{
    public SceneObject? Image;
    public SceneObject? LoadingPanel;
    public SceneObject? ChooseGamePanel;
    public SceneObject? ExitPanel;
    public SceneObject? ThanksPanel;
    public SceneObject? NoInternetPanel;
    public SceneObject? StarBustParticle;
    public SceneObject? LoadingPanelAchivement;

    /// <summary>The launcher controller of the current launcher scene.</summary>
    public static SplashScreen? instance
    {
        get => current;
        private set => current = value;
    }

    // A plain field, so that an app restart (class-level state back at its start) forgets it.
    static SplashScreen? current;

    public Vector2 emoj_po;
    public SceneObject? emoj;
    public int emoj_index;
    public SceneObject? Thnku;
    public SceneObject? Main_emoji;
    public List<Sprite?> emoji_list = new();

    /// <summary>How long the logo stays after a cold start, in seconds of game time.</summary>
    public const float LogoSeconds = 2f;

    /// <summary>The scene load a game button started, for inspection; null before one.</summary>
    public SceneLoadOperation? GameLoad { get; private set; }

    /// <summary>The reading ahead of the games' content while the logo shows, for inspection; null before it starts and without the logo.</summary>
    public Task? GamesReadAhead { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        // The games service shows and hides these two while this launcher runs.
        GamesServicePanels.Current = new GamesServicePanels(this, LoadingPanelAchivement, NoInternetPanel);
        if (Keys.Previousscene.Get() == Keys.SceneSplash)
        {
            Image?.SetActive(true);
            ChooseGamePanel?.SetActive(false);
            StartRoutine(nameof(Changescene));
            StartRoutine(ReadGamesAhead());
        }
        else
        {
            // Back from a game: straight to the chooser.
            StarBustParticle?.SetActive(true);
            Keys.Previousscene.Set(Keys.SceneSplash);
            Image?.SetActive(false);
            ChooseGamePanel?.SetActive(true);
        }
        // A game may have left its clock stopped (a dialog was open when the player left it).
        Engine.Time.Scale = 1f;
        // The logo is painted while the window opens, the chooser's and the dialogs' pictures while the logo
        // shows, so that no frame stops to paint a picture when it first appears.
        foreach (var panel in new[] { Image, ChooseGamePanel, LoadingPanel, ExitPanel, ThanksPanel })
            if (panel != null) Runtime.Current.PreparePicturesInBackground(panel);
    }

    public IEnumerator Changescene()
    {
        yield return Wait.Seconds(LogoSeconds);
        StarBustParticle?.SetActive(true);
        Image?.SetActive(false);
        ChooseGamePanel?.SetActive(true);
    }

    /// <summary>
    /// While the logo shows, the games' scenes and the templates they load are read and parsed on a worker
    /// thread, so that a game button only has them copied (the ball game's 155 piece templates were most of
    /// the wait after the button). From the frame after the logo first shows, so that the start-up's first
    /// frame has the processor to itself.
    /// </summary>
    IEnumerator ReadGamesAhead()
    {
        yield return null;
        GamesReadAhead = Runtime.Current.ReadScenesAhead(GameApp.GameScenes);
    }

    public void Tumblar3D() => StartRoutine(nameof(PressTumblar3D));

    public void Gulpora3D() => StartRoutine(nameof(PressGulpora3D));

    public IEnumerator PressTumblar3D() => PressGame("TumblarScene");

    public IEnumerator PressGulpora3D() => PressGame("GulporaScene");

    /// <summary>The chooser goes at once, so a second press cannot follow before the scene changes.</summary>
    IEnumerator PressGame(string scene)
    {
        soundmanager1.Click();
        LoadingPanel?.SetActive(true);
        ChooseGamePanel?.SetActive(false);
        var animator = LoadingPanel is { Children.Count: > 0 } ? LoadingPanel.Children[0].GetComponent<Animator>() : null;
        animator?.Play("Loading" + Rng.Range(0, 3).ToString(CultureInfo.InvariantCulture));
        yield return Wait.EndOfFrame;
        Log.Info($"launcher: loading {scene}");
        LaunchTiming.Start(scene);
        GameLoad = Scenes.LoadAsync(scene);
    }

    public void OpenLEaderboard()
    {
        soundmanager1.Click();
        AdsManager.I?.ShowInterstial();
        GamesService()?.OpenLEaderboard();
    }

    public void OpenAchievement()
    {
        soundmanager1.Click();
        AdsManager.I?.ShowInterstial();
        GamesService()?.OpenAchievement();
    }

    static Leaderboard? GamesService()
    {
        if (Leaderboard.Instent is { IsDestroyed: false } service) return service;
        Log.Warning("launcher: no games service is running; the button does nothing");
        return null;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Back)) BackKey();
        if (GameLoad is { IsDone: true, Failed: true }) GameLoadFailed();
    }

    /// <summary>A game that cannot be loaded (reported by the loader) leaves the player on the chooser, not on an endless loading panel.</summary>
    void GameLoadFailed()
    {
        Log.Warning($"launcher: {GameLoad!.SceneName} could not be loaded; back to the chooser");
        GameLoad = null;
        SceneObject.Destroy(SceneObject.Find("LaunchTiming"));
        LoadingPanel?.SetActive(false);
        ChooseGamePanel?.SetActive(true);
    }

    /// <summary>
    /// The screen's diagonal in inches, from the monitor's size in pixels and its dots per inch as the window
    /// library reports them; a desktop's nominal 96 dots per inch where it reports no physical size.
    /// </summary>
    public static float DeviceDiagonalSizeInInches()
    {
        var d = DeviceServices.Of(Runtime.Current);
        float dpi = d.ScreenDpi > 0 ? d.ScreenDpi : DeviceServices.NominalDpi;
        float w = d.MonitorPixels.X > 0 ? d.MonitorPixels.X : Screen.Width;
        float h = d.MonitorPixels.Y > 0 ? d.MonitorPixels.Y : Screen.Height;
        float sw = w / dpi, sh = h / dpi;
        return MathF.Sqrt(sw * sw + sh * sh);
    }
}
