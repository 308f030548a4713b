using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.Ui;

namespace Rondivex.ContentBuild;

/// <summary>
/// What both games' scenes share: the interface canvas, the game-over screen, complete panel, settings, exit
/// dialog and the rewarded-video panel (their controls call the controller on the object at <c>gc</c>), the
/// controller's fields naming those panels' parts, and the sound manager.
/// </summary>
public static class Panels
{
    /// <summary>
    /// The controller's fields naming the rewarded-video panel's and the settings panel's parts, under the canvas
    /// at <paramref name="c0"/> ("Canvas/").
    /// </summary>
    public static (string key, JsonNode? value)[] ControllerPanelFields(string c0) =>
    [
        ("RewardeVideoAvailableText", Ref(c0 + "RewardedVideoAdsPanel/Box/Message")), ("RewardedVideoAdsPanel", Ref(c0 + "RewardedVideoAdsPanel")),
        ("WatchRewardedAdsBtn", Ref(c0 + "RewardedVideoAdsPanel/Box/Watch")), ("TryAgainAdsBtn", Ref(c0 + "RewardedVideoAdsPanel/Box/TryAgain")),
        ("RewardedVideoAdsPanel_TOP_text", Ref(c0 + "RewardedVideoAdsPanel/Box/Title")),
    ];

    /// <summary>
    /// The rows of both games' settings panels, top to bottom: the row's object name, the saved key it switches and
    /// the text beside it. A new setting is one line here; the panel grows to fit.
    /// </summary>
    public static readonly (string name, string key, string label)[] SettingRows =
    [
        ("Music", "Music", "Music"),
        ("Sound", "Sound", "Sound"),
        ("Vibration", "Vibration", "Vibration"),
        ("Patterns", "Patterns", "Patterns"),
        ("SharpPicture", "SharpPicture", "Sharp picture"),
    ];

    /// <summary>The games' sound manager: the four music tracks and the interface's sounds.</summary>
    public static JsonObject SoundManager() => Component<SoundManager>(("BackGroundMusic", new JsonArray { "Music1", "Music2", "Music3", "Music4" }),
        ("ButtonClick", "ButtonClick"), ("LevelComplete", "LevelComplete"), ("LevelFailed", "LevelFailed"), ("Hitsound", "Hitsound"), ("Rotate", "Rotate"));

    /// <summary>A game scene's interface canvas, laid out at 1080 × 1920 and fitted to the window's shape.</summary>
    public static JsonObject GameCanvas() => Obj("Canvas").With(
        Component<Canvas>(),
        Component<RectTransform>(),
        Component<CanvasScaler>(("ReferenceResolution", V(1080, 1920)), ("MatchWidthOrHeight", 0f)),
        Component<CanvasHelper>(("minAspect", 0.5f), ("maxAspect", 0.75f), ("minMatch", 0f), ("maxMatch", 1f)));

    /// <summary>
    /// Comes first among a panel's children, so that the content lies over it. The last two hex
    /// digits of the colour are its opacity: `e0` is 224 of 255, about 88%. Unlike the decorative
    /// images, it doesn't turn `raycast` off.
    /// </summary>
    public static JsonObject Overlay(string name = "Overlay", string color = "#0b0f24e0") => Stretch(name).With(Image(null, color));

    /// <summary>
    /// The name `Box` is a step in the paths of ControllerPanelFields, so it must stay the same in
    /// the settings and rewarded panels. Children placed from `Centre` measure from its middle with
    /// y upwards: a height of 1160 gives them −580 to 580.
    /// </summary>
    public static JsonObject PanelBox(float height) => Rect("Box", Centre, new[] { 0f, 0f }, new[] { 860f, height }).With(Image("panel", "#ffffff"));

    /// <summary>
    /// The text is a child stretched over the pill, so it follows `width`. A caller may call
    /// `Children` again on the result, as the Continue button does to add its icon beside the
    /// label. Two buttons placed at ±200 must be narrower than 400 or they overlap; 320 leaves a
    /// gap of 80.
    /// </summary>
    public static JsonObject PillButton(string gc, string name, string label, float[] pos, string color, string? method, float width = 520f) =>
        Rect(name, Centre, pos, new[] { width, 130f }).With(Image("pill", color), Button(gc, method)).Children(new[]
        {
            Stretch("Label").With(Text(label, 50, "#ffffff")),
        });

    public static JsonObject GameOverScreen(string gc) => Stretch("GameOverScreen", active: false).Children(new[]
    {
        Overlay().With(Component<ImageFader>()),
        Stretch("Content").Children(new[]
        {
            Label("Stage", "STAGE 1", 64, Centre, new[] { 0f, 560f }, new[] { 900f, 110f }),
            Label("Failed", "OUT OF LUCK!", 90, Centre, new[] { 0f, 430f }, new[] { 1000f, 140f }, "#ff8fa3"),
            Rect("Countdown", Centre, new[] { 0f, 110f }, new[] { 330f, 330f }).Children(new[]
            {
                Stretch("Back").With(Image("circle", "#ffffff22", raycast: false)),
                Stretch("Ring").With(Image("ring", BallScene.Accent, raycast: false, ("FillMethod", "Radial360"), ("FillAmount", 1f))),
                Stretch("Digits").With(Text("9", 150, "#ffffff")),
            }),
            PillButton(gc, "Continue", "CONTINUE", new[] { 0f, -190f }, "#06d6a0", "ClickOnGetCoin", 600f).Children(new[]
            {
                Rect("Video", Centre, new[] { -230f, 0f }, new[] { 80f, 80f }).With(Image("icon_video", "#ffffff", raycast: false)),
            }),
            Rect("NoThanks", Centre, new[] { 0f, -360f }, new[] { 500f, 90f }, active: false).With(Text("No, thanks", 46, "#ffffffcc"), Image(null, "#ffffff00"), Button(gc, "Replay")),
            PillButton(gc, "Replay", "REPLAY", new[] { 0f, -520f }, "#4361ee", "Replay", 420f),
        }),
    });

    /// <summary>
    /// Takes no controller path because nothing on it can be pressed. Its overlay is lighter than
    /// the default, `66` being 102 of 255 or 40%, which leaves the scene behind visible.
    /// </summary>
    public static JsonObject CompletePanel() => Stretch("CompletePanel", active: false).Children(new[]
    {
        Overlay("Overlay", "#0b0f2466"),
        Label("Title", "LEVEL COMPLETE!", 96, Centre, new[] { 0f, 260f }, new[] { 1040f, 160f }, BallScene.Accent),
        Rect("Star", Centre, new[] { 0f, 0f }, new[] { 260f, 260f }).With(Image("icon_star", BallScene.Accent, raycast: false)),
    });

    const float RowStep = 160f;

    /// <summary>A settings row: its switch carries the saved key, the text and the pictures; the children show them.</summary>
    static JsonObject SettingRow((string name, string key, string label) row, float y) =>
        Rect(row.name, Centre, new[] { 0f, y }, new[] { 700f, 140f })
            .With(Component<SettingSwitch>(("Key", row.key), ("Label", row.label), ("OnPicture", "switch_on"), ("OffPicture", "switch_off")))
            .Children(new[]
            {
                Rect("Label", Centre, new[] { -130f, 0f }, new[] { 420f, 120f }).With(Text("", 56, BallScene.Dark, "MiddleLeft")),
                Rect("Switch", Centre, new[] { 220f, 0f }, new[] { 200f, 100f }).With(Image("switch_on", "#ffffff"), Button(".", null)),
            });

    /// <summary>The settings panel: the title, one row per setting, the two store links under them, the close control; its height follows the rows.</summary>
    public static JsonObject SettingPanel(string gc)
    {
        float height = 520f + RowStep * SettingRows.Length;
        float top = height / 2f;
        var box = new List<JsonObject> { Label("Title", "SETTINGS", 76, Centre, new[] { 0f, top - 110f }, new[] { 800f, 120f }, BallScene.Dark) };
        for (int i = 0; i < SettingRows.Length; i++) box.Add(SettingRow(SettingRows[i], top - 300f - RowStep * i));
        float links = top - 300f - RowStep * (SettingRows.Length - 1) - 210f;
        // As wide as the box lets them be, so "MORE GAMES" keeps its size inside its margins.
        box.Add(PillButton(gc, "Rate", "RATE US", new[] { -198f, links }, "#ffb703", "ReDirectToApkLink", 380f));
        box.Add(PillButton(gc, "More", "MORE GAMES", new[] { 198f, links }, "#8338ec", "MoreGame", 380f));
        box.Add(Rect("Close", TopRight, new[] { -20f, -20f }, new[] { 110f, 110f }).With(Image("icon_close", "#1d2340"), Button(gc, "CloseSettingPanel")));
        return Stretch("SettingPanel", active: false).Children(new[]
        {
            Overlay(),
            PanelBox(height).Children(box),
        });
    }


    public static JsonObject ExitPanel(string gc) => Stretch("ExitPanel", active: false).Children(new[]
    {
        Overlay(),
        PanelBox(620f).Children(new[]
        {
            Label("Question", "Leave the game?", 70, Centre, new[] { 0f, 140f }, new[] { 800f, 140f }, BallScene.Dark),
            PillButton(gc, "Yes", "YES", new[] { -200f, -130f }, "#ff4d6d", "YesButton", 320f),
            PillButton(gc, "No", "NO", new[] { 200f, -130f }, "#06d6a0", "CloseExitPanel", 320f).FocusFirst(),
        }),
    });

    /// <summary>
    /// `Watch` and `TryAgain` occupy the same place and neither starts inactive, so whoever shows
    /// the panel must choose between them; the controller has a field for each. `Status` is a child
    /// of `Message`: its −120 is measured from there, which puts it at −10 in the box, and it is
    /// hidden along with the message. The message starts empty, to be filled at run time.
    /// </summary>
    public static JsonObject RewardedPanel(string gc, string title, string backMethod) => Stretch("RewardedVideoAdsPanel", active: false).Children(new[]
    {
        Overlay(),
        PanelBox(860f).Children(new[]
        {
            Label("Title", title, 66, Centre, new[] { 0f, 320f }, new[] { 800f, 110f }, BallScene.Dark),
            Label("Message", "", 46, Centre, new[] { 0f, 110f }, new[] { 780f, 200f }, BallScene.Dark).Children(new[]
            {
                Label("Status", "", 42, Centre, new[] { 0f, -120f }, new[] { 700f, 80f }, "#4361ee"),
            }),
            PillButton(gc, "Watch", "WATCH", new[] { 0f, -240f }, "#06d6a0", "WatchRewardedAds", 460f),
            PillButton(gc, "TryAgain", "TRY AGAIN", new[] { 0f, -240f }, "#4361ee", "TryAgain", 460f),
            Rect("Back", TopLeft, new[] { 20f, -20f }, new[] { 110f, 110f }, pivot: new[] { 0f, 1f }).With(Image("arrow_left", "#1d2340"), Button(gc, backMethod)),
        }),
    });

    /// <summary>The swiping hand of the start hint: it swings from (−160, 520) to (160, <paramref name="swingY"/>) and back, in real time.</summary>
    public static JsonObject SwipeHand(float swingY) => Rect("Hand", Bottom, new[] { 0f, 520f }, new[] { 230f, 230f }).With(
        Image("hand", "#ffffff", raycast: false),
        Component<Animator>(("DefaultState", "Swipe"), ("UnscaledTime", true), ("States", new JsonArray
        {
            new JsonObject
            {
                ["Name"] = "Swipe", ["Loop"] = true,
                ["Keys"] = new JsonArray
                {
                    new JsonObject { ["Time"] = 0f, ["Position"] = V(-160, 520) },
                    new JsonObject { ["Time"] = 0.8f, ["Position"] = V(160, swingY) },
                    new JsonObject { ["Time"] = 1.6f, ["Position"] = V(-160, 520) },
                },
            },
        })));
}
