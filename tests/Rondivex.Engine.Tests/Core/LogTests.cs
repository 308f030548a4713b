/*
 * Checks that the log neither floods nor grows without limit. One test lets a component fail in
 * each of 1200 frames and reads both the lines in memory and the file, another shows which lines
 * are left unfolded, and the last writes past the size limit to force rotation. The log is static,
 * so tests that open a file close it in a finally block.
 */
using Rondivex.Engine.Tests.Storage;

namespace Rondivex.Engine.Tests.Core;

/// <summary>The log stays readable and bounded when something fails every frame for hours.</summary>
public class LogTests
{
    sealed class FailsEveryFrame : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("particle system asks for 10000000000 particles");
    }

    [Fact]
    public void An_error_repeated_every_frame_is_written_once_then_counted()
    {
        using var folder = new TempFolder();
        string path = folder.File("rondivex.log");
        var w = new TestWorld();
        Log.OpenFile(path);
        try
        {
            SceneObject.Spawn("Broken").AddComponent<FailsEveryFrame>();
            // 1200 is deliberately not a power of ten: counts appear at 10, 100 and 1000, and the
            // last one shows that the remaining repeats are reported too.
            w.Host.Frames(1200);
        }
        finally
        {
            Log.CloseFile();
        }

        var lines = Log.Snapshot().Where(l => l.Text.Contains("10000000000 particles")).ToArray();
        Assert.All(lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains("   at ", lines[0].Text); // the first one in full, with where it failed
        // Each text is cut at its first closing bracket, which is then put back, so just the
        // leading count is compared.
        Assert.Equal(
            new[] { "(repeated 10 times so far)", "(repeated 100 times so far)", "(repeated 1000 times so far)", "(repeated 1200 times so far)" },
            lines.Skip(1).Select(l => l.Text[..l.Text.IndexOf(')', StringComparison.Ordinal)] + ")"));
        Assert.DoesNotContain(lines.Skip(1), l => l.Text.Contains("   at ", StringComparison.Ordinal));
        string written = File.ReadAllText(path);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(written, "at [^ ]*FailsEveryFrame.OnUpdate"));
        Assert.Contains("(repeated 1200 times so far)", written);
    }

    [Fact]
    public void Lines_that_differ_are_all_written_and_infos_are_never_folded()
    {
        Log.ClearMemory();
        // These two differ by a single digit, and that is enough to keep them apart; the infos
        // below are identical and still both stay.
        Log.Warning("piece 3 is missing");
        Log.Warning("piece 4 is missing");
        Log.Info("interstitial loaded");
        Log.Info("interstitial loaded");
        Assert.Equal(new[] { "piece 3 is missing", "piece 4 is missing", "interstitial loaded", "interstitial loaded" }, Log.Snapshot().Select(l => l.Text));
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_limit_and_stays_private()
    {
        using var folder = new TempFolder();
        string path = folder.File("rondivex.log");
        // The limit is shared by the whole process, so it is put back afterwards or later tests
        // would rotate at 4096 bytes.
        long limit = Log.FileSizeLimit;
        Log.FileSizeLimit = 4096;
        Log.OpenFile(path);
        try
        {
            for (int i = 0; i < 2000; i++) Log.Info($"frame {i}: a line of about forty bytes");
        }
        finally
        {
            Log.CloseFile();
            Log.FileSizeLimit = limit;
        }

        Assert.Equal(new[] { "rondivex.log", "rondivex.log.1" }, folder.Names());
        // The line that reaches the limit is still written whole, so a file may pass 4096 bytes by
        // up to one line; 100 bytes leaves room for that.
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + 100);
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 4096 + 100);
        Assert.Contains("frame 1999:", File.ReadAllText(path));
        // Unix file modes cannot be read on Windows, where the call throws.
        if (!OperatingSystem.IsWindows())
            foreach (string f in new[] { path, path + ".1" }) Assert.Equal(PrivateFiles.FileMode, File.GetUnixFileMode(f));
    }
}
