/*
 * Checks how a saved window place is fitted to the monitors present, written to disk and read
 * back. The fitting cases only compare rectangles, while the file cases work in a temporary folder
 * that a finally block deletes. Loading in this process reports a refused file in two ways, a null
 * result and a line in the shared log, so the log is cleared just before such a load. The last
 * test starts a child process with a window and judges it by exit code, output and the file it
 * leaves.
 */
using Rondivex.Engine;
using Rondivex.Engine.Tests;

namespace Rondivex.Desktop.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// The monitors meet at x = 1920 and differ in both width and height, so the expected numbers
    /// show which one a place was fitted to.
    /// </summary>
    static readonly ScreenRect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// A row is a label for the failure message, the saved place, the monitors and the place
    /// expected with a least size of 180 × 320. With the right monitor gone, x = 2000 becomes 1920
    /// − 540 = 1380, the last position where the full width still fits. A y of int.MaxValue becomes
    /// 1080 − 960 = 120; such extremes also catch arithmetic like x + width overflowing.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "on the left monitor: kept", new WindowPlacement(100, 50, 540, 960, false), new[] { Left, Right }, new WindowPlacement(100, 50, 540, 960, false) },
        new object[] { "on the right monitor: kept", new WindowPlacement(2000, 20, 540, 960, true), new[] { Left, Right }, new WindowPlacement(2000, 20, 540, 960, true) },
        new object[] { "right monitor unplugged: moved onto the left one", new WindowPlacement(2000, 20, 540, 960, false), new[] { Left }, new WindowPlacement(1380, 20, 540, 960, false) },
        new object[] { "taller than the monitor: shrunk and moved up", new WindowPlacement(10, 400, 540, 1400, false), new[] { Left }, new WindowPlacement(10, 0, 540, 1080, false) },
        new object[] { "far off above and left: brought to the corner", new WindowPlacement(-5000, -3000, 540, 960, false), new[] { Left, Right }, new WindowPlacement(0, 0, 540, 960, false) },
        new object[] { "smaller than the least window: grown", new WindowPlacement(10, 10, 20, 30, false), new[] { Left }, new WindowPlacement(10, 10, 180, 320, false) },
        new object[] { "at the far ends of the number range: on the nearest monitor", new WindowPlacement(int.MinValue, int.MaxValue, 540, 960, false), new[] { Left, Right }, new WindowPlacement(0, 120, 540, 960, false) },
        new object[] { "as large as a size can be: the whole monitor", new WindowPlacement(int.MaxValue, 0, int.MaxValue, int.MaxValue, false), new[] { Right, Left }, new WindowPlacement(1920, 0, 1280, 1024, false) },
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
            // A missing file gives null, just as an unreadable one does.
            Assert.Null(WindowPlacement.Load(path));
            var place = new WindowPlacement(12, 34, 600, 900, true);
            place.Save(path);
            Assert.Equal(place, WindowPlacement.Load(path));
            // The file must be readable and writable by its owner alone. Windows is left out
            // because GetUnixFileMode is not supported there.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            // The JSON breaks off after a key, as a half-finished write would leave it.
            File.WriteAllText(path, "{\"x\": 12, \"y\":");
            // Clearing first means the line found below can only come from this load.
            Log.ClearMemory();
            Assert.Null(WindowPlacement.Load(path));
            Assert.True(Log.Contains(path) && Log.Contains("cannot be read"));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Mixes kinds of bad file with JSON that parses but holds unusable numbers: a width of 32768,
    /// a height of int.MaxValue, and 1e99, which fits no integer.
    /// </summary>
    public static IEnumerable<object[]> Unfit() => HostileFiles.Kinds.Concat(new[]
    {
        "{\"x\": 0, \"y\": 0, \"width\": 32768, \"height\": 600, \"fullscreen\": false}",
        "{\"x\": 0, \"y\": 0, \"width\": 800, \"height\": 2147483647, \"fullscreen\": true}",
        "{\"x\": 1e99, \"y\": 0, \"width\": 800, \"height\": 600, \"fullscreen\": true}",
    }).Select(t => new object[] { t });

    /// <summary>Whatever is under the file's name, the window opens at its default place, with one line naming the file.</summary>
    [Theory]
    [MemberData(nameof(Unfit))]
    public void A_file_that_is_not_a_saved_place_is_one_line_and_the_default_place(string what)
    {
        var dir = Directory.CreateTempSubdirectory("rondivex-window-");
        try
        {
            var path = Path.Combine(dir.FullName, WindowPlacement.FileName);
            // A leading brace marks literal file content; anything else is taken as the name of a
            // kind to make, so a kind's name must not begin with one.
            if (what.StartsWith('{')) File.WriteAllText(path, what);
            else HostileFiles.Make(what, path, largeBytes: 1 << 30);
            Log.ClearMemory();
            Assert.Null(HostileFiles.Within(() => WindowPlacement.Load(path), "reading the saved place from a " + what, path));
            // Exactly one line may both name the path and say it cannot be read, so a report
            // repeated for the same file fails too.
            Assert.Single(Log.Snapshot(), l => l.Text.Contains(path, StringComparison.Ordinal) && l.Text.Contains("cannot be read", StringComparison.Ordinal));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>A saved size no display takes used to reach the window before it was fitted, and the window's start failed.</summary>
    [DisplayFact]
    public void A_window_whose_saved_size_no_display_takes_opens_at_its_default_place_and_saves_a_good_one()
    {
        var dir = Directory.CreateTempSubdirectory("rondivex-window-");
        try
        {
            var path = Path.Combine(dir.FullName, WindowPlacement.FileName);
            File.WriteAllText(path, "{\"x\": 2147483647, \"y\": -2147483648, \"width\": 40000, \"height\": 40000, \"fullscreen\": false}");
            var (code, output) = SceneHostProcess.Run(new[] { "--scene", "boxes", "--count", "4", "--placement", path, "--screenshot", Path.Combine(dir.FullName, "shot.png"), "--frames", "2" });
            Assert.True(code == 0, $"exit code {code}: {output}");
            Assert.Contains("cannot be read", output);
            // The content written above loads as null, so a non-null place shows that the child
            // replaced the file.
            var saved = WindowPlacement.Load(path);
            Assert.NotNull(saved);
            Assert.True(saved.Width <= 1280 && saved.Height <= 1024, "saved " + saved);
        }
        finally { dir.Delete(recursive: true); }
    }
}
