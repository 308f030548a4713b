/*
 * Checks how a saved window place is fitted to the monitors present, and how it is written to disk
 * and read back. The fitting cases are rows of description, saved place, monitors and expected
 * place, run through FitTo with a least size of 180 × 320. The file test works in a temporary
 * folder and depends on its order: no file yet, a good file, then broken text at the same path.
 */
using Rondivex.Engine;

namespace Rondivex.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// Right begins at x 1920, where Left ends, and is the shorter of the two.
    /// </summary>
    static readonly ScreenRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// With Left alone, a window 540 wide saved at x 2000 goes to 1920 - 540 = 1380, the furthest
    /// right it fits.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "on the left monitor: kept", new WindowPlacement(100, 50, 540, 960, false), new[] { Left, Right }, new WindowPlacement(100, 50, 540, 960, false) },
        new object[] { "on the right monitor: kept", new WindowPlacement(2000, 20, 540, 960, true), new[] { Left, Right }, new WindowPlacement(2000, 20, 540, 960, true) },
        new object[] { "right monitor unplugged: moved onto the left one", new WindowPlacement(2000, 20, 540, 960, false), new[] { Left }, new WindowPlacement(1380, 20, 540, 960, false) },
        new object[] { "taller than the monitor: shrunk and moved up", new WindowPlacement(10, 400, 540, 1400, false), new[] { Left }, new WindowPlacement(10, 0, 540, 1080, false) },
        new object[] { "far off above and left: brought to the corner", new WindowPlacement(-5000, -3000, 540, 960, false), new[] { Left, Right }, new WindowPlacement(0, 0, 540, 960, false) },
        new object[] { "smaller than the least window: grown", new WindowPlacement(10, 10, 20, 30, false), new[] { Left }, new WindowPlacement(10, 10, 180, 320, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_place_is_fitted_to_the_monitors_present(string what, WindowPlacement saved, ScreenRect[] monitors, WindowPlacement expected) =>
        Assert.True(expected == saved.FitTo(monitors, 180, 320), what + ": got " + saved.FitTo(monitors, 180, 320));

    [Fact]
    public void The_place_survives_a_save_and_a_broken_file_is_reported_and_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("rondivex-window-");
        try
        {
            var path = Path.Combine(dir.FullName, WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(path));
            var place = new WindowPlacement(12, 34, 600, 900, true);
            place.Save(path);
            Assert.Equal(place, WindowPlacement.Load(path));
            // Windows has no Unix file modes and the call throws there; elsewhere the owner alone
            // may read and write the file.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            File.WriteAllText(path, "{\"x\": 12, \"y\":");
            // Emptied so that an earlier line cannot satisfy the check below.
            Log.ClearMemory();
            Assert.Null(WindowPlacement.Load(path));
            Assert.True(Log.Contains(path) && Log.Contains("cannot be read"));
        }
        finally { dir.Delete(recursive: true); }
    }
}
