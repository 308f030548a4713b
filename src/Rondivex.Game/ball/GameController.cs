using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The one controller of a ball-game attempt: colours the scene, starts play on the first touch, runs the
/// death-to-game-over presentation, the level-complete sequence with its gift level, the next level, the
/// replay and the back key. The scene is reloaded for every attempt; the colour indices outlive the reload.
/// </summary>
public sealed partial class GameController : InGameController
{
    public SceneObject? ShieldPanel;
    public SceneObject? GiftPanel;
    public SceneObject? CompletePanel;
    public SceneObject? player;
    public SceneObject? virtualPlayer;
    public Image? handImage;

    /// <summary>The line naming the keys under the hint; hidden with the hand when play starts.</summary>
    public SceneObject? keyHint;
    public Material? obstacleMaterial;
    public Material? planeMaterial;
    public Material? defaultMaterial;
    public Material? obstacleMaterial_Change;
    public Material? defaultMaterial_Change;
    public SceneObject? gameOverOverlay;
    public TextMesh? stageText;
    public CameraShaker? cameraShaker;
    public SceneObject? gameOverContent;
    public MeshRenderer? BackgroundPlane;
    public Image? FillupProgress;
    public Color[] obstacleColors = Array.Empty<Color>();
    public Material[] BaclgroundPlaneMaterial = Array.Empty<Material>();
    public Sprite[] ProgressSprite = Array.Empty<Sprite>();
    public bool isGameOver;
    public SceneObject? ShieldIcon;
    public Text? ShiledText;
    public int ShiledCounter = 5;
    public Text? CounterShieldText;
    public Routine? ContinueCoroutine;
    public Text? LevelNo;
    public Material? LaserMaterial;

    public static GameController? instance;

    /// <summary>
    /// The controller of the scene now running. The track generator comes before the controller in the scene,
    /// so while it builds, <see cref="instance"/> is still the previous scene's (destroyed) controller, or none
    /// at all on the first load of a run; this finds the scene's own controller, even before its creation hook ran.
    /// </summary>
    public static GameController? Live => instance is { IsDestroyed: false } ? instance : SceneObject.FindComponent<GameController>();

    /// <summary>Palette position of the plane colour.</summary>
    public static int index;

    /// <summary>Palette position of the obstacle colour; never equal to <see cref="index"/>.</summary>
    public static int index2;

    static int StoredLevel => BallLevel.Number;

    /// <summary>The ball game's gravity. The physics world belongs to the app and the hole game sets its own, so every load of a ball scene sets this one.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    protected override void OnCreate()
    {
        instance = this;
        Physics.Gravity = Gravity;
        ShowShieldStock();
        ColourScene();
    }

    protected override void OnStart()
    {
        if (stageText != null) stageText.Text = "STAGE " + StoredLevel.ToString(CultureInfo.InvariantCulture);
        Musics();
        Sounds();
        Vibrations();
        Patterns();
        Quality.Follow(this);
        Prefs.PlayerNeverDie = false;
        ShowDeadlyHint();
        Log.Info($"GameController: numPlayed {GameState.numPlayed}");
    }

    void ShowShieldStock()
    {
        if (CounterShieldText != null)
            CounterShieldText.Value = Keys.TotalShield.Get().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Draws the attempt's colours (a continue keeps them) and applies them to the shared materials.</summary>
    void ColourScene()
    {
        if (obstacleColors.Length < 2)
        {
            Log.Error($"GameController on '{Object.Path}': obstacleColors needs at least two colours; the scene keeps its materials");
            return;
        }
        if (!LevelGenerator.ContinueLevel)
        {
            index = Rng.Range(0, obstacleColors.Length);
            do index2 = Rng.Range(0, obstacleColors.Length);
            while (index2 == index);
        }
        index = Math.Clamp(index, 0, obstacleColors.Length - 1);
        index2 = Math.Clamp(index2, 0, obstacleColors.Length - 1);
        if (planeMaterial != null) planeMaterial.Color = obstacleColors[index];
        if (defaultMaterial != null) defaultMaterial.Color = Color.White;
        if (defaultMaterial_Change != null) defaultMaterial_Change.Color = Color.White;
        if (obstacleMaterial != null) obstacleMaterial.Color = obstacleColors[index2];
        if (obstacleMaterial_Change != null) obstacleMaterial_Change.Color = obstacleColors[index2];
        if (BackgroundPlane != null && BaclgroundPlaneMaterial.Length > 0)
            BackgroundPlane.Material = BaclgroundPlaneMaterial[Rng.Range(0, BaclgroundPlaneMaterial.Length)];
        if (FillupProgress != null && index2 < ProgressSprite.Length) FillupProgress.Sprite = ProgressSprite[index2];
        LaserMaterial?.SetColor("_TintColor", obstacleColors[index2]);

        var ballRenderer = player?.GetComponent<MeshRenderer>();
        if (ballRenderer == null) return;
        if (!LevelGenerator.ContinueLevel) ballRenderer.Material = defaultMaterial;
        else if (laserBeamChangeColor.playerPassfromLaser) ballRenderer.Material = obstacleMaterial_Change;
    }

    public void StartPlaying()
    {
        var force = virtualPlayer?.GetComponent<ConstantForce>();
        if (force != null) force.Enabled = true;
        if (handImage != null) StartRoutine(FadeOpacity(handImage, 0f, 0.3f));
        keyHint?.SetActive(false);
        HideDeadlyHint();
        arrowFading = true;
    }

    public void GameOver()
    {
        isGameOver = true;
        var force = virtualPlayer?.GetComponent<ConstantForce>();
        if (force != null) force.Force = Vector3.Zero;
        Timer.Schedule(this, 1.5f, ShowGameOverScreen);
        Timer.Schedule(this, 7f, StopPaceObject);
        (cameraShaker ?? Camera.Main?.GetComponent<CameraShaker>())?.ShakeOnce(2f, 1.2f, 0.1f, 2f);
        if (Vibrationbool) Device.Vibrate();
        // A short flash in the colour that kills, and sparks where the ball broke.
        flash?.Flash(obstacleMaterial?.Color ?? Color.White);
        if (deathSparks != null && player != null)
        {
            deathSparks.Transform.Position = player.Transform.Position;
            deathSparks.Emit(60, obstacleMaterial?.Color ?? Color.White);
            deathSparks.Emit(30, Color.White);
        }
    }

    /// <summary>The flash over the game when the ball breaks.</summary>
    public ScreenFlash? flash;

    /// <summary>Sparks where the ball broke, in the deadly colour and the ball's white.</summary>
    public ParticleSystem? deathSparks;

    void ShowGameOverScreen()
    {
        if (LevelNo != null) LevelNo.Value = "STAGE " + StoredLevel.ToString(CultureInfo.InvariantCulture);
        var force = virtualPlayer?.GetComponent<ConstantForce>();
        if (force != null) force.Force = new Vector3(0f, 0f, 4f);
        gameOverScreen?.SetActive(true);
        StartRoutine(VisibleNothanksText());
        gameOverOverlay?.GetComponent<ImageFader>()?.Fade(0f, 1f, 0.3f);
        if (gameOverContent != null)
        {
            gameOverContent.Transform.LocalPosition = new Vector3(0f, -800f, 0f);
            Tween.MoveTo(gameOverContent, Tween.Args("y", 0f, "islocal", true, "time", 0.2f));
        }
        Counter = 10f;
        ContinueCoroutine = StartRoutine(StartContinueTimer());
    }

    void StopPaceObject()
    {
        var force = virtualPlayer?.GetComponent<ConstantForce>();
        if (force != null) force.Enabled = false;
    }

    public void GameComplete()
    {
        Attempts.End("finish");
        var ball = player?.GetComponent<PlayerController>() ?? PlayerController.instance;
        if (ball != null) ball.Enabled = false;
        StopPaceObject();
        SoundManager.Play(s => s.LevelComplete);
        if (Vibrationbool) Device.Vibrate();

        int level = StoredLevel;
        bool fixedLevel = BallLevel.Fixed != null;
        if (level % 5 == 1 && !fixedLevel) Keys.GiftLevel.Set(Rng.Range(level, level + 5));
        // No gift before the first draw: 0 (the absent value) or below is never a level; none in a fixed level.
        int gift = Keys.GiftLevel.Get();
        if (gift >= 1 && level == gift && !fixedLevel)
        {
            Timer.Schedule(this, 1f, GetGift);
        }
        else
        {
            CompletePanel?.SetActive(true);
            Timer.Schedule(this, 1f, NextLevel);
        }
    }

    public void GetGift()
    {
        GiftPanel?.SetActive(true);
        GiftPanel?.GetComponent<Animator>()?.Play("GiftPanel" + Rng.Range(0, 2).ToString(CultureInfo.InvariantCulture));
        Timer.Schedule(this, 3f, () =>
        {
            Keys.TotalShield.Set(Keys.TotalShield.Get() + 1);
            ShowShieldStock();
            Timer.Schedule(this, 4f, NextLevel);
        });
    }

    public void NextLevel()
    {
        AdsManager.I?.ShowInterstial();
        if (BallLevel.Fixed is { } fixedLevel)
        {
            NextFixedLevel(fixedLevel.level);
            return;
        }
        LevelGenerator.ContinueLevel = false;
        int completed = StoredLevel;
        Leaderboard.AddScoreToLeaderboard(completed);
        int next = completed + 1;
        Keys.LevelNo.Set(next);
        Scenes.Load(Scenes.ActiveName);
        string? achievement = next switch
        {
            16 => GPGSIds.achievement_15_level_cross,
            51 => GPGSIds.achievement_50_level_cross,
            201 => GPGSIds.achievement_200_level_cross,
            501 => GPGSIds.achievement_500_level_cross,
            1001 => GPGSIds.achievement_1000_level_cross,
            _ => null,
        };
        if (achievement != null) Leaderboard.UnlockAchievement(achievement);
        if (SaturatingCounter.Advance(Keys.LevelsWithoutRetry, AchievementCatalog.LevelsInARow - 1)) Leaderboard.UnlockAchievement(GPGSIds.achievement_complete_5_levels);
    }

    /// <summary>A fixed level leads to the next one and unlocks it; the player's own level and scores are left alone.</summary>
    static void NextFixedLevel(int completed)
    {
        int next = Math.Min(completed + 1, Const.TOTAL_LEVEL);
        if (Prefs.UnlockedLevel < next) Prefs.UnlockedLevel = next;
        Scenes.Load("Level_" + next.ToString(CultureInfo.InvariantCulture));
    }

    public override void Replay()
    {
        SoundManager.Play(s => s.ButtonClick);
        LevelGenerator.ContinueLevel = false;
        Scenes.Load(Scenes.ActiveName);
        Keys.LevelsWithoutRetry.Set(0);
    }

    protected override void BackKey()
    {
        if (Showing(gameOverScreen) || Showing(GiftPanel)) return;
        if (Showing(SettingPanel)) CloseSettingPanel();
        else if (Showing(RewardedVideoAdsPanel)) BackFromRewardVideoPanel();
        else if (Showing(ShieldPanel)) CloseShieldPanel();
        else ToggleExitDialog(mayOpen: PlayerController.instance is { Enabled: true });
    }
}
