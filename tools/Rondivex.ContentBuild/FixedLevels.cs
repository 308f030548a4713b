using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.Ui;

namespace Rondivex.ContentBuild;

/// <summary>
/// The thirty fixed ball-game levels "Level_1" to "Level_30", the level select "LevelSelect" with a numbered
/// button for each, and "Levels", which opens the highest unlocked one. Each level is the ball scene with a
/// fixed track, longer and harder as the number rises, with a laser on every fifth level.
/// </summary>
public static class FixedLevels
{
    public const int Count = 30;

    /// <summary>
    /// The tracks, level 1 first: piece numbers ("Tumblar/N") in track order, 0 the laser piece. Each level has
    /// 6 to 12 pieces from a window of pieces that climbs with the level, harder ones towards the finish, none
    /// that the automated player failed on its own (docs/playtest.md); every track was then played whole by it
    /// and finished (`dotnet run -c Release --project tools/Rondivex.Playtester -- --level N --scene Level_N`),
    /// and tracks it did not finish were drawn again.
    /// </summary>
    static readonly int[][] Tracks =
    {
        new[] { 5, 4, 3, 5, 6, 8 },
        new[] { 4, 10, 5, 8, 11, 7 },
        new[] { 11, 5, 15, 14, 4, 6 },
        new[] { 9, 12, 15, 20, 17, 24 },
        new[] { 19, 20, 16, 0, 12, 28, 27 },
        new[] { 19, 28, 29, 22, 25, 30, 20 },
        new[] { 30, 25, 31, 30, 35, 33, 24 },
        new[] { 30, 34, 32, 38, 33, 36, 39 },
        new[] { 40, 42, 30, 45, 44, 39, 49 },
        new[] { 40, 38, 47, 0, 39, 41, 46, 40 },
        new[] { 50, 47, 48, 52, 42, 56, 54, 42 },
        new[] { 51, 55, 48, 55, 48, 62, 54, 50 },
        new[] { 57, 61, 62, 52, 63, 59, 67, 61 },
        new[] { 61, 60, 64, 70, 54, 69, 62, 60 },
        new[] { 68, 61, 58, 0, 62, 70, 63, 64, 74 },
        new[] { 73, 67, 69, 75, 79, 77, 83, 79, 70 },
        new[] { 76, 78, 72, 80, 78, 81, 79, 83, 84 },
        new[] { 73, 80, 78, 81, 77, 86, 80, 74, 84 },
        new[] { 79, 89, 79, 84, 80, 89, 93, 80, 79 },
        new[] { 89, 90, 99, 0, 98, 95, 101, 100, 101, 86 },
        new[] { 89, 100, 101, 90, 103, 90, 102, 108, 103, 99 },
        new[] { 99, 100, 108, 100, 101, 100, 95, 111, 108, 103 },
        new[] { 109, 102, 111, 101, 103, 111, 112, 108, 109, 108 },
        new[] { 113, 109, 113, 108, 112, 113, 122, 119, 113, 103 },
        new[] { 112, 119, 120, 0, 119, 117, 120, 119, 109, 124, 122 },
        new[] { 119, 117, 122, 124, 125, 121, 124, 125, 131, 117, 121 },
        new[] { 124, 122, 120, 124, 132, 131, 120, 135, 121, 125, 122 },
        new[] { 124, 132, 135, 138, 131, 135, 138, 132, 125, 132, 138 },
        new[] { 143, 135, 144, 138, 145, 131, 144, 145, 138, 145, 135 },
        new[] { 144, 145, 143, 0, 145, 138, 144, 147, 138, 143, 147, 149, 147 },
    };

    public static IReadOnlyList<int> Pieces(int n) => Tracks[n - 1];

    public static JsonObject Level(int n)
    {
        var scene = BallScene.Scene();
        var pieces = new JsonArray();
        foreach (var p in Pieces(n)) pieces.Add(p);
        ((JsonArray)scene["objects"]!).Insert(0, Obj("FixedLevel").With(Component<FixedLevel>(("level", n), ("pieces", pieces))));
        return scene;
    }

    /// <summary>A scene that opens the highest unlocked level at once.</summary>
    public static JsonObject Start() => new()
    {
        ["objects"] = new JsonArray
        {
            Obj("InitializeGame").With(Component<InitializeGame>(("obstacleMaterial", "Obstacle"),
                ("shaderStandard", "Standard"), ("legacySpectacular", "Legacy Shaders/Specular"))),
        },
    };

    /// <summary>Thirty numbered buttons in rows of five; each button's number is its place in the grid.</summary>
    public static JsonObject Select()
    {
        var buttons = new List<JsonObject>();
        for (int i = 0; i < Count; i++)
        {
            float x = -360f + 180f * (i % 5), y = 520f - 190f * (i / 5);
            var button = Rect("Level" + (i + 1), Centre, new[] { x, y }, new[] { 150f, 150f })
                .With(Image("button", i % 2 == 0 ? "#4cc9f0" : "#8338ec"), Button("./", "OnClick"))
                .Children(new[] { Stretch("Number").With(Text("", 64, "#ffffff")) });
            // First on its object, so the button's binding to "./" reaches it.
            ((JsonArray)button["components"]!).Insert(0, Component<LevelButton>());
            buttons.Add(button);
        }
        return new JsonObject
        {
            ["objects"] = new JsonArray
            {
                Obj("Main Camera", "MainCamera").With(Component<Camera>(("ClearMode", "Gradient"), ("ClearColor", "#2a1f6e"), ("ClearColorBottom", "#8e4fc9"))),
                Obj("Canvas").With(Component<Canvas>(), Component<RectTransform>(),
                        Component<CanvasScaler>(("ReferenceResolution", V(1080, 1920)), ("MatchWidthOrHeight", 0f)))
                    .Children(new[]
                    {
                        Label("Title", "LEVELS", 90, Top, new[] { 0f, -200f }, new[] { 900f, 140f }),
                        Rect("Grid", Centre, new[] { 0f, -60f }, new[] { 1000f, 1200f }).Children(buttons),
                    }),
            },
        };
    }
}
