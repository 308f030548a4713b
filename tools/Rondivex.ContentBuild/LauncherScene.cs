/*
 * Builds the launcher's object tree in memory as JSON and returns it from Scene; nothing here
 * touches the disk. Scene calls one builder for each larger root object, and Canvas does the same
 * for the panels, which in turn use small helpers for cards, pills, faces and animation keys. The
 * pieces are tied together by text: Controller points at panels by path and buttons name methods
 * on the controller object, so a renamed object needs its paths changed too. Child order also
 * matters, since some controls are known by index. Each helper call makes new nodes, because a
 * JsonNode can have only one parent.
 */
using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.Ui;

namespace Rondivex.ContentBuild;

/// <summary>
/// The launcher scene "Splash": the logo, the game chooser with a card for each game, the loading panel with
/// its three animations, the exit dialog with the rate prompt, the thanks panel, the games service's notices,
/// and the service objects that live for the whole run.
/// </summary>
public static class LauncherScene
{
    /// <summary>
    /// Names the controller object and also serves as the target given to the buttons, so both
    /// sides change together when this value does.
    /// </summary>
    const string Ss = "SplashScreen";
    /// <summary>
    /// Text colour for the exit dialog's headings, which sit on the white panel image.
    /// </summary>
    const string Dark = "#1d2340";
    /// <summary>
    /// Backing of the thanks panel. It has six digits and so no alpha pair, unlike the see-through
    /// backings of the loading, exit and waiting panels.
    /// </summary>
    const string Night = "#1b1f5c";
    const string Accent = "#ffb703";
    /// <summary>
    /// Prefix for paths to the panels. It has to match the name of the root object that Canvas()
    /// builds, with the slash that separates parent from child.
    /// </summary>
    const string C = "Canvas/";

    /// <summary>Faces of the rate prompt, left to right, with their labels.</summary>
    static readonly string[] FaceLabels = { "Awful", "Meh", "Okay", "Good", "Love it!" };

    /// <summary>
    /// Returns a new tree on each call, with every root object under the single key "objects".
    /// Component stops the build on a field name that content can't set, but the paths inside Ref
    /// are plain text and pass through unchecked.
    /// </summary>
    public static JsonObject Scene()
    {
        // The controller comes before the canvas it points into. That works at this stage because
        // Ref stores only a path and looks nothing up while the tree is being built.
        var objects = new JsonArray
        {
            Obj("Boot").With(Component<ApplicationTargetFrameRate>()),
            Obj("Main Camera", "MainCamera").With(Component<Camera>( ("FieldOfView", 60f), ("ClearMode", "Gradient"),
                ("ClearColor", Rondivex.Game.GameApp.LauncherSkyTop), ("ClearColorBottom", Rondivex.Game.GameApp.LauncherSkyBottom))),
            StarBust(),
            Controller(),
            Obj("soundmanager1").With(Component<soundmanager1>(("ButtonClick", "ButtonClick")), Component<AudioSource>()),
            // Services that live for the whole run; each removes a second copy of itself.
            Obj("AdsManager").With(Component<AdsManager>(("liveAds", false))),
            Obj("Leaderboard").With(Component<Leaderboard>()),
            Obj("NotificationInit").With(Component<NotificationInit>()),
            Obj("CrashReportInit").With(Component<CrashReportInit>()),
            Canvas(),
        };
        return new JsonObject { ["objects"] = objects };
    }

    /// <summary>
    /// Fills the SplashScreen component with paths to the objects it works on. Each path must
    /// repeat the names used by the builders below, level by level: "Canvas/ExitPanel/Body/Thanks"
    /// needs ExitPanel under Canvas, Body under that, and Thanks inside Body.
    /// </summary>
    static JsonObject Controller()
    {
        // Gives the sprite names face_1 to face_5, counted from one and in the same left-to-right
        // order as the buttons made by FaceButton.
        var faces = new JsonArray();
        for (int i = 1; i <= 5; i++) faces.Add("face_" + i);
        return Obj(Ss).With(Component<SplashScreen>(
            ("Image", Ref(C + "Logo")), ("LoadingPanel", Ref(C + "LoadingPanel")), ("ChooseGamePanel", Ref(C + "ChooseGamePanel")),
            ("ExitPanel", Ref(C + "ExitPanel")), ("ThanksPanel", Ref(C + "ThanksPanel")), ("NoInternetPanel", Ref(C + "NoInternetPanel")),
            ("StarBustParticle", Ref("StarBustParticle")), ("LoadingPanelAchivement", Ref(C + "LoadingPanelAchivement")),
            ("Thnku", Ref(C + "ExitPanel/Body/Thanks")), ("Main_emoji", Ref(C + "ExitPanel/Body/MainFace")), ("emoji_list", faces)));
    }

    /// <summary>Stars bursting out of the logo when the chooser shows, then sparkles drifting up behind the cards.</summary>
    static JsonObject StarBust() => Obj("StarBustParticle", position: V(0, 0, 12f)).Inactive().Children(new[]
    {
        // Once, when the chooser appears.
        Obj("Burst", position: V(0, 5.5f, 0)).With(Stars(("Loop", false), ("Duration", 5f), ("EmissionRate", 0f),
            ("Bursts", new JsonArray { new JsonObject { ["Time"] = 0f, ["Count"] = 70 } }),
            ("Lifetime", V(1.4f, 2.8f)), ("Speed", V(5f, 11f)), ("Size", V(0.2f, 0.5f)), ("Drag", 1.1f), ("Gravity", 0.05f),
            ("Shape", "Sphere"), ("ShapeRadius", 0.6f), ("Seed", 7))),
        Obj("Drift", position: V(0, -8f, 0)).With(Stars(("Duration", 4f), ("EmissionRate", 7f),
            ("Lifetime", V(5f, 8f)), ("Speed", V(1.2f, 2.6f)), ("Size", V(0.1f, 0.28f)), ("Drag", 0f), ("Gravity", 0f),
            ("Shape", "Box"), ("BoxSize", V(9f, 0.5f, 1f)), ("Seed", 11))),
    });

    /// <summary>
    /// Makes a particle system from shared defaults plus the caller's own fields, where the caller
    /// wins. Burst passes Loop as false and so plays once, while Drift leaves it out and keeps the
    /// default of true.
    /// </summary>
    static JsonObject Stars(params (string, JsonNode?)[] fields)
    {
        var all = new List<(string, JsonNode?)>
        {
            ("Loop", true), ("MaxParticles", 200), ("Spin", V(-120, 120)), ("EndSizeFactor", 0.5f),
            ("RandomColors", new JsonArray { "#ffd60a", "#ffffff", "#4cc9f0", "#ff8fa3", "#b197fc" }),
            ("FadeOut", true), ("Sprite", "star"), ("Additive", true), ("WorldSpace", true), ("UnscaledTime", true),
        };
        // The caller's fields must come after the defaults. Component assigns them one by one
        // through the indexer, so a repeated key replaces the earlier value instead of throwing;
        // with the order turned round, the defaults would overwrite the caller.
        all.AddRange(fields);
        return Component<ParticleSystem>(all.ToArray());
    }

    /// <summary>
    /// The names of the panels built here are the ones Controller's paths rely on. The reference
    /// size of 1080 by 1920 has an aspect of 0.5625, which lies between the 0.5 and 0.75 given to
    /// CanvasHelper.
    /// </summary>
    static JsonObject Canvas() => Obj("Canvas").With(
            Component<Canvas>(),
            Component<RectTransform>(),
            Component<CanvasScaler>(("ReferenceResolution", V(1080, 1920)), ("MatchWidthOrHeight", 0f)),
            Component<CanvasHelper>(("minAspect", 0.5f), ("maxAspect", 0.75f), ("minMatch", 0f), ("maxMatch", 1f)))
        .Children(new[] { Chooser(), Logo(), LoadingPanel(), ExitPanel(), ThanksPanel(), NoInternetPanel(), ServiceWaitPanel() });

    // ---- Logo ----

    static JsonObject Logo() => Stretch("Logo").Children(new[]
    {
        Rect("Glow", Centre, new[] { 0f, 80f }, new[] { 1400f, 1400f }).With(Image("soft_dot", "#ffffff55", raycast: false), Pop(0.8f, 1.15f, 1.6f)),
        Rect("Mark", Centre, new[] { 0f, 80f }, new[] { 860f, 645f }).With(Image("logo", "#ffffff", raycast: false), Pop(0.45f, 1.08f, 0.55f)),
        Label("Tagline", "TWO GAMES  ·  ONE TAP", 46, Centre, new[] { 0f, -340f }, new[] { 900f, 80f }, "#ffffffcc").With(FadeIn(0.5f, 0.9f)),
    });

    /// <summary>Grows from <paramref name="from"/> past <paramref name="over"/> to full size in <paramref name="seconds"/>, fading in.</summary>
    static JsonObject Pop(float from, float over, float seconds) => Component<Animator>(("DefaultState", "Pop"), ("UnscaledTime", true), ("States", new JsonArray
    {
        new JsonObject { ["Name"] = "Pop", ["Keys"] = new JsonArray
        {
            new JsonObject { ["Time"] = 0f, ["Scale"] = V(from, from, 1), ["Opacity"] = 0f },
            new JsonObject { ["Time"] = seconds * 0.7f, ["Scale"] = V(over, over, 1), ["Opacity"] = 1f },
            new JsonObject { ["Time"] = seconds, ["Scale"] = V(1, 1, 1) },
        } },
    }));

    /// <summary>
    /// Two keys of zero opacity, at the start and at the delay, hold the object invisible before
    /// the fade begins. For the tagline, with 0.5 and 0.9, the keys fall at 0, 0.5 and 1.4 seconds;
    /// without the middle one the fade would start at once.
    /// </summary>
    static JsonObject FadeIn(float delay, float seconds) => Component<Animator>(("DefaultState", "Fade"), ("UnscaledTime", true), ("States", new JsonArray
    {
        new JsonObject { ["Name"] = "Fade", ["Keys"] = new JsonArray
        {
            new JsonObject { ["Time"] = 0f, ["Opacity"] = 0f },
            new JsonObject { ["Time"] = delay, ["Opacity"] = 0f },
            new JsonObject { ["Time"] = delay + seconds, ["Opacity"] = 1f },
        } },
    }));

    /// <summary>A gentle endless breathing of the scale, so a control invites a press.</summary>
    static JsonObject Breathe(float amount, float period, float phase = 0) => Component<Animator>(("DefaultState", "Breathe"), ("UnscaledTime", true), ("States", new JsonArray
    {
        new JsonObject { ["Name"] = "Breathe", ["Loop"] = true, ["Keys"] = new JsonArray
        {
            new JsonObject { ["Time"] = 0f, ["Scale"] = V(1, 1, 1) },
            new JsonObject { ["Time"] = period * (0.5f + phase) % period, ["Scale"] = V(1 + amount, 1 + amount, 1) },
            new JsonObject { ["Time"] = period, ["Scale"] = V(1, 1, 1) },
        } },
    }));

    // ---- Chooser: children 0 to 3 are its controls ----

    // The keys and a gamepad work the chooser, though nothing covers the middle of the screen between its buttons.
    static JsonObject Chooser() => Stretch("ChooseGamePanel", active: false).With(Component<FocusScope>()).Children(new[]
    {
        GameCard("BallGame", "TUMBLAR", "card_ball", 310f, "Tumblar3D", "#ff4d6d"),
        GameCard("HoleGame", "GULPORA", "card_hole", -330f, "Gulpora3D", "#06d6a0"),
        RoundButton("LeaderboardButton", "icon_leaderboard", -150f, "OpenLEaderboard", "#4361ee"),
        RoundButton("AchievementsButton", "icon_achievements", 150f, "OpenAchievement", "#8338ec"),
        Rect("Header", Top, new[] { 0f, -160f }, new[] { 400f, 300f }).With(Image("logo", "#ffffff", raycast: false)),
    });

    /// <summary>
    /// The whole card is the button, and its inner images are made with raycast off. The height
    /// also sets the rhythm of the Play pill: a card above the centre peaks at 1.6 * 0.5 = 0.8
    /// seconds, one below at 1.6 * 0.75 = 1.2, so the two pills don't swell together.
    /// </summary>
    static JsonObject GameCard(string name, string title, string picture, float y, string method, string colour) =>
        Rect(name, Centre, new[] { 0f, y }, new[] { 780f, 600f }).With(Image("panel", "#ffffff"), Button(Ss, method)).Children(new[]
        {
            Rect("Picture", Centre, new[] { 0f, 50f }, new[] { 740f, 475f }).With(Image(picture, "#ffffff", raycast: false)),
            Rect("Play", Bottom, new[] { 0f, 24f }, new[] { 520f, 115f }).With(Image("pill", colour, raycast: false), Breathe(0.04f, 1.6f, y > 0 ? 0 : 0.25f)).Children(new[]
            {
                Rect("Icon", Centre, new[] { -200f, 0f }, new[] { 70f, 70f }).With(Image("icon_play", "#ffffff", raycast: false)),
                Rect("Title", Centre, new[] { 30f, 0f }, new[] { 420f, 110f }).With(Text(title, 60, "#ffffff")),
            }),
        });

    /// <summary>
    /// Placed from the bottom edge by x alone. With centres at -150 and 150 and a width of 170, the
    /// two buttons keep a gap of 130 between them.
    /// </summary>
    static JsonObject RoundButton(string name, string icon, float x, string method, string colour) =>
        Rect(name, Bottom, new[] { x, 170f }, new[] { 170f, 170f }).With(Image("circle", colour), Button(Ss, method)).Children(new[]
        {
            Rect("Icon", Centre, new[] { 0f, 0f }, new[] { 110f, 110f }).With(Image(icon, "#ffffff", raycast: false)),
        });

    // ---- Loading ----

    // See-through: the launcher's sky and its drifting stars stay behind the animation.
    static JsonObject LoadingPanel() => Stretch("LoadingPanel", active: false).With(Image(null, "#120f3a55")).Children(new[]
    {
        // The first child carries the animator the launcher plays.
        Rect("Animation", Centre, new[] { 0f, 120f }, new[] { 700f, 700f }).With(LoadingStates(), Component<LoadingAnimation>()).Children(new[]
        {
            RollingBall(), Spinner(), Swallow(),
        }),
        Rect("Header", Top, new[] { 0f, -160f }, new[] { 400f, 300f }).With(Image("logo", "#ffffff", raycast: false)),
        Label("Title", "LOADING", 64, Centre, new[] { 0f, -300f }, new[] { 800f, 100f }, "#ffffff").With(Breathe(0.05f, 1.2f)),
        Label("Tip", "Tip: white objects can be pushed out of the way", 36, Bottom, new[] { 0f, 220f }, new[] { 960f, 70f }, "#ffffffaa"),
    });

    /// <summary>The three states the loading animation is chosen from; each breathes at its own pace.</summary>
    static JsonObject LoadingStates()
    {
        var states = new JsonArray();
        // One period in seconds for each state, so the length must cover the loop's count of
        // three. The first state has its keys at 0, 1.2 and 2.4, and starts and ends at full size
        // so that the repeat shows no jump.
        float[] periods = { 2.4f, 1.8f, 1.2f };
        for (int i = 0; i < 3; i++)
            states.Add(new JsonObject
            {
                ["Name"] = "Loading" + i, ["Loop"] = true, ["Keys"] = new JsonArray
                {
                    new JsonObject { ["Time"] = 0f, ["Scale"] = V(1, 1, 1) },
                    new JsonObject { ["Time"] = periods[i] / 2, ["Scale"] = V(1.03f, 1.03f, 1) },
                    new JsonObject { ["Time"] = periods[i], ["Scale"] = V(1, 1, 1) },
                },
            });
        // Unlike the other animators here, this one is given no DefaultState. The state names
        // Loading0 to Loading2 are the same as the names of the three child objects, which all
        // start inactive.
        return Component<Animator>(("UnscaledTime", true), ("States", states));
    }

    /// <summary>
    /// Wraps the keys in an animator with a single repeating state, which is also its default.
    /// Callers give keys in rising time and end on the pose they began with, or on a full turn of
    /// 360 that looks the same as 0, so that the loop joins up.
    /// </summary>
    static JsonObject Loop(string name, params JsonObject[] keys)
    {
        var list = new JsonArray();
        // The key objects become children of this array, so each call needs keys of its own;
        // adding a node that already has a parent throws.
        foreach (var k in keys) list.Add(k);
        return Component<Animator>(("DefaultState", name), ("UnscaledTime", true), ("States", new JsonArray { new JsonObject { ["Name"] = name, ["Loop"] = true, ["Keys"] = list } }));
    }

    /// <summary>
    /// Writes only the channels that are given. Null leaves a channel out of the key, while zero is
    /// a real value: an opacity of 0 is written and hides the object.
    /// </summary>
    static JsonObject Key(float t, float[]? pos = null, float? scale = null, float? opacity = null, float? turn = null)
    {
        var k = new JsonObject { ["Time"] = t };
        if (pos != null) k["Position"] = V(pos);
        // One number scales width and height alike, and depth stays at 1.
        if (scale != null) k["Scale"] = V(scale.Value, scale.Value, 1);
        if (opacity != null) k["Opacity"] = opacity.Value;
        if (turn != null) k["Rotation"] = turn.Value;
        return k;
    }

    /// <summary>"Loading0": a ball rolling to and fro along a track.</summary>
    static JsonObject RollingBall() => Stretch("Loading0", active: false).Children(new[]
    {
        Rect("Track", Centre, new[] { 0f, -95f }, new[] { 620f, 26f }).With(Image("bar", "#ffffff44", raycast: false)),
        Rect("Ball", Centre, new[] { -230f, 0f }, new[] { 170f, 170f }).With(Image("rolling_ball", "#ffffff", raycast: false),
            Loop("Roll", Key(0f, new[] { -230f, 0f }, turn: 0f), Key(1.2f, new[] { 230f, 0f }, turn: 320f), Key(2.4f, new[] { -230f, 0f }, turn: 0f))),
    });

    /// <summary>"Loading1": a spinning ring round a pulsing golden ball.</summary>
    static JsonObject Spinner() => Stretch("Loading1", active: false).Children(new[]
    {
        Rect("Ring", Centre, new[] { 0f, 0f }, new[] { 380f, 380f }).With(Image("spinner", "#4cc9f0", raycast: false),
            Loop("Spin", Key(0f, turn: 0f), Key(0.9f, turn: 360f))),
        Rect("Core", Centre, new[] { 0f, 0f }, new[] { 120f, 120f }).With(Image("circle", "#ffd60a", raycast: false),
            Loop("Pulse", Key(0f, scale: 0.8f), Key(0.45f, scale: 1.15f), Key(0.9f, scale: 0.8f))),
    });

    /// <summary>"Loading2": a block dropping into a hole, again and again.</summary>
    static JsonObject Swallow() => Stretch("Loading2", active: false).Children(new[]
    {
        Rect("Block", Centre, new[] { 0f, 260f }, new[] { 170f, 170f }).With(Image("block", "#ffffff", raycast: false),
            Loop("Drop", Key(0f, new[] { 0f, 280f }, 1f, 0f), Key(0.25f, new[] { 0f, 250f }, 1f, 1f), Key(0.8f, new[] { 0f, -40f }, 0.7f, 1f),
                Key(1.05f, new[] { 0f, -110f }, 0.25f, 0f), Key(1.4f, new[] { 0f, 280f }, 1f, 0f))),
        Rect("Hole", Centre, new[] { 0f, -120f }, new[] { 440f, 220f }).With(Image("hole", "#ffffff", raycast: false),
            Loop("Gulp", Key(0f, scale: 1f), Key(0.95f, scale: 1f), Key(1.1f, scale: 1.08f), Key(1.4f, scale: 1f))),
    });

    // ---- Exit dialog: the body is the first child; its children 2 to 6 are the faces ----

    static JsonObject ExitPanel()
    {
        // Title and Question take child indices 0 and 1, which puts the faces at 2 to 6. Anything
        // inserted ahead of the faces would shift them away from the indices FaceButton sends.
        var body = new List<JsonObject>
        {
            Label("Title", "LEAVING SO SOON?", 64, Centre, new[] { 0f, 480f }, new[] { 860f, 100f }, Dark),
            Label("Question", "How do you like Rondivex?", 42, Centre, new[] { 0f, 385f }, new[] { 860f, 70f }, "#5c5f77"),
        };
        // The count has to agree with FaceLabels, which FaceButton indexes directly, and with the
        // five names in the controller's emoji_list.
        for (int i = 0; i < 5; i++) body.Add(FaceButton(i));
        // Sits exactly where the middle face does, at x 0 and y 230, but larger: 210 against 140.
        // It starts inactive, and the controller reaches it by path through Main_emoji.
        body.Add(Rect("MainFace", Centre, new[] { 0f, 230f }, new[] { 210f, 210f }, active: false).With(Image("face_1", "#ffffff", raycast: false)));
        // Also starts inactive and is reached by path, as Thnku. ReplayOnEnable is set so the pop
        // plays each time the line is shown, not just the first time; its last key leaves opacity
        // out because full opacity was reached at 0.25 seconds.
        body.Add(Label("Thanks", "Thank you! We will keep making it better.", 38, Centre, new[] { 0f, 25f }, new[] { 860f, 70f }, "#4361ee").Inactive()
            .With(Component<Animator>(("DefaultState", "Show"), ("UnscaledTime", true), ("ReplayOnEnable", true), ("States", new JsonArray
            {
                new JsonObject { ["Name"] = "Show", ["Keys"] = new JsonArray { Key(0f, scale: 0.6f, opacity: 0f), Key(0.25f, scale: 1.08f, opacity: 1f), Key(0.38f, scale: 1f) } },
            }))));
        body.Add(Pill("Store", "RATE US", new[] { 0f, -110f }, Accent, "ReDirectToApkLink", 480f, "icon_store"));
        body.Add(Label("Leave", "Quit Rondivex?", 50, Centre, new[] { 0f, -265f }, new[] { 860f, 80f }, Dark));
        body.Add(Pill("Yes", "YES", new[] { -200f, -420f }, "#ff4d6d", "YesButton", 330f));
        // The first focus goes to the button that closes the dialog, not to the one that quits.
        // Both pills are 330 wide and centred 200 either side of the middle, which leaves 70
        // between them.
        body.Add(Pill("No", "NO", new[] { 200f, -420f }, "#06d6a0", "CloseExitPanel", 330f).FocusFirst());
        // Body has to stay the first child and keep its name, since the controller's paths to
        // MainFace and Thanks go through it.
        return Stretch("ExitPanel", active: false).With(Image(null, "#0b0f24d8")).Children(new[]
        {
            Rect("Body", Centre, new[] { 0f, 0f }, new[] { 940f, 1140f }).With(Image("panel", "#ffffff")).Children(body),
        });
    }

    /// <summary>
    /// Builds one rating button from a zero-based i. For i = 4 it is named Face5, shows face_5 with
    /// the label "Love it!", stands at x = -320 + 640 = 320 and sends "6".
    /// </summary>
    static JsonObject FaceButton(int i)
    {
        // The button's own child index inside Body: two labels come before the faces.
        int index = i + 2;
        // Steps of 160 with buttons 140 wide leave 20 between neighbours, and starting at -320
        // centres the five on the panel.
        float x = -320f + 160f * i;
        // The click entry is spelled out here so that it can carry an argument. The index travels
        // as text, formatted with the invariant culture so the file doesn't depend on the
        // machine's settings.
        var click = new JsonArray { new JsonObject { ["Target"] = Ref(Ss), ["Method"] = "Rate_emoj", ["Argument"] = index.ToString(System.Globalization.CultureInfo.InvariantCulture) } };
        return Rect("Face" + (i + 1), Centre, new[] { x, 230f }, new[] { 140f, 140f })
            .With(Image("face_" + (i + 1), "#ffffff"), Component<Button>(("OnClick", click)))
            .Children(new[] { Rect("Label", Centre, new[] { 0f, -88f }, new[] { 170f, 50f }).With(Text(FaceLabels[i], 30, "#ba6c00")) });
    }

    /// <summary>
    /// Makes a button of fixed height whose label stretches over the full width, with an optional
    /// icon near the left end.
    /// </summary>
    static JsonObject Pill(string name, string label, float[] pos, string colour, string method, float width, string? icon = null)
    {
        var children = new List<JsonObject> { Stretch("Label").With(Text(label, 46, "#ffffff")) };
        // The offset is from the pill's centre. A width of 480 gives -240 + 75 = -165, so the
        // 70-wide icon begins 40 inside the left edge however wide the pill is.
        if (icon != null) children.Add(Rect("Icon", Centre, new[] { -width / 2 + 75f, 0f }, new[] { 70f, 70f }).With(Image(icon, "#ffffff", raycast: false)));
        return Rect(name, Centre, pos, new[] { width, 125f }).With(Image("pill", colour), Button(Ss, method)).Children(children);
    }

    // ---- Thanks panel and the games service's notices ----

    static JsonObject ThanksPanel() => Stretch("ThanksPanel", active: false).With(Image(null, Night)).Children(new[]
    {
        Rect("Star", Centre, new[] { 0f, 170f }, new[] { 300f, 300f }).With(Image("icon_star", Accent, raycast: false), Pop(0.3f, 1.15f, 0.45f)),
        Label("Title", "THANKS FOR PLAYING!", 74, Centre, new[] { 0f, -60f }, new[] { 1000f, 120f }, "#ffffff"),
        Label("Line", "See you soon", 44, Centre, new[] { 0f, -160f }, new[] { 900f, 70f }, "#ffffffbb"),
    });

    /// <summary>
    /// A strip near the bottom, not a full-screen cover, with raycast off on its image so that the
    /// notice doesn't take presses meant for what lies behind it.
    /// </summary>
    static JsonObject NoInternetPanel() => Rect("NoInternetPanel", Bottom, new[] { 0f, 420f }, new[] { 900f, 140f }, active: false)
        .With(Image("pill", "#2b2d42f0", raycast: false)).Children(new[]
        {
            Stretch("Message").With(Text("Check Your Internet Connection.", 40, "#ffffff")),
        });

    /// <summary>
    /// The object's name differs from this method's and must stay as spelt, because the controller
    /// finds it by that path. The ring turns 360 degrees every 0.9 seconds on unscaled time.
    /// </summary>
    static JsonObject ServiceWaitPanel() => Stretch("LoadingPanelAchivement", active: false).With(Image(null, "#0b0f24b0")).Children(new[]
    {
        Rect("Ring", Centre, new[] { 0f, 60f }, new[] { 220f, 220f }).With(Image("spinner", "#ffffff", raycast: false), Loop("Spin", Key(0f, turn: 0f), Key(0.9f, turn: 360f))),
        Label("Message", "Connecting to the games service…", 42, Centre, new[] { 0f, -120f }, new[] { 900f, 70f }, "#ffffff"),
    });

    /// <summary>
    /// Changes the given object in place and returns that same object, so it can sit in the middle
    /// of a chain of With and Children calls.
    /// </summary>
    static JsonObject Inactive(this JsonObject o)
    {
        o["active"] = false;
        return o;
    }
}
