using System.IO.Compression;
using System.Text;
using Rondivex.Engine;
using Rondivex.Playtester;

namespace Rondivex.Server.Tests;

/// <summary>
/// Recordings made now, by this build: the pilot's finish of a ball level (the same as a player's, input by input),
/// and changed copies of it. Nothing is committed, so a new build never meets a recording of an old one.
/// </summary>
public static class TestRecordings
{
    static readonly object Gate = new();
    static readonly Dictionary<int, byte[]> Finishes = new();

    /// <summary>The recording of a finish of ball level <paramref name="level"/> (the first seed the pilot finishes).</summary>
    public static byte[] Finish(int level = 1)
    {
        // The game keeps its state in class-level fields: one run at a time in this process.
        lock (Gate)
        {
            if (Finishes.TryGetValue(level, out var done)) return done;
            for (int seed = 0; seed < 20; seed++)
            {
                var played = LevelPlay.Play(level, seed);
                if (played.Finished && played.Recording is { End: "finish" } r)
                    return Finishes[level] = r.ToBytes();
            }
            throw new InvalidOperationException($"the pilot finished none of 20 seeds of level {level}");
        }
    }

    public static Recording Read(byte[] bytes) => Recording.FromBytes(bytes) ?? throw new InvalidDataException("not a recording");

    /// <summary>A copy of the finish changed by <paramref name="change"/>, compressed again.</summary>
    public static byte[] Changed(Action<Recording> change, int level = 1)
    {
        var r = Read(Finish(level));
        change(r);
        return r.ToBytes();
    }

    /// <summary>Gzip of <paramref name="text"/>: a file that is compressed like a recording but is none.</summary>
    public static byte[] Gzip(string text) => Gzip(Encoding.UTF8.GetBytes(text));

    public static byte[] Gzip(byte[] bytes)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize)) gz.Write(bytes);
        return ms.ToArray();
    }

    /// <summary>A small gzip stream that unpacks to <paramref name="megabytes"/> MB of one JSON string: a decompression bomb.</summary>
    public static byte[] Bomb(int megabytes)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.SmallestSize))
        {
            gz.Write("{\"format\":1,\"version\":\""u8);
            var block = new byte[1024 * 1024];
            Array.Fill(block, (byte)'A');
            for (int i = 0; i < megabytes; i++) gz.Write(block);
            gz.Write("\"}"u8);
        }
        return ms.ToArray();
    }
}
