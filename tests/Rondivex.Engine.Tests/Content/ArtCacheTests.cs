/*
 * Checks the folder that keeps finished sounds and pictures, so that a later start reads them
 * instead of making them again. xUnit builds a new instance for each test, which gives each its
 * own temporary folder, deleted again in Dispose. Some tests go through a catalog with its Cache
 * set and count how often the recipe runs; others call ArtCache directly with a name and a recipe
 * version. A new catalog over the same folder stands for a later start of the program.
 */
namespace Rondivex.Engine.Tests.Content;

public sealed class ArtCacheTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("rondivex-artcache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A sine wave rather than silence, so that samples read back in the wrong place show up in a
    /// comparison.
    /// </summary>
    static float[] Tone(int n) => Enumerable.Range(0, n).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();

    [Fact]
    public void A_clip_is_made_once_then_read_back_from_the_folder_at_a_later_start()
    {
        int made = 0;
        // Longer than the read buffer several times over, ending in part of one, as a music track does.
        float[] Recipe() { made++; return Tone(100_003); }
        // Each call makes a new catalog and cache, so what passes from one start to the next has
        // to go through the folder.
        ClipCatalog Start() => new ClipCatalog { Cache = new ArtCache(folder) }.Add("Beep", Recipe);

        var first = Start().Find("Beep")!.Samples;
        var later = Start().Find("Beep")!.Samples;

        Assert.Equal(1, made);
        Assert.Equal(first.Length, later.Length);
        // Kept as the 16-bit sound a device plays: equal to within one step.
        for (int i = 0; i < first.Length; i++) Assert.Equal(first[i], later[i], 1f / 32767f);
    }

    [Fact]
    public void A_picture_is_painted_once_and_tinted_copies_share_the_saved_picture()
    {
        int painted = 0;
        // Painted white so that a tint comes out as its own colour: "#ff0000" gives 255, 0, 0.
        PictureCatalog Start() => new PictureCatalog { Cache = new ArtCache(folder) }.Add("dot", 8, 4, c => { painted++; c.Fill(_ => -1000f, Color.White); }, border: 1);

        var plain = Start().Create("dot")!.Paint()!;
        // The part after # is a tint and not another picture: the saved "dot" is read, with its
        // size and border, and the painter does not run again.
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
        cache.SaveSamples("Beep", "v1", 1000, Tone(10));
        // Takes the place of v1 under the same name: v1 then loads as null, while v2 gives its 20
        // samples.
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
    public void A_damaged_file_is_reported_and_the_art_is_made_again(string damage)
    {
        var cache = new ArtCache(folder);
        cache.SaveSamples("Beep", "v1", 1000, Tone(100));
        cache.SavePicture("dot", "v1", new SpritePicture(2, 2, new byte[16]));
        foreach (var file in Directory.GetFiles(folder))
        {
            var bytes = File.ReadAllBytes(file);
            // "truncated" loses its last 3 bytes, "foreign" keeps its length but has every byte
            // changed, and the last arm serves "empty".
            File.WriteAllBytes(file, damage switch
            {
                "truncated" => bytes[..(bytes.Length - 3)],
                "foreign" => bytes.Select(b => (byte)(b ^ 0x5a)).ToArray(),
                _ => Array.Empty<byte>(),
            });
        }
        // Counted before and after, so that lines already in the log do not matter.
        int Reports() => Log.Snapshot().Count(l => l.Text.Contains("art cache:") && l.Text.Contains("damaged"));
        int before = Reports();

        Assert.Null(cache.LoadSamples("Beep", "v1", 1000));
        Assert.Null(cache.LoadPicture("dot", "v1"));
        // Empty files are as damaged as the others: one line each, naming what.
        Assert.Equal(before + 2, Reports());

        int made = 0;
        // The damaged sound loads as null, which sends the catalog to the recipe, once.
        var catalog = new ClipCatalog { Cache = cache }.Add("Beep", () => { made++; return Tone(100); });
        Assert.Equal(100, catalog.Find("Beep")!.Samples.Length);
        Assert.Equal(1, made);
    }

    [Fact]
    public void Names_become_plain_file_names_inside_the_folder()
    {
        var cache = new ArtCache(folder);
        cache.SaveSamples("../../escape/Beep", "v1", 1000, Tone(10));
        // One file and no subfolder: the slashes and dots of the name made no path, yet the same
        // name finds the sound again.
        Assert.Single(Directory.GetFiles(folder));
        Assert.Empty(Directory.GetDirectories(folder));
        Assert.Equal(10, cache.LoadSamples("../../escape/Beep", "v1", 1000)!.Length);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_saving()
    {
        // A plain file stands where the cache folder should be, so nothing can be stored beneath
        // it. The catalog must still hand out what the recipe made.
        string file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "");
        int made = 0;
        var catalog = new ClipCatalog { Cache = new ArtCache(file) }.Add("Beep", () => { made++; return Tone(10); });
        Assert.Equal(10, catalog.Find("Beep")!.Samples.Length);
        Assert.Equal(1, made);
    }
}
