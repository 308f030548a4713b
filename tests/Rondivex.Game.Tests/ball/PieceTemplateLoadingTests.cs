/*
 * Checks which piece templates a track build parses and places, using the content system's count
 * of parsed files and the template path each placed piece remembers. One test lets level 301 draw
 * its own layout and then replays it; the other stores a layout with bad entries beforehand and
 * reads the log for what was reported.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests;

/// <summary>The track parses a piece template when the build first uses it, not every template of the level.</summary>
public class PieceTemplateLoadingTests
{
    /// <summary>
    /// The paths come in child order, so comparing them with a layout checks the order along the
    /// track too.
    /// </summary>
    static List<string?> PlacedTemplates() =>
        LevelGenerator.instance!.level!.Children
            .Where(c => int.TryParse(c.Name, out _))
            .Select(c => c.SourceTemplate?.ContentPath)
            .ToList();

    [Fact]
    public void A_fresh_build_parses_only_the_pieces_of_its_layout_and_places_each_from_its_own_template()
    {
        var host = GameRun.Start();
        Keys.LevelNo.Set(301);
        host.LoadScene("TumblarScene");
        // Counted after the scene load but before the build frames, so files parsed by the scene
        // itself stay out of the sum.
        int parsedWithScene = host.Runtime.Content.FilesParsed;
        host.Frames(3);

        var layout = LevelGenerator.GenerateTrackPlateform;
        Assert.Equal(25, layout.Count);
        Assert.Equal(155, LevelGenerator.GetObjects);
        // A piece drawn for several slots is parsed once, hence the distinct count.
        Assert.Equal(parsedWithScene + layout.Distinct().Count(), host.Runtime.Content.FilesParsed);
        Assert.Equal(layout.Select(p => "Tumblar/" + p), PlacedTemplates());
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("emplate", StringComparison.Ordinal));

        // A replay in the same run parses nothing again.
        host.LoadScene("TumblarScene");
        int parsedBeforeReplay = host.Runtime.Content.FilesParsed;
        host.Frames(3);
        Assert.Equal(parsedBeforeReplay, host.Runtime.Content.FilesParsed);
        Assert.Equal(layout.Select(p => "Tumblar/" + p), PlacedTemplates());
    }

    [Fact]
    public void A_stored_layout_naming_a_missing_or_misnamed_piece_says_which_and_builds_the_rest()
    {
        var host = GameRun.Start(addContent: c => c.AddText("Templates/Tumblar/7.json", """{"name":"Plateform8"}"""));
        Keys.LevelNo.Set(40);
        // Eleven entries, the track length of level 40. 999 and -1 have no template, 7 is the
        // misnamed one, and 3 appears twice.
        var stored = new[] { 3, 7, 999, 12, -1, 3, 20, 21, 22, 23, 24 };
        Preferences.WriteTogether(() =>
        {
            for (int i = 0; i < stored.Length; i++) Keys.RandomeLevelPlateform[i].Set(stored[i]);
            // This mark makes the build read the stored layout back instead of drawing a new one.
            Keys.LevelLayout[40].Set(Keys.LayoutPlaying);
        });
        var (length, _) = LevelTable.For(40);
        Assert.Equal(stored.Length, length);
        host.LoadScene("TumblarScene");
        host.Frames(3);

        Assert.NotNull(LevelGenerator.instance!.finishPlateform);
        Assert.True(Log.Contains("template 'Tumblar/7' is named 'Plateform8', which does not carry piece number 7"));
        Assert.True(Log.Contains("track index 2 needs piece 999, but no template 'Tumblar/999' is loaded; the slot stays empty"));
        Assert.True(Log.Contains("track index 4 needs piece -1, but no template 'Tumblar/-1' is loaded; the slot stays empty"));
        // Nine pieces remain. Piece 7 is still placed despite its wrong name; only 999 and -1
        // leave gaps.
        var expected = stored.Where(p => p is >= 0 and < 999).Select(p => "Tumblar/" + p);
        Assert.Equal(expected, PlacedTemplates());
    }
}
