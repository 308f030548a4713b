using System.Globalization;
using System.Text.RegularExpressions;

namespace Rondivex.Desktop.Tests;

/// <summary>
/// A steady frame in the window allocates nothing and nothing makes the collector run: the renderer's lists are
/// sized from everything the scene holds before meshes come into view, framed pictures are drawn without new
/// arrays, and the hidden panel's pictures are painted ahead without garbage. A byte count, not a time.
/// </summary>
public partial class WindowAllocationTests
{
    [GeneratedRegex(@"allocation: ([0-9.]+) bytes a frame over frames \d+-\d+, (\d+) collections")]
    private static partial Regex Figures();

    [DisplayFact]
    public void Frames_that_bring_meshes_into_view_under_a_framed_panel_allocate_nothing_and_collect_nothing()
    {
        // 630 boxes, all but 30 hidden after the first frame and one shown again a frame, as culling does on a track.
        // The count runs over 600 frames of reveals: work finished once by a worker (a picture or a font size the
        // frame then takes over, a few kilobytes) may land in any frame on a busy machine, and over 600 frames it
        // cannot pass for garbage made in every frame, which is what this holds at zero.
        var (code, output) = SceneHostProcess.Run(new[] { "--scene", "reveal", "--count", "630", "--allocation", "60,660" });
        Assert.True(code == 0, $"exit code {code}: {output}");
        var m = Figures().Match(output);
        Assert.True(m.Success, output);
        double bytes = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int collections = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(bytes <= 64, $"{bytes} bytes a frame (64 or fewer count as none): {output}");
        Assert.True(collections == 0, $"{collections} collections while meshes came into view: {output}");
    }
}
