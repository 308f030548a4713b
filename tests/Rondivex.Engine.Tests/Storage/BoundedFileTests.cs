namespace Rondivex.Engine.Tests.Storage;

public class BoundedFileTests
{
    [Fact]
    public void A_regular_file_within_its_limit_is_read_whole()
    {
        using var folder = new TempFolder();
        string path = folder.File("a.txt");
        File.WriteAllText(path, "\uFEFFfirst\nsecond\r\n", new System.Text.UTF8Encoding(false));
        Assert.Equal(new[] { "first", "second" }, BoundedFile.ReadAllLines(path, 100));
        Assert.Equal("first\nsecond\r\n", BoundedFile.ReadAllText(path, 100));
        Assert.Equal(17, BoundedFile.ReadAllBytes(path, 17).Length);
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(folder.File("missing"), 100));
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
        Assert.Contains(kind switch { "pipe" => "named pipe", "endless" => "character device", "large" => "more than the 1048576", _ => "folder" }, unfit.Message);
    }
}
