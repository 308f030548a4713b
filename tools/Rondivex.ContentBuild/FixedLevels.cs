using System.Text.Json.Nodes;
using static Rondivex.ContentBuild.Json;
using static Rondivex.ContentBuild.Ui;

namespace Rondivex.ContentBuild;

/// <summary>
/// The thirty fixed ball-game levels "Level_1" to "Level_30", the level select "LevelSelect" with a numbered
/// button for each, and "Levels", which opens the highest unlocked one. Each level is the ball scene with a
/// fixed track: longer and drawn from harder pieces as the number rises, a laser on every fifth level, and only
/// pieces the automated player passes every time (docs/playtest.md).
/// </summary>
public static class FixedLevels
{
    public const int Count = 30;

    /// <summary>Pieces the automated player did not pass on every try; a fixed level never uses them.</summary>
    static readonly HashSet<int> Unreliable = new()
    {
        65, 82, 85, 88, 91, 92, 94, 96, 97, 104, 105, 106, 107, 110, 114, 115, 116, 118, 123, 126, 127, 128, 129, 130,
        133, 134, 136, 137, 139, 140, 141, 142, 146, 148, 151, 152, 153, 154,
    };

    /// <summary>The track of level <paramref name="n"/>: 6 pieces at level 1 up to 12 at level 30, from a window of pieces that climbs with n.</summary>
    public static List<int> Pieces(int n)
    {
        var random = new Random(1000 + n);
        int length = 6 + (n - 1) * 6 / (Count - 1);
        int centre = 1 + (n - 1) * 145 / (Count - 1);
        int low = Math.Max(1, centre - 14), high = Math.Min(PieceDesigner.Count - 1, centre + 8);
        var pool = Enumerable.Range(low, high - low + 1).Where(p => !Unreliable.Contains(p)).ToList();
        var track = new List<int>();
        for (int i = 0; i < length; i++)
        {
            // Harder pieces towards the finish; never the same piece twice in a row.
            int p;
            do p = pool[Math.Min(pool.Count - 1, (int)(pool.Count * Math.Sqrt(random.NextDouble() * (0.4 + 0.6 * i / Math.Max(1, length - 1)))))];
            while (track.Count > 0 && track[^1] == p && pool.Count > 1);
            track.Add(p);
        }
        if (n % 5 == 0) track.Insert(3, 0);
        return track;
    }

    public static JsonObject Level(int n)
    {
        var scene = BallScene.Scene();
        var pieces = new JsonArray();
        foreach (var p in Pieces(n)) pieces.Add(p);
        ((JsonArray)scene["objects"]!).Insert(0, Obj("FixedLevel").With(Component("FixedLevel", ("level", n), ("pieces", pieces))));
        return scene;
    }

    /// <summary>A scene that opens the highest unlocked level at once.</summary>
    public static JsonObject Start() => new()
    {
        ["objects"] = new JsonArray
        {
            Obj("InitializeGame").With(Component("InitializeGame", ("obstacleMaterial", "Obstacle"),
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
            ((JsonArray)button["components"]!).Insert(0, Component("LevelButton"));
            buttons.Add(button);
        }
        return new JsonObject
        {
            ["objects"] = new JsonArray
            {
                Obj("Main Camera", "MainCamera").With(Component("Camera", ("ClearMode", "Gradient"), ("ClearColor", "#2a1f6e"), ("ClearColorBottom", "#8e4fc9"))),
                Obj("Canvas").With(Component("Canvas"), Component("RectTransform"),
                        Component("CanvasScaler", ("ReferenceResolution", V(1080, 1920)), ("MatchWidthOrHeight", 0f)))
                    .Children(new[]
                    {
                        Label("Title", "LEVELS", 90, Top, new[] { 0f, -200f }, new[] { 900f, 140f }),
                        Rect("Grid", Centre, new[] { 0f, -60f }, new[] { 1000f, 1200f }).Children(buttons),
                    }),
            },
        };
    }
}
