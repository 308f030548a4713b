using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The one controller of a hole-game attempt: colours the scene anew at every load, starts play on the first
/// touch, runs game over and its continue offer, continues in place (the hole back at its start, the level as
/// it is), completes the level, moves on to the next one or, after the last, shows the congratulation panel,
/// replays, and answers the back key.
/// </summary>
public sealed partial class GameControllerHole : InGameController
{
    /// <summary>Where a continue puts the hole.</summary>
    public static readonly Vector3 ContinuePosition = new(0f, 0f, -4.66f);

    public SceneObject? player;
    public Image? handImage;

    /// <summary>The line naming the keys under the hint; hidden when play starts.</summary>
    public SceneObject? keyHint;
    public SceneObject? Swipetostart;
    public Material? obstacleMaterial;
    public Material? planeMaterial;
    public SceneObject? gameOverOverlay;
    public TextMesh? stageText;
    public CameraShaker? cameraShaker;
    public SceneObject? gameOverContent;
    public MeshRenderer? BackgroundPlane;
    public Color[] obstacleColors = Array.Empty<Color>();
    public Color[] PlateformColor = Array.Empty<Color>();
    public Color[] Plateform2Color = Array.Empty<Color>();
    public Material? PlateformMat1;
    public Material? PlateformMat2;
    public SpriteRenderer? PlayerRing;
    public Material[] BaclgroundPlaneMaterial = Array.Empty<Material>();
    public SceneObject? CongratulationPanel;
    public SceneObject? CompletePanel;
    public Routine? ContinueCoroutine;
    public Text? LevelNo;
    public Button? SettingBtn;

    /// <summary>The swatch of the card that shows, all through play, which colour must not be swallowed.</summary>
    public Image? forbiddenSwatch;

    /// <summary>The swallowed / total bar at the top, shown once play starts (the key hint has its place before).</summary>
    public SceneObject? progressBar;

    /// <summary>The flash over the game when a forbidden object falls in.</summary>
    public ScreenFlash? flash;

    public static GameControllerHole? instance;

    static int StoredLevel => Keys.LevelNoHole.Get();

    static string StageLabel => "STAGE " + StoredLevel.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (stageText != null)
        {
            stageText.Object.SetActive(false);
            stageText.Text = StageLabel;
        }
        TakeTheme();
        ColourScene();
        Musics();
        Sounds();
        Vibrations();
        Patterns();
        Quality.Follow(this);
    }

    /// <summary>The level's theme gives the board tones and the backdrops this load draws from, when the level has one.</summary>
    void TakeTheme()
    {
        var theme = SceneObject.FindComponent<HoleTheme>();
        if (theme == null) return;
        if (theme.boardTones.Length > 0 && theme.boardPartners.Length >= theme.boardTones.Length)
        {
            PlateformColor = theme.boardTones;
            Plateform2Color = theme.boardPartners;
        }
        if (theme.backdrops.Length > 0) BaclgroundPlaneMaterial = theme.backdrops;
    }

    /// <summary>Draws this load's colours: platform pair, plane and obstacle (never the same), backdrop.</summary>
    void ColourScene()
    {
        if (PlateformColor.Length == 0 || Plateform2Color.Length < PlateformColor.Length)
            Log.Error($"GameControllerHole on '{Object.Path}': PlateformColor needs a colour and Plateform2Color at least as many; the platforms keep their colours");
        else
        {
            int a = Rng.Range(0, PlateformColor.Length);
            if (PlateformMat1 != null) PlateformMat1.Color = PlateformColor[a];
            if (PlateformMat2 != null) PlateformMat2.Color = Plateform2Color[a];
            if (PlayerRing != null) PlayerRing.Color = Plateform2Color[a];
        }
        if (obstacleColors.Length < 2)
            Log.Error($"GameControllerHole on '{Object.Path}': obstacleColors needs at least two colours; the objects keep their colours");
        else
        {
            int b = Rng.Range(0, obstacleColors.Length), c;
            do c = Rng.Range(0, obstacleColors.Length);
            while (c == b);
            if (planeMaterial != null) planeMaterial.Color = obstacleColors[b];
            if (obstacleMaterial != null) obstacleMaterial.Color = obstacleColors[c];
            // The colours change at every load, so the player is shown the forbidden one every time.
            if (forbiddenSwatch != null) forbiddenSwatch.Color = obstacleColors[c];
        }
        if (BackgroundPlane != null && BaclgroundPlaneMaterial.Length > 0)
            BackgroundPlane.Material = BaclgroundPlaneMaterial[Rng.Range(0, BaclgroundPlaneMaterial.Length)];
    }

    public void StartPlaying()
    {
        Swipetostart?.SetActive(false);
        keyHint?.SetActive(false);
        stageText?.Object.SetActive(true);
        progressBar?.SetActive(true);
        if (handImage != null) StartRoutine(FadeOpacity(handImage, 0f, 0.3f));
        arrowFading = true;
    }

    /// <summary>The level is won; nothing of a game over shows in this scene any more.</summary>
    bool completed;

    /// <summary>A forbidden object fell in: shake and vibrate now, the game-over screen after 1.5 s.</summary>
    public void GameOver()
    {
        Attempts.End("death");
        Timer.Schedule(this, 1.5f, ShowGameOverScreen);
        (cameraShaker ?? Camera.Main?.GetComponent<CameraShaker>())?.ShakeOnce(1f, 0.6f, 0.1f, 2f);
        // The moment it fell in is unmistakable: the screen flashes and the rim throws sparks, in the forbidden colour.
        var forbidden = obstacleMaterial?.Color ?? Color.White;
        flash?.Flash(forbidden);
        player?.GetComponent<SwallowFeedback>()?.rimBurst?.Emit(36, forbidden);
        if (Vibrationbool) Device.Vibrate();
    }

    void ShowGameOverScreen()
    {
        // The last permitted object fell in while this step waited: the completion holds the screen, and a
        // game-over screen or countdown under it would only flash and tick.
        if (completed) return;
        if (LevelNo != null) LevelNo.Value = StageLabel;
        // The screen names the stage itself; the label in the world would show it a second time behind it.
        stageText?.Object.SetActive(false);
        gameOverScreen?.SetActive(true);
        // A continue leaves the decline link showing; each game over gives it its own delay again.
        NothanksText?.SetActive(false);
        StartRoutine(VisibleNothanksText());
        gameOverOverlay?.GetComponent<ImageFader>()?.Fade(0f, 1f, 0.3f);
        if (gameOverContent != null)
        {
            gameOverContent.Transform.LocalPosition = new Vector3(0f, -800f, 0f);
            Tween.MoveTo(gameOverContent, Tween.Args("y", 0f, "islocal", true, "time", 0.2f));
        }
        StopCountdown();
        Counter = 10f;
        ContinueCoroutine = StartRoutine(StartContinueTimer());
    }

    void StopCountdown()
    {
        if (ContinueCoroutine != null) StopRoutine(ContinueCoroutine);
        ContinueCoroutine = null;
    }

    /// <summary>The last permitted object fell in: the complete panel, then the next level after 2 s.</summary>
    public void GameComplete()
    {
        completed = true;
        Attempts.End("finish");
        SoundManager.Play(s => s.LevelComplete);
        if (Vibrationbool) Device.Vibrate();
        if (SettingBtn != null) SettingBtn.Interactable = false;
        CompletePanel?.SetActive(true);
        gameOverScreen?.SetActive(false);
        StopCountdown();
        // The next level is read and its pictures painted while the panel shows, so its load only copies it.
        Runtime.Current.ReadTemplatesAhead([LevelGeneratorHole.TemplatePath(NextLevelNumber)]);
        Timer.Schedule(this, 2f, NextLevel);
    }

    /// <summary>The level <see cref="NextLevel"/> goes to: the next, or the first after the last.</summary>
    int NextLevelNumber => StoredLevel >= LevelGeneratorHole.LastLevel ? 1 : StoredLevel + 1;

    public void NextLevel()
    {
        int completed = StoredLevel;
        if (completed >= LevelGeneratorHole.LastLevel)
        {
            CompletePanel?.SetActive(false);
            CongratulationPanel?.SetActive(true);
            Keys.LevelNoHole.Set(1);
        }
        else
        {
            AdsManager.I?.ShowInterstial();
            int next = completed + 1;
            Keys.LevelNoHole.Set(next);
            Scenes.Load(Scenes.ActiveName);
            string? achievement = next switch
            {
                16 => GPGSIds.achievement_15_level_cross_2,
                50 => GPGSIds.achievement_50_level_cross_2,
                _ => null,
            };
            if (achievement != null) Leaderboard.UnlockAchievement(achievement);
        }
        if (SaturatingCounter.Advance(Keys.LevelsWithoutRetryHole, AchievementCatalog.LevelsInARow - 1)) Leaderboard.UnlockAchievement(GPGSIds.achievement_complete_5_levels_2);
    }

    public override void Replay()
    {
        SoundManager.Play(s => s.ButtonClick);
        LevelGenerator.ContinueLevel = false;
        Scenes.Load(Scenes.ActiveName);
        Keys.LevelsWithoutRetryHole.Set(0);
    }

    /// <summary>The congratulation panel's control: the saved level is back at 1, so a reload starts the run again.</summary>
    public void PlayFromLevelOne()
    {
        SoundManager.Play(s => s.ButtonClick);
        Scenes.Load(Scenes.ActiveName);
    }

    protected override void OnPhysicsStep()
    {
        // Once the level is won nothing may bring the game-over screen up, not even a forbidden object
        // that falls in afterwards.
        if (Showing(CompletePanel) || Showing(CongratulationPanel))
        {
            gameOverScreen?.SetActive(false);
            RewardedVideoAdsPanel?.SetActive(false);
        }
    }

    protected override void BackKey()
    {
        if (Showing(gameOverScreen) || Showing(CompletePanel)) return;
        if (Showing(SettingPanel)) CloseSettingPanel();
        else if (Showing(RewardedVideoAdsPanel)) BackFromRewardVideoPanel();
        else if (!Showing(CongratulationPanel)) ToggleExitDialog(mayOpen: true);
    }
}
