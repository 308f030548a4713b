/*
 * Runs the art cache against a real temporary folder: samples and pictures are saved, read back,
 * damaged, swapped or blocked, and the tests look at what the loads return. xUnit builds a new
 * instance of the class for each test case, so folder is fresh each time and Dispose deletes it
 * with its contents. Some tests call ArtCache directly with a name and a version. Others go
 * through ClipCatalog or PictureCatalog, where a counter inside the recipe tells whether the art
 * was made or came from disk.
 */
namespace Rondivex.Engine.Tests.Content;

public sealed class ArtCacheTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("rondivex-artcache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Gives n samples of a sine scaled to 0.8, so they stay inside -1 to 1 and neighbours differ:
    /// a shifted read would not compare equal.
    /// </summary>
    static float[] Tone(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();

    [Fact]
    public void A_clip_is_made_once_then_read_back_from_the_folder_at_a_later_start()
    {
        int made = 0;
        // Longer than the read buffer several times over, ending in part of one, as a music track does.
        float[] Recipe() { made++; return Tone(100_003); }
        // Each call builds a new catalog and a new cache over the same folder, as a new start of
        // the program would, so made counts recipe runs across both starts.
        ClipCatalog Start() => new ClipCatalog { Cache = new ArtCache(folder) }.Add("Beep", Recipe);

        var first = Start().Find("Beep")!.Samples;
        var later = Start().Find("Beep")!.Samples;

        Assert.Equal(1, made);
        // Must come before the loop, which indexes later by the length of first; a lost last part
        // of a buffer would show here.
        Assert.Equal(first.Length, later.Length);
        // Kept as the 16-bit sound a device plays: equal to within one step.
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], later[i], 1f / 32767f);
    }

    [Fact]
    public void A_picture_is_painted_once_and_tinted_copies_share_the_saved_picture()
    {
        int painted = 0;
        // A distance of -1000 at every point lies deep inside the shape, so the picture comes out
        // solid white up to its edges.
        PictureCatalog Start() => new PictureCatalog { Cache = new ArtCache(folder) }.Add("dot", 8, 4, c => { painted++; c.Fill(_ => -1000f, Color.White); }, border: 1);

        var plain = Start().Create("dot")!.Paint()!;
        // The part after # is a tint: white times ff0000 gives 255, 0, 0, while size and border
        // come through unchanged.
        var red = Start().Create("dot#ff0000")!.Paint()!;

        Assert.Equal(1, painted);
        Assert.Equal((8, 4, 1), (red.Width, red.Height, red.BorderLeft));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, plain.Rgba[..4]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, red.Rgba[..4]);
    }

    [Fact]
    public void A_new_recipe_version_is_made_afresh_and_the_old_file_goes()
    {
        var cache = new ArtCache(folder);
        // The lengths 10, 20 and 30 differ so that a count alone tells which save a load was
        // answered from.
        cache.SaveSamples("Beep", "v1", 1000, Tone(10));
        cache.SaveSamples("Beep", "v2", 1000, Tone(20));
        cache.SaveSamples("BeepLong", "v1", 1000, Tone(30));

        Assert.Null(cache.LoadSamples("Beep", "v1", 1000));
        Assert.Equal(20, cache.LoadSamples("Beep", "v2", 1000)!.Length);
        // Another sound whose name merely starts the same way keeps its file.
        Assert.Equal(30, cache.LoadSamples("BeepLong", "v1", 1000)!.Length);
        Assert.Null(cache.LoadSamples("Beep", "v2", 2000)); // saved at another rate: not this sound
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("foreign")]
    [InlineData("empty")]
    [InlineData("one byte changed")]
    public void A_damaged_file_is_reported_and_the_art_is_made_again(string damage)
    {
        var cache = new ArtCache(folder);
        cache.SaveSamples("Beep", "v1", 1000, Tone(100));
        cache.SavePicture("dot", "v1", new SpritePicture(2, 2, new byte[16]));
        foreach (var file in Directory.GetFiles(folder))
        {
            var bytes = File.ReadAllBytes(file);
            // "foreign" and "one byte changed" keep the file's length, so a size check could not
            // notice them; the latter flips a single bit, five bytes from the end. The last arm
            // serves "empty".
            File.WriteAllBytes(file, damage switch
            {
                "truncated" => bytes[..(bytes.Length - 3)],
                "foreign" => bytes.Select(b => (byte)(b ^ 0x5a)).ToArray(),
                "one byte changed" => bytes.Select((b, i) => i == bytes.Length - 5 ? (byte)(b ^ 1) : b).ToArray(),
                _ => Array.Empty<byte>(),
            });
        }
        int Reports() => Log.Snapshot().Count(l => l.Text.Contains("art cache:") && l.Text.Contains("damaged"));
        // Reports are compared as a difference, so lines already in the log do not count.
        int before = Reports();

        Assert.Null(cache.LoadSamples("Beep", "v1", 1000));
        Assert.Null(cache.LoadPicture("dot", "v1"));
        // Empty files are as damaged as the others: one line each, naming what.
        Assert.Equal(before + 2, Reports());

        int made = 0;
        // The catalog answers the unusable file by running the recipe, so the caller still gets
        // its 100 samples.
        var catalog = new ClipCatalog { Cache = cache }.Add("Beep", () => { made++; return Tone(100); });
        Assert.Equal(100, catalog.Find("Beep")!.Samples.Length);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Two_files_of_one_size_swapped_are_both_made_again()
    {
        var cache = new ArtCache(folder);
        cache.SaveSamples("Beep", "v1", 1000, Tone(50));
        // Negated samples give a file of the same size with other contents, so length cannot tell
        // the two sounds apart.
        cache.SaveSamples("Boop", "v1", 1000, Tone(50).Select(x => -x).ToArray());
        cache.SavePicture("dot", "v1", new SpritePicture(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()));
        cache.SavePicture("hole", "v1", new SpritePicture(2, 2, new byte[16]));
        // The swap goes through a third name because File.Move throws when the target exists.
        foreach (var (a, b) in new[] { ("Beep.v1.pcm", "Boop.v1.pcm"), ("dot.v1.rgba", "hole.v1.rgba") })
        {
            File.Move(Path.Combine(folder, a), Path.Combine(folder, "swap"));
            File.Move(Path.Combine(folder, b), Path.Combine(folder, a));
            File.Move(Path.Combine(folder, "swap"), Path.Combine(folder, b));
        }

        // The bytes of each file are intact and just sit under the wrong name, so a load must also
        // tie the contents to the name asked for.
        Assert.Null(cache.LoadSamples("Beep", "v1", 1000));
        Assert.Null(cache.LoadSamples("Boop", "v1", 1000));
        Assert.Null(cache.LoadPicture("dot", "v1"));
        Assert.Null(cache.LoadPicture("hole", "v1"));
    }

    /// <summary>
    /// MemberData wants one object array per test case, so each kind is wrapped as a single
    /// argument.
    /// </summary>
    public static IEnumerable<object[]> Hostile() => HostileFiles.Kinds.Select(k => new object[] { k });

    /// <summary>A start used to wait for ever on a named pipe under a saved sound's name.</summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void What_is_not_a_saved_file_under_its_name_is_reported_and_replaced_by_one_made_again(string kind)
    {
        string sound = Path.Combine(folder, "Beep.v1.pcm"), picture = Path.Combine(folder, "dot.v1.rgba");
        HostileFiles.Make(kind, sound, ArtCache.MaxFileBytes + 1);
        HostileFiles.Make(kind, picture, ArtCache.MaxFileBytes + 1);
        var cache = new ArtCache(folder);

        Assert.Null(HostileFiles.Within(() => cache.LoadSamples("Beep", "v1", 1000), "reading a saved sound from a " + kind, sound));
        Assert.Null(HostileFiles.Within(() => cache.LoadPicture("dot", "v1"), "reading a saved picture from a " + kind, picture));
        // The full paths are looked for, so a report that gives just the art's name would fail.
        Assert.True(Log.Contains(sound) && Log.Contains(picture));

        if (kind == "folder") return; // a folder in the way stays there; the art is made at every start
        cache.SaveSamples("Beep", "v1", 1000, Tone(10));
        Assert.Equal(10, cache.LoadSamples("Beep", "v1", 1000)!.Length);
    }

    [Fact]
    public void Names_become_plain_file_names_inside_the_folder()
    {
        var cache = new ArtCache(folder);
        // The dots and slashes must not act as a path: one file appears directly in the folder,
        // and the same name still finds it.
        cache.SaveSamples("../../escape/Beep", "v1", 1000, Tone(10));
        Assert.Single(Directory.GetFiles(folder));
        Assert.Empty(Directory.GetDirectories(folder));
        Assert.Equal(10, cache.LoadSamples("../../escape/Beep", "v1", 1000)!.Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_saving()
    {
        // A plain file stands where the cache expects its folder, so nothing can be saved beneath
        // it; the catalog must still deliver the sound.
        string file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "");
        int made = 0;
        var catalog = new ClipCatalog { Cache = new ArtCache(file) }.Add("Beep", () => { made++; return Tone(10); });
        Assert.Equal(10, catalog.Find("Beep")!.Samples.Length);
        Assert.Equal(1, made);
    }
}
