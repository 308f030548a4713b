using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.Ui;

namespace Rondivex.ContentBuild;

/// <summary>The ball game's scene "TumblarScene": world, ball, pace object, controllers and the whole interface.</summary>
public static class BallScene
{
    /// <summary>Five hues at least 55° apart, so any two drawn for the track and the obstacles are told apart at a glance.</summary>
    // Chosen so that any two of them, and white, stay far apart also under protanopia, deuteranopia and
    // tritanopia (checked by the palette test of the game's tests).
    public static readonly string[] Palette = { "#65b8ff", "#fc4e83", "#ffc706", "#8a04a8", "#9c0200" };

    /// <summary>
    /// Serves both as the name of the object built by Controller and as the target given to the
    /// buttons here and in the shared panels. Going through one constant keeps the two in step; the
    /// handler names beside it, such as "ActiveShield", are plain text and have to match by hand.
    /// </summary>
    const string Gc = "GameController";
    /// <summary>
    /// Used for text on light or accent-coloured shapes. Some backgrounds spell the same digits
    /// out, as "#1d2340cc" in ShieldButton and DeadlyHint and "#1d2340" on the close icon of
    /// ShieldPanel, so changing this constant does not change them.
    /// </summary>
    public const string Dark = "#1d2340";
    /// <summary>
    /// Fills the start disc and the shield badge, both of which carry Dark text, so a new value has
    /// to stay light enough for Dark to be read on it. It also colours the gift panel's title.
    /// </summary>
    public const string Accent = "#ffb703";

    public static JsonObject Scene()
    {
        var objects = new JsonArray
        {
            Obj("Boot").With(Component<ApplicationTargetFrameRate>()),
            Obj("Directional Light", rotation: V(50, -35, 0)).With(Component<Light>(("Color", "#fff6e8"), ("Intensity", 1.05f), ("Ambient", "#8a93b8"))),
            Obj("Main Camera", "MainCamera", V(0, 10f, 1f), rotation: V(45, 0, 0)).With(
                Component<Camera>(("FieldOfView", 55f), ("ClearMode", "Gradient"), ("ClearColor", "#9bd4f5"), ("ClearColorBottom", "#eef6ff"),
                    ("FogStart", 38f), ("FogEnd", 70f), ("FogColor", "#eef6ff")),
                Component<CameraController>(("player", Ref("VirtualPlayer"))),
                Component<CameraShaker>()),
            Ball(),
            Obj("VirtualPlayer", position: V(0, 0.5f, 6f)).With(
                Component<Rigidbody>(("Mass", 1f), ("Drag", 1f), ("UseGravity", false)),
                Component<ConstantForce>(("Force", V(0, 0, 3.7f)), ("enabled", false)))
                // Travels with the camera just above the bottom of the view: a ball held back is pushed along
                // and stays in sight (the ball's centre at most 0.5 behind the pace object).
                .Children(new[] { Obj("PaceWall", position: V(0, 0, -1f)).With(Component<PaceWall>(("ballRadius", 0.5f))) }),
            Obj("Level"),
            Obj("StartingPoint", position: V(0, 0, 6.7f)),
            Obj("LevelGenerator").With(Component<LevelGenerator>(
                ("prefabs", new JsonObject
                {
                    ["startPlatform"] = Template("Track/Start"),
                    ["finishPlatform"] = Template("Track/Finish"),
                    ["emptyPlatform"] = Template("Track/Empty"),
                    ["ContinuePlateform"] = Template("Track/Continue"),
                }),
                ("level", Ref("Level")),
                ("StartLeveltext", Ref("Canvas/Progress/StartLevel")),
                ("NextLeveltext", Ref("Canvas/Progress/NextLevel")),
                ("Slider", Ref("Canvas/Progress/Frame/Fill")),
                ("Player", Ref("Player")),
                ("startingPoint", Ref("StartingPoint")))),
            Controller(),
            // The ads service lives for the whole run; a second copy (the scene entered again) removes itself.
            Obj("AdsManager").With(Component<AdsManager>(("liveAds", false))),
            // The games service, the reminders and crash reporting live for the whole run too; copies remove themselves.
            Obj("Leaderboard").With(Component<Leaderboard>()),
            Obj("NotificationInit").With(Component<NotificationInit>()),
            Obj("CrashReportInit").With(Component<CrashReportInit>()),
            // Catches a ball that leaves the track, so the attempt always ends.
            Obj("CatchVolume", "BallDestroy", V(0, -6f, 100f)).With(Component<BoxCollider>(("Size", V(80, 1, 420)))),
            Obj("BackgroundPlane", position: V(0, -9f, 110f), scale: V(14, 1, 30)).With(Component<MeshRenderer>(("Mesh", "plane"), ("Material", "Backdrop1"), ("CastShadows", false), ("ReceiveShadows", false))),
            Obj("StageText", position: V(0, 0.02f, 9.2f), rotation: V(90, 0, 0)).With(Component<TextMesh>(("Text", "STAGE 1"), ("FontSize", 0.9f), ("Color", "#ffffffdd")),
                Component<FloorLabelFade>()),
            // Where the ball breaks: sparks flying out, in the colour that killed it and the ball's white.
            Obj("DeathSparks", position: V(0, 0.5f, 6f)).With(Component<ParticleSystem>(("PlayOnAwake", false), ("Loop", false), ("EmissionRate", 0f),
                ("Shape", "Sphere"), ("ShapeRadius", 0.35f), ("Speed", V(3f, 8f)), ("Lift", V(0.5f, 3f)), ("Gravity", 0.6f), ("Drag", 1.5f),
                ("Lifetime", V(0.4f, 0.8f)), ("Size", V(0.28f, 0.55f)), ("EndSizeFactor", 0.2f), ("KeepColour", true), ("Sprite", "spark"),
                ("MaxParticles", 160))),
            Obj("ArrowLeft", position: V(-1.7f, 0.03f, 7.6f), rotation: V(90, 0, 0)).With(Component<SpriteRenderer>(("Sprite", "arrow_left"), ("Color", "#ffffffee"), ("Size", V(1.1f, 1.1f)))),
            Obj("ArrowRight", position: V(1.7f, 0.03f, 7.6f), rotation: V(90, 0, 0)).With(Component<SpriteRenderer>(("Sprite", "arrow_right"), ("Color", "#ffffffee"), ("Size", V(1.1f, 1.1f)))),
            Canvas(),
        };
        // The track pieces are read with the scene when it loads in the background, not on its first frames.
        return new JsonObject { ["preload"] = new JsonArray { "Tumblar/" }, ["objects"] = objects };
    }

    static JsonObject Ball() => Obj("Player", position: V(0, 0.5f, 6f)).With(
            Component<MeshRenderer>(("Mesh", "sphere"), ("Material", "Default")),
            Component<SphereCollider>(("Radius", 0.5f), ("Friction", 0.4f)),
            Component<Rigidbody>(("Mass", 1f), ("Drag", 0.6f), ("AngularDrag", 0.4f), ("CollisionDetection", "Continuous")),
            Component<PlayerController>(("speed", 55f), ("maxVeclocity", 3.6f), ("constanceForce", 5f), ("colorMaterial", "Obstacle"),
                ("spherePieces", Template("Ball/Pieces")), ("fixedCamera", Ref("Main Camera"))))
        .Children(new[]
        {
            Obj("Shield", scale: V(1.7f, 1.7f, 1.7f)).With(Component<MeshRenderer>(("Mesh", "sphere"), ("Material", "Shield"), ("CastShadows", false))),
        }.Select(o => { o["active"] = false; return o; }));

    static JsonObject Controller()
    {
        var colours = new JsonArray();
        foreach (var c in Palette) colours.Add(c);
        var backdrops = new JsonArray { "Backdrop1", "Backdrop2", "Backdrop3", "Backdrop4" };
        var progress = new JsonArray();
        foreach (var c in Palette) progress.Add("bar" + c);
        const string c0 = "Canvas/";
        return Obj(Gc).With(
            Component<GameController>([
                ("gameOverScreen", Ref(c0 + "GameOverScreen")), ("SettingPanel", Ref(c0 + "SettingPanel")), ("ShieldPanel", Ref(c0 + "ShieldPanel")),
                ("GiftPanel", Ref(c0 + "GiftPanel")), ("ExitPanel", Ref(c0 + "ExitPanel")), ("CompletePanel", Ref(c0 + "CompletePanel")),
                ("player", Ref("Player")), ("virtualPlayer", Ref("VirtualPlayer")), ("handImage", Ref(c0 + "Hand")), ("keyHint", Ref(c0 + "KeyHint")),
                ("deadlyHint", Ref(c0 + "DeadlyHint")), ("deadlyHintSwatch", Ref(c0 + "DeadlyHint/Swatch")), ("deadlyHintPattern", "circle_stripes"), ("deadlyHintLevels", 3),
                ("arrowLeft", Ref("ArrowLeft")), ("arrowRight", Ref("ArrowRight")),
                ("obstacleMaterial", "Obstacle"), ("planeMaterial", "Plane"), ("defaultMaterial", "Default"),
                ("obstacleMaterial_Change", "Obstacle_Change"), ("defaultMaterial_Change", "Default_Change"),
                ("gameOverOverlay", Ref(c0 + "GameOverScreen/Overlay")), ("stageText", Ref("StageText")), ("cameraShaker", Ref("Main Camera")),
                ("gameOverContent", Ref(c0 + "GameOverScreen/Content")), ("BackgroundPlane", Ref("BackgroundPlane")),
                ("FillupProgress", Ref(c0 + "Progress/Frame/Fill")), ("obstacleColors", colours), ("BaclgroundPlaneMaterial", backdrops),
                ("ProgressSprite", progress),
                ("ShieldIcon", Ref(c0 + "ShieldButton/Icon")), ("ShiledText", Ref(c0 + "ShieldButton/Timer/Seconds")),
                ("CounterText", Ref(c0 + "GameOverScreen/Content/Countdown/Digits")), ("CounterImage", Ref(c0 + "GameOverScreen/Content/Countdown/Ring")),
                ("NothanksText", Ref(c0 + "GameOverScreen/Content/NoThanks")), ("ContinueButton", Ref(c0 + "GameOverScreen/Content/Continue")),
                ("CounterShieldText", Ref(c0 + "ShieldButton/Badge/Count")), ("LevelNo", Ref(c0 + "GameOverScreen/Content/Stage")),
                .. Panels.ControllerPanelFields(c0),
                ("LaserMaterial", "Laser"), ("flash", Ref(c0 + "Flash")), ("deathSparks", Ref("DeathSparks"))]),
            Panels.SoundManager(),
            Component<AudioSource>());
    }

    static JsonObject Canvas() => Panels.GameCanvas().Children(new[]
    {
        Progress(), SettingsButton(), ShieldButton(), DeadlyHint(), Hand(), KeyHint(-270f, Top),
        Stretch("Flash").With(Image(null, "#ffffff00", raycast: false), Component<ScreenFlash>(("peak", 0.5f), ("seconds", 0.3f))),
        Panels.GameOverScreen(Gc), Panels.CompletePanel(), GiftPanel(), Panels.SettingPanel(Gc), Panels.ExitPanel(Gc), ShieldPanel(),
        Panels.RewardedPanel(Gc, "Get Extra Shield", "RewardPanelBack"),
    });

    // The fill starts a whole frame to the left (empty) and the frame's mask hides what lies outside it. The frame
    // is solid, with a dark rim, so the track and its obstacles never show through the bar.
    static JsonObject Progress() => Rect("Progress", Top, new[] { 40f, -150f }, new[] { 700f, 110f }).Children(new[]
    {
        Rect("Rim", Centre, new[] { 0f, 0f }, new[] { 496f, 56f }).With(Image("bar", Dark, raycast: false)),
        Rect("Frame", Centre, new[] { 0f, 0f }, new[] { 480f, 40f }).With(Image("bar", "#e9edf7"), Component<RectMask>()).Children(new[]
        {
            Rect("Fill", new[] { 0f, 0f, 1f, 1f }, new[] { -480f, 0f }, new[] { 0f, 0f }).With(Image("bar", "#ffffff", raycast: false)),
        }),
        Rect("StartDisc", Centre, new[] { -300f, 0f }, new[] { 96f, 96f }).With(Image("circle", Accent, raycast: false)),
        Label("StartLevel", "1", 46, Centre, new[] { -300f, 0f }, new[] { 96f, 96f }, Dark),
        Rect("NextDisc", Centre, new[] { 300f, 0f }, new[] { 96f, 96f }).With(Image("circle", "#ffffff", raycast: false)),
        Label("NextLevel", "2", 46, Centre, new[] { 300f, 0f }, new[] { 96f, 96f }, Dark),
    });

    /// <summary>
    /// Shares the -150 offset from the top with Progress, so button and bar stand in one row; move
    /// them together. The image leaves out raycast: false, unlike the decorative ones, because
    /// presses reach the button through it.
    /// </summary>
    static JsonObject SettingsButton() => Rect("SettingsButton", TopLeft, new[] { 95f, -150f }, new[] { 120f, 120f })
        .With(Image("icon_settings", "#ffffff"), Button(Gc, "SettingButton"));

    /// <summary>
    /// Icon and Badge ignore raycasts, so a press on either still lands on the button below. The
    /// badge is centred 60 out with a half size of 35, reaching 95 where the button ends at 85, so
    /// it overhangs the corner by 10. Timer starts hidden, while the controller refers directly to
    /// the Seconds text inside it.
    /// </summary>
    static JsonObject ShieldButton() => Rect("ShieldButton", BottomRight, new[] { -130f, 170f }, new[] { 170f, 170f })
        .With(Image("circle", "#1d2340cc"), Button(Gc, "ActiveShield")).Children(new[]
        {
            Rect("Icon", Centre, new[] { 0f, 0f }, new[] { 120f, 120f }).With(Image("icon_shield", "#7fdcff", raycast: false)),
            Rect("Badge", Centre, new[] { 60f, 60f }, new[] { 70f, 70f }).With(Image("circle", Accent, raycast: false)).Children(new[]
            {
                Stretch("Count").With(Text("5", 36, Dark)),
            }),
            Stretch("Timer", active: false).Children(new[] { Stretch("Seconds").With(Text("5", 72, "#7fdcff")) }),
        });

    // Empty until a keyboard or gamepad is used; then it names the keys. White on a dark band, readable on every plane
    // colour. Both games show it under the top row: lower down it lay across the ball (or the hole) the hand points at.
    internal static JsonObject KeyHint(float y = 330f, float[]? anchor = null) => Rect("KeyHint", anchor ?? Bottom, new[] { 0f, y }, new[] { 1000f, 96f })
        .With(Image("pill", "#0b0f24b0", raycast: false), Text("", 44, "#ffffff"), Component<SteerHint>());

    // Above the swipe hint, clear of the stage text on the track: the colour that kills, tinted at run time.
    static JsonObject DeadlyHint() => Rect("DeadlyHint", Bottom, new[] { 0f, 1180f }, new[] { 760f, 150f })
        .With(Component<CanvasGroup>(("BlocksRaycasts", false)), Image("pill", "#1d2340cc", raycast: false)).Children(new[]
        {
            Rect("Swatch", Centre, new[] { -270f, 0f }, new[] { 104f, 104f }).With(Image("circle", "#ffffff", raycast: false)),
            Rect("Ring", Centre, new[] { -270f, 0f }, new[] { 120f, 120f }).With(Image("ring", "#ffffff", raycast: false)),
            Label("Words", "AVOID THIS COLOUR", 50, Centre, new[] { 60f, 0f }, new[] { 560f, 120f }),
        });

    /// <summary>
    /// The shared builder has to return an object named "Hand", since the controller looks for
    /// "Canvas/Hand". Its 520 lies between KeyHint at 330 and DeadlyHint at 1180; check all three
    /// when moving one.
    /// </summary>
    static JsonObject Hand() => Panels.SwipeHand(swingY: 520);

    static JsonObject GiftPanel() => Stretch("GiftPanel", active: false).With(
        Component<Animator>(("States", new JsonArray
        {
            new JsonObject { ["Name"] = "GiftPanel0", ["Keys"] = new JsonArray
            {
                new JsonObject { ["Time"] = 0f, ["Scale"] = V(0.2f, 0.2f, 1), ["Opacity"] = 0f },
                new JsonObject { ["Time"] = 0.35f, ["Scale"] = V(1.12f, 1.12f, 1), ["Opacity"] = 1f },
                new JsonObject { ["Time"] = 0.5f, ["Scale"] = V(1, 1, 1) },
            } },
            new JsonObject { ["Name"] = "GiftPanel1", ["Keys"] = new JsonArray
            {
                new JsonObject { ["Time"] = 0f, ["Position"] = V(0, -900), ["Opacity"] = 0f },
                new JsonObject { ["Time"] = 0.45f, ["Position"] = V(0, 40), ["Opacity"] = 1f },
                new JsonObject { ["Time"] = 0.6f, ["Position"] = V(0, 0) },
            } },
        })))
        .Children(new[]
        {
            Panels.Overlay("Overlay", "#0b0f24bb"),
            Label("Title", "GIFT LEVEL!", 96, Centre, new[] { 0f, 330f }, new[] { 1000f, 150f }, Accent),
            Rect("Gift", Centre, new[] { 0f, 40f }, new[] { 300f, 300f }).With(Image("icon_gift", "#ff4d6d", raycast: false)),
            Label("Reward", "+1 SHIELD", 70, Centre, new[] { 0f, -220f }, new[] { 800f, 110f }, "#7fdcff"),
        });

    /// <summary>
    /// Starts hidden and offers two ways on: "GET ONE" calls getExtraShield and the cross calls
    /// CloseShieldPanel, both on the controller object. The overlay precedes the box so that it
    /// lies behind it. Close is a child of the box, so its offset of -20 counts from the box's top
    /// right corner, not the screen's, and it follows when the box's 820 changes.
    /// </summary>
    static JsonObject ShieldPanel() => Stretch("ShieldPanel", active: false).Children(new[]
    {
        Panels.Overlay(),
        Panels.PanelBox(820f).Children(new[]
        {
            Label("Title", "OUT OF SHIELDS", 70, Centre, new[] { 0f, 290f }, new[] { 800f, 120f }, Dark),
            Rect("Icon", Centre, new[] { 0f, 60f }, new[] { 220f, 220f }).With(Image("shield", "#4cc9f0", raycast: false)),
            Panels.PillButton(Gc, "Video", "GET ONE", new[] { 0f, -220f }, "#06d6a0", "getExtraShield", 460f),
            Rect("Close", TopRight, new[] { -20f, -20f }, new[] { 110f, 110f }).With(Image("icon_close", "#1d2340"), Button(Gc, "CloseShieldPanel")),
        }),
    });


}
