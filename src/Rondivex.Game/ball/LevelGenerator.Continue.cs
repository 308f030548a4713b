using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The rebuild after a continue: the same level from the piece the ball died on, with the fresh build's
/// pieces, numbering, colours and laser state. It runs entirely at creation, so the track exists from the first frame.
/// </summary>
public sealed partial class LevelGenerator
{
    /// <summary>Asks for a continue: the next load of the scene rebuilds from the death position.</summary>
    public void ContinueBtn()
    {
        ContinueLevel = true;
        Scenes.Load(Scenes.ActiveName);
    }

    void ContinueEntry()
    {
        LoadPieceTemplates(GetObjects);
        Continue();
        var fill = Slider?.GetComponent<RectTransform>();
        if (fill != null && Totaldistance != 0f)
            fill.AnchoredPosition = fill.AnchoredPosition with { X = -(slidersize * Previousdistance / Totaldistance) };
        int n = LevelNo;
        if (StartLeveltext != null) StartLeveltext.Value = n.ToString(CultureInfo.InvariantCulture);
        if (NextLeveltext != null) NextLeveltext.Value = (n + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void Continue()
    {
        ClearScene();
        int d = Math.Max(0, PlayerdeadPlateformNumber);
        for (int i = d; i < GenerateTrackPlateform.Count; i++)
        {
            int piece = GenerateTrackPlateform[i];
            ContinueGenerateTrackPlateform.Add(piece);
            if (laseradd && piece == 0)
            {
                laseradd = false;
                laseradded = true;
                laserAddposition = i - d;
            }
        }
        Log.Info($"LevelGenerator: continue from track index {d}, {ContinueGenerateTrackPlateform.Count} pieces left");
        GenerateStartContinue(level);
        GenerateTrackContinue(level);
        GenerateFinishContinue(level);
    }

    public void GenerateStartContinue(SceneObject? parent)
    {
        Place(prefabs.emptyPlatform, 0, parent, "empty platform");
        Place(prefabs.startPlatform, 1, parent, "start platform");
        var section = Place(prefabs.ContinuePlateform, 2, parent, "continue platform");
        if (section != null && laserBeamChangeColor.playerPassfromLaser && GameController.Live is { } gc)
            SwapColours(section, gc);
    }

    public void GenerateTrackContinue(SceneObject? parent)
    {
        int d = Math.Max(0, PlayerdeadPlateformNumber);
        var gc = GameController.Live;
        for (int j = 0; j < ContinueGenerateTrackPlateform.Count; j++)
        {
            var template = PieceTemplate(ContinueGenerateTrackPlateform[j], "rebuilt index " + j);
            if (template == null) continue;
            var placed = Place(template, j + 3, parent, "piece")!;
            placed.Name = (d + j).ToString(CultureInfo.InvariantCulture);
            if (gc == null) continue;
            // Swapping is idempotent, so a piece both behind a passed laser and beyond one ahead is swapped once.
            if (laserBeamChangeColor.playerPassfromLaser) SwapColours(placed, gc);
            if (laseradded && laserAddposition < j) SwapColours(placed, gc);
        }
    }

    public void GenerateFinishContinue(SceneObject? parent)
    {
        int n = ContinueGenerateTrackPlateform.Count;
        finishPlateform = Place(prefabs.finishPlatform, n + 3, parent, "finish platform");
        Place(prefabs.emptyPlatform, n + 4, parent, "empty platform");
        Place(prefabs.emptyPlatform, n + 5, parent, "empty platform");
    }
}
