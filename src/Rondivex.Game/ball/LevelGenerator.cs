using System.Collections;
using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Builds the ball game's track along +z: an empty filler and the start section, the level's random pieces,
/// the finish and two fillers. A level's layout is drawn once and stored, so every later build of that level
/// repeats it. The class-level fields carry one attempt's layout, measurements and death position across the
/// scene reloads of a replay, a next level and a continue.
/// </summary>
public sealed partial class LevelGenerator : Component
{
    public SceneObject? finishPlateform;
    public SceneObject? ContinuePlateform;

    /// <summary>Trace of the drawn layout ("12/3/..."), for inspection.</summary>
    public string Plateform = "";
    public int levelLength;

    /// <summary>How many piece templates the level loads; the exclusive upper bound of random piece numbers.</summary>
    public static int GetObjects;
    public Prefabs prefabs = new();

    /// <summary>Parent of every placed piece.</summary>
    public SceneObject? level;

    /// <summary>Track index (fresh-build numbering) of the last piece the ball touched before its latest death.</summary>
    public static int PlayerdeadPlateformNumber;

    /// <summary>Piece numbers of the fresh build's track, in track order.</summary>
    public static List<int> GenerateTrackPlateform = new();

    /// <summary>Piece numbers of the track rebuilt after a continue.</summary>
    public static List<int> ContinueGenerateTrackPlateform = new();

    /// <summary>Distance along z from the starting point to the finish line of the fresh build.</summary>
    public static float Totaldistance;

    /// <summary>Width of the progress bar's frame in interface units.</summary>
    public static float slidersize;

    /// <summary>Remaining distance to the finish line, last measured during a fresh-build attempt.</summary>
    public static float Previousdistance;

    /// <summary>Where the fresh build placed its finish platform.</summary>
    public static Vector3 FinishPlateformPos;
    public Vector3 playerposition;

    public static LevelGenerator? instance;

    public Text? StartLeveltext;
    public Text? NextLeveltext;

    /// <summary>The progress bar's moving fill; its parent is the bar's frame.</summary>
    public SceneObject? Slider;
    public SceneObject? Player;
    public SceneObject? startingPoint;

    /// <summary>The next load rebuilds the track from the death platform instead of afresh.</summary>
    public static bool ContinueLevel;

    /// <summary>This level gets a laser piece that is not in the layout yet.</summary>
    public bool laseradd;
    public bool laseradded;
    public int laserAddposition;

    /// <summary>The slot index where the laser piece goes on every fifth level.</summary>
    const int LaserTrackIndex = 3;

    static int LevelNo => BallLevel.Number;

    protected override void OnCreate()
    {
        instance = this;
        laseradd = LevelNo % 5 == 0;
        if (Player != null) playerposition = Player.Transform.Position;
        if (ContinueLevel)
        {
            ContinueEntry();
            return;
        }
        laserBeamChangeColor.playerPassfromLaser = false;
        GenerateTrackPlateform.Clear();
        StartRoutine(AwakeLevel());
        Keys.WatchVideoOneTime.Set(0);
    }

    /// <summary>Clears and loads at the end of the first frame, builds at the end of the second.</summary>
    public IEnumerator AwakeLevel()
    {
        yield return Wait.EndOfFrame;
        ClearScene();
        (levelLength, GetObjects) = LevelTable.For(LevelNo);
        if (BallLevel.Fixed is { } fixedLevel)
        {
            levelLength = fixedLevel.pieces.Count;
            GetObjects = fixedLevel.pieces.Count == 0 ? 1 : fixedLevel.pieces.Max() + 1;
        }
        LoadPieceTemplates(GetObjects);
        yield return Wait.EndOfFrame;
        GenerateRandomLevel(levelLength, GetObjects);
    }

    /// <summary>
    /// Makes room for templates "Tumblar/0" up to count − 1, so that list index = piece number. Each is parsed
    /// when the build first asks for it: a layout uses about 25 of the 155, and parsing all of them was most
    /// of a fresh build's time. A missing one leaves a null entry.
    /// </summary>
    void LoadPieceTemplates(int count)
    {
        prefabs.listOfRandomPlatforms.Clear();
        prefabs.listOfRandomPlatforms.AddRange(new SceneObject?[count]);
        pieceAskedFor = new bool[count];
    }

    // Which entries of prefabs.listOfRandomPlatforms have been loaded (a null entry may be a missing template).
    bool[] pieceAskedFor = Array.Empty<bool>();

    /// <summary>Loaded template <paramref name="index"/> ("Tumblar/index"), parsed on first use; null when out of range or missing.</summary>
    SceneObject? PieceTemplateAt(int index)
    {
        if (index < 0 || index >= pieceAskedFor.Length) return null;
        if (pieceAskedFor[index]) return prefabs.listOfRandomPlatforms[index];
        pieceAskedFor[index] = true;
        var template = Templates.Load("Tumblar/" + index.ToString(CultureInfo.InvariantCulture));
        if (template != null && (!TrackGeometry.TryPieceNumber(template.Name, out int n) || n != index))
            Log.Error($"LevelGenerator: template 'Tumblar/{index}' is named '{template.Name}', which does not carry piece number {index}");
        prefabs.listOfRandomPlatforms[index] = template;
        return template;
    }

    public void GenerateRandomLevel(int levelLength, int maxBountry)
    {
        int n = LevelNo;
        int laserSlot = Rng.Range(LaserTrackIndex, LaserTrackIndex + 1);
        if (BallLevel.Fixed is { } fixedLevel)
        {
            // A fixed level's track is part of its scene: nothing is drawn or stored.
            laseradd = false;
            for (int i = 0; i < fixedLevel.pieces.Count; i++)
            {
                int p = fixedLevel.pieces[i];
                GenerateTrackPlateform.Add(p);
                if (p == 0 && !laseradded)
                {
                    laserAddposition = i;
                    laseradded = true;
                }
                Plateform += p.ToString(CultureInfo.InvariantCulture) + "/";
            }
        }
        else if (Keys.LevelLayout[n].Get() == Keys.LayoutIdle)
        {
            // One change on disk: a run killed while the layout is saved leaves the old layout or the new
            // one, never the level marked as drawn over pieces of another layout.
            Preferences.WriteTogether(() => DrawLayout(n, levelLength, maxBountry, laserSlot));
        }
        else
        {
            for (int i = 0; i < levelLength; i++)
            {
                int p = Keys.RandomeLevelPlateform[i].Get();
                GenerateTrackPlateform.Add(p);
                if (laseradd && p == 0)
                {
                    laserAddposition = i;
                    laseradd = false;
                    laseradded = true;
                }
                Plateform += p.ToString(CultureInfo.InvariantCulture) + "/";
            }
        }
        if (laseradded) Log.Info($"LevelGenerator: laser piece at track index {laserAddposition}");
        Log.Info($"LevelGenerator: level {n} layout {Plateform}");
        GenerateStart(level);
        GenerateTrack(level);
        GenerateFinish(level);
    }

    /// <summary>Draws a new layout of <paramref name="levelLength"/> pieces below <paramref name="maxBountry"/> and stores it as level <paramref name="n"/>'s.</summary>
    void DrawLayout(int n, int levelLength, int maxBountry, int laserSlot)
    {
        for (int i = 0; i < levelLength; i++)
        {
            int b = Rng.Range(1, maxBountry);
            if (i == laserSlot && laseradd)
            {
                b = 0;
                laserAddposition = laserSlot;
                laseradd = false;
                laseradded = true;
            }
            int p = PieceNumberAt(b);
            Keys.RandomeLevelPlateform[i].Set(p);
            GenerateTrackPlateform.Add(p);
            Keys.LevelLayout[n].Set(Keys.LayoutPlaying);
            Plateform += p.ToString(CultureInfo.InvariantCulture) + "/";
        }
    }

    /// <summary>The piece number carried by the name of loaded template <paramref name="index"/>; the index itself when that template is missing.</summary>
    int PieceNumberAt(int index)
    {
        var t = PieceTemplateAt(index);
        return t != null && TrackGeometry.TryPieceNumber(t.Name, out int p) ? p : index;
    }

    public void GenerateStart(SceneObject? parent)
    {
        Place(prefabs.emptyPlatform, 0, parent, "empty platform");
        Place(prefabs.startPlatform, 1, parent, "start platform");
    }

    public void GenerateTrack(SceneObject? parent)
    {
        var gc = GameController.Live;
        for (int k = 0; k < GenerateTrackPlateform.Count; k++)
        {
            var template = PieceTemplate(GenerateTrackPlateform[k], "track index " + k);
            if (template == null) continue;
            var placed = Place(template, k + 2, parent, "piece")!;
            placed.Name = k.ToString(CultureInfo.InvariantCulture);
            if (laseradded && k > laserAddposition && gc != null) SwapColours(placed, gc);
        }
    }

    /// <summary>The loaded template of piece <paramref name="piece"/>, or null with an error line: that slot stays empty.</summary>
    SceneObject? PieceTemplate(int piece, string where)
    {
        var template = PieceTemplateAt(piece);
        if (template == null)
            Log.Error($"LevelGenerator: {where} needs piece {piece}, but no template 'Tumblar/{piece}' is loaded; the slot stays empty");
        return template;
    }

    /// <summary>
    /// Beyond the laser the deadly and the harmless materials trade places (by material identity, not colour),
    /// also for the behaviours that recolour the piece while it runs.
    /// </summary>
    public static void SwapColours(SceneObject piece, GameController gc)
    {
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>())
        {
            if (ReferenceEquals(r.Material, gc.defaultMaterial)) r.Material = gc.obstacleMaterial_Change;
            else if (ReferenceEquals(r.Material, gc.obstacleMaterial)) r.Material = gc.defaultMaterial_Change;
        }
        foreach (var s in piece.GetComponentsInChildren<ISwitchesColours>()) s.StandBeyondLaser();
    }

    public void GenerateFinish(SceneObject? parent)
    {
        int l = GenerateTrackPlateform.Count;
        finishPlateform = Place(prefabs.finishPlatform, l + 2, parent, "finish platform");
        if (finishPlateform != null) FinishPlateformPos = finishPlateform.Transform.Position;
        Place(prefabs.emptyPlatform, l + 3, parent, "empty platform");
        Place(prefabs.emptyPlatform, l + 4, parent, "empty platform");
        if (finishPlateform != null) CalculateLevelDistance(finishPlateform);
    }

    SceneObject? Place(SceneObject? template, int slot, SceneObject? parent, string what)
    {
        if (template == null)
        {
            Log.Error($"LevelGenerator on '{Object.Path}': no template for the {what} (prefabs); slot {slot} stays empty");
            return null;
        }
        return SceneObject.Instantiate(template, TrackGeometry.SlotPosition(slot), Quaternion.Identity, parent?.Transform);
    }

    public void CalculateLevelDistance(SceneObject destinationLine)
    {
        float start = startingPoint != null ? startingPoint.Transform.Position.Z : 0f;
        Totaldistance = destinationLine.Transform.Position.Z - start;
        var frame = Slider?.Parent?.GetComponent<RectTransform>();
        slidersize = frame != null ? frame.CanvasRect.Width : 0f;
        int n = LevelNo;
        if (StartLeveltext != null) StartLeveltext.Value = n.ToString(CultureInfo.InvariantCulture);
        if (NextLeveltext != null) NextLeveltext.Value = (n + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Removes a dead ball's fragments and every piece of the previous track.</summary>
    public void ClearScene()
    {
        var fragments = SceneObject.Find("PieceOfPlayer");
        if (fragments != null) SceneObject.Destroy(fragments);
        if (level != null)
            foreach (var child in level.Children.ToArray()) SceneObject.Destroy(child);
        ContinueGenerateTrackPlateform.Clear();
    }
}
