using System.Buffers;
using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Rondivex.Engine;

/// <summary>
/// Painted pictures and synthesised sounds kept in a folder between runs, so a start reads them instead of
/// making them again. Each entry is keyed by its name and by the version of its recipe: the build identity
/// of the code that holds the recipe, which changes whenever that code changes, so an edited recipe is
/// made afresh and its old file removed. Each file carries a checksum of its name, version, head and
/// contents: a file damaged on disk, or one put under another entry's name, is made again like a missing
/// one. Only regular files of a bounded size are read; a folder that cannot be written only costs the
/// saving, with one log line.
/// </summary>
public sealed class ArtCache
{
    /// <summary>Bumped when the layout of the files below changes.</summary>
    const int FormatVersion = 2;
    const uint SoundMagic = 0x444E5352, PictureMagic = 0x43495052; // "RSND", "RPIC"
    const int SoundHead = 12, PictureHead = 28, Checksum = 32;

    /// <summary>The largest file read back: several times the longest music track or the largest picture.</summary>
    public const long MaxFileBytes = 64L << 20;

    readonly string folder;
    bool warned;

    public ArtCache(string folder) => this.folder = folder;

    public string Folder => folder;

    /// <summary>The version of a recipe: its code's build identity.</summary>
    public static string VersionOf(Delegate recipe) => VersionOf(recipe.Method.Module);

    public static string VersionOf(Module module) => module.ModuleVersionId.ToString("N")[..12] + "-" + FormatVersion;

    /// <summary>Samples saved for <paramref name="name"/> under <paramref name="version"/>, or null.</summary>
    /// <remarks>
    /// Read through a small pooled buffer straight into the samples: a track is megabytes, read while a level
    /// starts, and a copy of the whole file to throw away would set off a collection in it.
    /// </remarks>
    public float[]? LoadSamples(string name, string version, int sampleRate)
    {
        string path = PathFor(name, version, "pcm");
        try
        {
            Span<byte> head = stackalloc byte[SoundHead + Checksum];
            using var file = OpenWithHead(path, head, out bool complete);
            if (file == null) return null;
            if (!complete || BinaryPrimitives.ReadUInt32LittleEndian(head) != SoundMagic
                || BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != sampleRate) return Damaged(name);
            int count = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
            if (count < 0 || file.Length != SoundHead + Checksum + 2L * count) return Damaged(name);
            using var sum = Sum(name, version, head[..SoundHead]);
            var samples = new float[count];
            var chunk = ArrayPool<byte>.Shared.Rent(64 * 1024);
            try
            {
                for (int done = 0; done < count;)
                {
                    int n = Math.Min(count - done, chunk.Length / 2);
                    file.ReadExactly(chunk, 0, 2 * n);
                    sum.AppendData(chunk, 0, 2 * n);
                    for (int i = 0; i < n; i++) samples[done + i] = BinaryPrimitives.ReadInt16LittleEndian(chunk.AsSpan(2 * i)) / 32767f;
                    done += n;
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
            return Matches(sum, head[SoundHead..]) ? samples : Damaged(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"art cache: {path} could not be read ({e.Message}); it is made again");
            return null;
        }
    }

    /// <summary>
    /// The saved file at <paramref name="path"/> opened for reading, its first bytes read into <paramref name="head"/>;
    /// null when there is none. <paramref name="complete"/> is false when the file is shorter than its head.
    /// Anything but a regular file of a sane size is refused before it is read (a named pipe would block).
    /// </summary>
    static FileStream? OpenWithHead(string path, Span<byte> head, out bool complete)
    {
        complete = false;
        FileStream file;
        try
        {
            file = BoundedFile.OpenRead(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        complete = file.Length >= head.Length && file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) >= head.Length;
        return file;
    }

    /// <summary>The checksum of an entry: its name and version, then its head, then its contents (appended by the caller).</summary>
    static IncrementalHash Sum(string name, string version, ReadOnlySpan<byte> head)
    {
        var sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sum.AppendData(Encoding.UTF8.GetBytes(name + "\0" + version + "\0"));
        sum.AppendData(head);
        return sum;
    }

    static bool Matches(IncrementalHash sum, ReadOnlySpan<byte> saved)
    {
        Span<byte> actual = stackalloc byte[Checksum];
        sum.GetHashAndReset(actual);
        return CryptographicOperations.FixedTimeEquals(actual, saved);
    }

    /// <summary>Keeps <paramref name="samples"/> as 16-bit sound (what the device plays) for the next start.</summary>
    public void SaveSamples(string name, string version, int sampleRate, float[] samples)
    {
        var bytes = new byte[SoundHead + Checksum + 2 * samples.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, SoundMagic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), samples.Length);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(SoundHead + Checksum + 2 * i), ToPcm16(samples[i]));
        Seal(name, version, bytes, SoundHead);
        Write(name, version, "pcm", bytes);
    }

    /// <summary>Writes the checksum of the head and the contents between them.</summary>
    static void Seal(string name, string version, byte[] bytes, int headLength)
    {
        using var sum = Sum(name, version, bytes.AsSpan(0, headLength));
        sum.AppendData(bytes, headLength + Checksum, bytes.Length - headLength - Checksum);
        sum.GetHashAndReset(bytes.AsSpan(headLength, Checksum));
    }

    /// <summary>A sample in [-1, 1] as the 16-bit value a sound device is given.</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32768, 32767);

    /// <summary>The picture saved for <paramref name="name"/> under <paramref name="version"/>, or null.</summary>
    /// <remarks>The pixels are read straight into the picture's own array (no copy of the whole file to throw away).</remarks>
    public SpritePicture? LoadPicture(string name, string version)
    {
        string path = PathFor(name, version, "rgba");
        try
        {
            Span<byte> head = stackalloc byte[PictureHead + Checksum];
            using var file = OpenWithHead(path, head, out bool complete);
            if (file == null) return null;
            if (!complete || BinaryPrimitives.ReadUInt32LittleEndian(head) != PictureMagic) return DamagedPicture(name);
            Span<int> h = stackalloc int[6];
            for (int i = 0; i < 6; i++) h[i] = BinaryPrimitives.ReadInt32LittleEndian(head[(4 + 4 * i)..]);
            int w = h[0], ht = h[1];
            if (w < 1 || ht < 1 || 4L * w * ht > Array.MaxLength || file.Length != PictureHead + Checksum + 4L * w * ht) return DamagedPicture(name);
            var rgba = new byte[4 * w * ht];
            file.ReadExactly(rgba);
            using var sum = Sum(name, version, head[..PictureHead]);
            sum.AppendData(rgba);
            if (!Matches(sum, head[PictureHead..])) return DamagedPicture(name);
            return new SpritePicture(w, ht, rgba, h[2], h[3], h[4], h[5]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"art cache: {path} could not be read ({e.Message}); it is made again");
            return null;
        }
    }

    public void SavePicture(string name, string version, SpritePicture picture)
    {
        var bytes = new byte[PictureHead + Checksum + picture.Rgba.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, PictureMagic);
        int[] h = { picture.Width, picture.Height, picture.BorderLeft, picture.BorderTop, picture.BorderRight, picture.BorderBottom };
        for (int i = 0; i < 6; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4 + 4 * i), h[i]);
        picture.Rgba.CopyTo(bytes.AsSpan(PictureHead + Checksum));
        Seal(name, version, bytes, PictureHead);
        Write(name, version, "rgba", bytes);
    }

    /// <summary>Names become file names of letters, digits, '-' and '_' only, whatever a name holds.</summary>
    static string FileName(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_').ToArray();
        return new string(chars);
    }

    string PathFor(string name, string version, string kind) => Path.Combine(folder, $"{FileName(name)}.{version}.{kind}");

    float[]? Damaged(string name)
    {
        Log.Warning($"art cache: the saved sound '{name}' in {folder} is damaged; it is made again");
        return null;
    }

    SpritePicture? DamagedPicture(string name)
    {
        Log.Warning($"art cache: the saved picture '{name}' in {folder} is damaged; it is made again");
        return null;
    }

    /// <summary>Writes beside the final name and then renames, so a stopped write never leaves half a file under it.</summary>
    void Write(string name, string version, string kind, byte[] bytes)
    {
        string path = PathFor(name, version, kind);
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        try
        {
            // Inside the data folder, private to the user like everything there.
            PrivateFiles.CreateFolder(folder);
            PrivateFiles.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            // Files of the recipe's older versions are of no further use.
            foreach (var old in Directory.EnumerateFiles(folder, FileName(name) + ".*." + kind))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { }
            if (!warned) Log.Warning($"art cache: {folder} cannot be written ({e.Message}); pictures and sounds are made at every start");
            warned = true;
        }
    }
}
