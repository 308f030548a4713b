/*
 * Checks that BoundedFile reads a regular file up to a given size and refuses what is not one, and
 * that RemoveUnfit clears such entries out of a folder tree. The unfit entries come from
 * HostileFiles, whose kinds feed both the theory and the cleaning test. TempFolder gives each test
 * a folder of its own.
 */
namespace Rondivex.Engine.Tests.Storage;

public class BoundedFileTests
{
    [Fact]
    public void A_regular_file_within_its_limit_is_read_whole()
    {
        using var folder = new TempFolder();
        string path = folder.File("a.txt");
        // The encoding adds no byte order mark of its own, so the one in the text is the only one.
        // It takes 3 bytes and the rest 14, which makes the 17 read below with a limit of exactly
        // 17: the limit is inclusive.
        File.WriteAllText(path, "\uFEFFfirst\nsecond\r\n", new System.Text.UTF8Encoding(false));
        Assert.Equal(new[] { "first", "second" }, BoundedFile.ReadAllLines(path, 100));
        Assert.Equal("first\nsecond\r\n", BoundedFile.ReadAllText(path, 100));
        Assert.Equal(17, BoundedFile.ReadAllBytes(path, 17).Length);
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(folder.File("missing"), 100));
        // A missing parent folder must give the same exception as a missing file, where
        // File.ReadAllBytes would throw DirectoryNotFoundException.
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(folder.File("missing/below"), 100));
    }

    public static IEnumerable<object[]> Kinds() => HostileFiles.Kinds.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void What_is_not_a_regular_file_of_a_fitting_size_is_refused_at_once(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File("window.json");
        HostileFiles.Make(kind, path);

        var e = HostileFiles.Within(() => Record.Exception(() => BoundedFile.ReadAllBytes(path, 1 << 20)), "reading a " + kind, path);

        var unfit = Assert.IsType<UnfitFileException>(e);
        Assert.Contains(path, unfit.Message);
        // The limit passed above is 1 << 20, which is the 1048576 in the message.
        Assert.Contains(kind switch { "pipe" => "named pipe", "endless" => "character device", "large" => "more than the 1048576", _ => "folder" }, unfit.Message);
    }

    [Fact]
    public void A_cache_a_library_reads_itself_keeps_only_its_folders_and_files_of_a_fitting_size()
    {
        using var folder = new TempFolder();
        string sub = Path.Combine(folder.Path, "Sentry", "abc");
        Directory.CreateDirectory(sub);
        File.WriteAllText(Path.Combine(sub, "kept.envelope"), "{}");
        // Folders are left out because the cleaning keeps them. The large file has 4097 bytes, one
        // more than the limit used below.
        foreach (var kind in HostileFiles.Kinds.Where(k => k != "folder")) HostileFiles.Make(kind, Path.Combine(sub, kind + ".envelope"), largeBytes: 4097);
        File.CreateSymbolicLink(Path.Combine(sub, "secret.envelope"), Path.Combine(folder.Path, "Sentry", "..", "..", "outside"));
        // This link leads back to "sub". It has to go while "kept.envelope" behind it stays, so
        // the link is removed and not followed.
        Directory.CreateSymbolicLink(Path.Combine(folder.Path, "elsewhere"), sub);

        Log.ClearMemory();
        int removed = BoundedFile.RemoveUnfit(folder.Path, 4096);

        Assert.Equal(new[] { "kept.envelope" }, Directory.GetFileSystemEntries(sub).Select(Path.GetFileName));
        Assert.Equal(new[] { "Sentry" }, folder.Names());
        // The returned count must match the warnings, one for each entry removed.
        Assert.Equal(removed, Log.Snapshot().Count(l => l.Level == LogLevel.Warning && l.Text.Contains("removed it", StringComparison.Ordinal)));
    }
}
