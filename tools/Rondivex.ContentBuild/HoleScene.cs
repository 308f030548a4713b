using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.Ui;

namespace Rondivex.ContentBuild;

/// <summary>
/// The hole game's scene "GulporaScene": camera rig, light, the hole with its trigger, rim and ring, the
/// catch volume under the ground, the level loader, the controller and the interface. The level itself
/// (ground and objects) is a template, see <see cref="HoleLevels"/>.
/// </summary>
public static class HoleScene
{
    const string Gc = "GameControllerHole";

    /// <summary>Radius of the opening; the rim around it is <see cref="RimWidth"/> wide.</summary>
    public const float Radius = 0.75f;
    public const float RimWidth = 0.35f;
    const int RimPieces = 16;

    /// <summary>Half the side of the ground tile that carries the drawn opening; the hole's bounds plus this is the ground's half size.</summary>
    public const float TileHalf = Radius + 0.05f;

    /// <summary>Drag gain before the controller's × 1.3: with 0.02 s steps the hole follows the finger 1.25 : 1.</summary>
    const float Speed = 48f;

    /// <summary>Neutral ground tones (light) and their darker partners for the walls, the pit and the ring.</summary>
    static readonly string[] GroundTones = { "#eef1f6", "#f3ece0", "#e4eef0", "#ece6f2" };
    static readonly string[] GroundPartners = { "#6c7a96", "#9a7f62", "#5f8a90", "#7f6d99" };

    public static JsonObject Scene()
    {
        var objects = new JsonArray
        {
            Obj("Boot").With(Component<ApplicationTargetFrameRate>()),
            Obj("Directional Light", rotation: V(55, -30, 0)).With(Component<Light>(("Color", "#fff6e8"), ("Intensity", 1.0f), ("Ambient", "#9aa3c4"),
                ("ShadowDistance", 30f))),
            Obj("CameraRig").With(Component<HoleController>(("player", Ref("Hole")))).Children(new[]
            {
                Obj("Main Camera", "MainCamera", V(0, 12.2f, -9.6f), rotation: V(52, 0, 0)).With(
                    Component<Camera>(("FieldOfView", 50f), ("ClearMode", "Gradient"), ("ClearColor", "#9bd4f5"), ("ClearColorBottom", "#eef6ff")),
                    Component<CameraShaker>()),
            }),
            Hole(),
            Obj("LevelGeneratorHole").With(Component<LevelGeneratorHole>()),
            // Everything that drops through the opening passes this volume and is counted, also what the rim flings aside under the ground.
            Obj("CatchVolume", position: V(0, -2.2f, 0)).With(Component<BoxCollider>(("Size", V(18, 1, 26)), ("IsTrigger", true)),
                Component<DestryObjectsAndTrigger>()),
            Obj("Sink", position: V(0, -7f, 0)).With(Component<BoxCollider>(("Size", V(40, 2, 50)), ("IsTrigger", true)), Component<FallenObjectSink>()),
            Controller(),
            // The run-long services, as in the ball scene; a copy (the scene entered again) removes itself.
            Obj("AdsManager").With(Component<AdsManager>(("liveAds", false))),
            Obj("Leaderboard").With(Component<Leaderboard>()),
            Obj("NotificationInit").With(Component<NotificationInit>()),
            Obj("CrashReportInit").With(Component<CrashReportInit>()),
            Obj("BackgroundPlane", position: V(0, -9f, 4f), scale: V(8, 1, 6)).With(Component<MeshRenderer>(("Mesh", "plane"), ("Material", "Backdrop1"),
                ("CastShadows", false), ("ReceiveShadows", false))),
            Obj("StageText", position: V(0, 1.1f, 6.4f), rotation: V(52, 0, 0)).With(Component<TextMesh>(("Text", "STAGE 1"), ("FontSize", 0.8f), ("Color", "#1d2340dd"))),
            Obj("ArrowLeft", position: V(-1.65f, 0.03f, -4.66f), rotation: V(90, 0, 0)).With(Component<SpriteRenderer>(("Sprite", "arrow_left"), ("Color", "#1d2340cc"), ("Size", V(0.9f, 0.9f)))),
            Obj("ArrowRight", position: V(1.65f, 0.03f, -4.66f), rotation: V(90, 0, 0)).With(Component<SpriteRenderer>(("Sprite", "arrow_right"), ("Color", "#1d2340cc"), ("Size", V(0.9f, 0.9f)))),
            Canvas(),
        };
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>
    /// The hole: a kinematic body carrying the rim (boxes whose tops are flush with the ground, under the
    /// opening's edge, holding up what hangs over it) and a tall trigger that frees whatever it reaches.
    /// </summary>
    static JsonObject Hole()
    {
        var rim = new List<JsonObject>();
        float mid = Radius + RimWidth / 2f, chord = 2f * MathF.PI * mid / RimPieces * 1.15f;
        for (int i = 0; i < RimPieces; i++)
        {
            float a = 360f * i / RimPieces, rad = a * MathF.PI / 180f;
            rim.Add(Obj("Rim" + i, position: V(MathF.Sin(rad) * mid, -0.8f, MathF.Cos(rad) * mid), rotation: V(0, a, 0))
                .With(Component<BoxCollider>(("Size", V(chord, 1.6f, RimWidth)), ("Friction", 0.5f))));
        }
        return Obj("Hole", position: V(0, 0, -4.66f)).With(
                Component<Rigidbody>(("IsKinematic", true), ("UseGravity", false)),
                Component<CylinderCollider>(("Radius", Radius + RimWidth), ("Height", 6f), ("Center", V(0, 2f, 0)), ("IsTrigger", true)),
                Component<PlayerControllerHole>(("speed", Speed), ("colorMaterial", "HoleForbidden")),
                Component<HoleOpening>(("radius", Radius)),
                Component<DownForce>(),
                Component<SwallowFeedback>(("pops", new JsonArray { "Pop1", "Pop2", "Pop3", "Pop4", "Pop5", "Pop6", "Pop7", "Pop8" }),
                    ("rimBurst", Ref("./RimBurst")), ("burstCount", 18)))
            .Children(new[]
            {
                Obj("Point", position: V(0, -1.2f, 0)),
                Obj("Ring", position: V(0, 0.015f, 0), rotation: V(90, 0, 0)).With(Component<SpriteRenderer>(("Sprite", "ring"), ("Color", "#6c7a96"),
                    ("Size", V(2f * (Radius + 0.09f), 2f * (Radius + 0.09f))))),
                // The level cleared: confetti and stars thrown high out of the hole, falling back over the board.
                Obj("Particle System", position: V(0, 0.2f, 0)).With(Component<ParticleSystem>(("PlayOnAwake", false), ("Loop", false), ("Duration", 0.5f),
                    ("EmissionRate", 0f), ("Bursts", new JsonArray { new JsonObject { ["Time"] = 0f, ["Count"] = 90 }, new JsonObject { ["Time"] = 0.18f, ["Count"] = 50 } }),
                    ("Shape", "Circle"), ("ShapeRadius", Radius * 0.6f), ("Lifetime", V(1.1f, 1.9f)), ("Speed", V(1.5f, 4.5f)), ("Lift", V(6f, 11f)),
                    ("Gravity", 0.9f), ("Drag", 0.4f), ("Spin", V(-360, 360)), ("Size", V(0.16f, 0.32f)), ("Sprite", "star"),
                    ("RandomColors", new JsonArray { "#ffd60a", "#ff4d6d", "#4cc9f0", "#2ec866", "#ffffff" }))),
                // A swallow: sparks thrown up from the rim in the swallowed object's colour.
                Obj("RimBurst", position: V(0, 0.05f, 0)).With(Component<ParticleSystem>(("PlayOnAwake", false), ("Loop", false), ("EmissionRate", 0f),
                    ("Shape", "Circle"), ("ShapeRadius", Radius), ("Speed", V(0.8f, 2.2f)), ("Lift", V(2.8f, 5f)), ("Gravity", 0.8f),
                    ("Lifetime", V(0.4f, 0.7f)), ("Size", V(0.14f, 0.26f)), ("EndSizeFactor", 0.35f), ("KeepColour", true), ("MaxParticles", 150))),
            })
            .Children(rim);
    }

    static JsonArray Colours(IEnumerable<string> values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add(v);
        return a;
    }

    static JsonObject Controller()
    {
        const string c0 = "Canvas/";
        return Obj(Gc).With(
            Component<GameControllerHole>([
                ("gameOverScreen", Ref(c0 + "GameOverScreen")), ("SettingPanel", Ref(c0 + "SettingPanel")), ("ExitPanel", Ref(c0 + "ExitPanel")),
                ("player", Ref("Hole")), ("handImage", Ref(c0 + "Hand")), ("Swipetostart", Ref(c0 + "SwipeToStart")), ("keyHint", Ref(c0 + "KeyHint")),
                ("arrowLeft", Ref("ArrowLeft")), ("arrowRight", Ref("ArrowRight")),
                ("obstacleMaterial", "HoleForbidden"), ("planeMaterial", "HoleItem"),
                ("gameOverOverlay", Ref(c0 + "GameOverScreen/Overlay")), ("stageText", Ref("StageText")), ("cameraShaker", Ref("CameraRig/Main Camera")),
                ("gameOverContent", Ref(c0 + "GameOverScreen/Content")), ("BackgroundPlane", Ref("BackgroundPlane")),
                ("obstacleColors", Colours(BallScene.Palette)), ("PlateformColor", Colours(GroundTones)), ("Plateform2Color", Colours(GroundPartners)),
                ("PlateformMat1", "HoleGround"), ("PlateformMat2", "HoleWall"), ("PlayerRing", Ref("Hole/Ring")),
                ("BaclgroundPlaneMaterial", new JsonArray { "Backdrop1", "Backdrop2", "Backdrop3", "Backdrop4" }),
                ("CounterText", Ref(c0 + "GameOverScreen/Content/Countdown/Digits")), ("CounterImage", Ref(c0 + "GameOverScreen/Content/Countdown/Ring")),
                ("NothanksText", Ref(c0 + "GameOverScreen/Content/NoThanks")), ("ContinueButton", Ref(c0 + "GameOverScreen/Content/Continue")),
                ("CongratulationPanel", Ref(c0 + "CongratulationPanel")), ("CompletePanel", Ref(c0 + "CompletePanel")),
                ("LevelNo", Ref(c0 + "GameOverScreen/Content/Stage")),
                .. Panels.ControllerPanelFields(c0),
                ("SettingBtn", Ref(c0 + "SettingsButton")), ("forbiddenSwatch", Ref(c0 + "ForbiddenHint/Swatch")),
                ("progressBar", Ref(c0 + "Progress")), ("flash", Ref(c0 + "Flash")),
                ("forbiddenSwatchPattern", "circle_dots")]),
            Panels.SoundManager(),
            Component<AudioSource>());
    }

    static JsonObject Canvas() => Panels.GameCanvas().Children(new[]
    {
        Rect("SettingsButton", TopLeft, new[] { 95f, -150f }, new[] { 120f, 120f }).With(Image("icon_settings", "#1d2340"), Button(Gc, "SettingButton")),
        ForbiddenHint(),
        Label("SwipeToStart", "DRAG TO SWALLOW", 64, Bottom, new[] { 0f, 130f }, new[] { 1000f, 110f }, BallScene.Dark),
        Hand(),
        // Above the field, where the stage label shows once play starts: the board reaches the screen's bottom edge.
        BallScene.KeyHint(-270f, Top),
        Progress(),
        Stretch("Flash").With(Image(null, "#ffffff00", raycast: false), Component<ScreenFlash>(("peak", 0.6f), ("seconds", 0.4f))),
        Panels.GameOverScreen(Gc), Panels.CompletePanel(), CongratulationPanel(), Panels.SettingPanel(Gc), Panels.ExitPanel(Gc),
        Panels.RewardedPanel(Gc, "Get Extra Chance", "BackFromRewardVideoPanel"),
    });

    // Top right, level with the settings button: the colour to keep out of the hole, tinted at every load.
    static JsonObject ForbiddenHint() => Rect("ForbiddenHint", TopRight, new[] { -250f, -150f }, new[] { 420f, 120f })
        .With(Image("pill", "#1d2340cc", raycast: false)).Children(new[]
        {
            Label("Words", "AVOID", 50, Centre, new[] { -50f, 0f }, new[] { 260f, 100f }),
            Rect("Swatch", Centre, new[] { 130f, 0f }, new[] { 84f, 84f }).With(Image("circle", "#ffffff", raycast: false)),
            Rect("Ring", Centre, new[] { 130f, 0f }, new[] { 98f, 98f }).With(Image("ring", "#ffffff", raycast: false)),
        });

    static JsonObject Hand() => Panels.SwipeHand(swingY: 620);

    // In the top row between the settings button and the AVOID card, in the card's style: swallowed / total, the bar in
    // the permitted colour (tinted at run time). Hidden until the first touch, as the stage label is. The count's box holds
    // the fullest level's "45 / 45" on one line; a narrower one wrapped "10 / 10" into two.
    static JsonObject Progress() => Rect("Progress", TopLeft, new[] { 393f, -150f }, new[] { 430f, 120f }, active: false)
        .With(Image("pill", "#1d2340cc", raycast: false), Component<SwallowProgress>(("fill", Ref("./Bar/Fill")), ("count", Ref("./Count"))))
        .Children(new[]
        {
            Rect("Bar", Centre, new[] { -80f, 0f }, new[] { 200f, 38f }).With(Image("bar", "#e9edf7", raycast: false)).Children(new[]
            {
                Stretch("Fill").With(Image("bar", "#ffffff", raycast: false, ("FillMethod", "Horizontal"), ("FillAmount", 0f))),
            }),
            Label("Count", "0 / 0", 44, Centre, new[] { 112f, 0f }, new[] { 176f, 100f }),
        });

    static JsonObject CongratulationPanel() => Stretch("CongratulationPanel", active: false).Children(new[]
    {
        Panels.Overlay("Overlay", "#0b0f24cc"),
        Label("Title", "CONGRATULATIONS!", 90, Centre, new[] { 0f, 360f }, new[] { 1040f, 150f }, BallScene.Accent),
        Label("Message", "All 100 stages cleared", 60, Centre, new[] { 0f, 200f }, new[] { 1000f, 110f }),
        Rect("Star", Centre, new[] { 0f, -20f }, new[] { 240f, 240f }).With(Image("icon_star", BallScene.Accent, raycast: false)),
        Panels.PillButton(Gc, "PlayAgain", "PLAY AGAIN", new[] { 0f, -300f }, "#06d6a0", "PlayFromLevelOne", 560f),
    });
}
