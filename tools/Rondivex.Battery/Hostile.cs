using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Rondivex.Battery;

/// <summary>The hostile things a probe puts where the game expects one of its files.</summary>
public static class Hostile
{
    /// <summary>The kinds every file the game reads meets, whatever it holds.</summary>
    public static readonly string[] CommonKinds = ["fifo", "dev-zero-link", "huge", "gzip-bomb", "truncated", "folder", "garbage"];

    /// <summary>Puts the hostile <paramref name="kind"/> at <paramref name="path"/>; <paramref name="good"/> is what a sound file there would hold.</summary>
    public static void Make(string path, string kind, byte[] good, Random random, string scratch)
    {
        Remove(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                if (MakeFifo(path, 0b110_000_000) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
                break;
            case "dev-zero-link": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // 4 GB that take no room: whoever reads it whole runs out of memory.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(4L << 30);
                break;
            case "gzip-bomb": File.Copy(GzipBomb(scratch), path); break;
            case "truncated": File.WriteAllBytes(path, good.AsSpan(0, good.Length / 2).ToArray()); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "garbage":
                var bytes = new byte[Math.Max(64, good.Length)];
                random.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "empty": File.WriteAllBytes(path, []); break;
            default: throw new ArgumentException("no such kind: " + kind);
        }
    }

    public static void Remove(string path)
    {
        if (Directory.Exists(path) && !IsLink(path)) Directory.Delete(path, recursive: true);
        else if (File.Exists(path) || IsLink(path)) File.Delete(path);
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
    }

    static readonly object BombGate = new();

    /// <summary>About 2 GB of zeros, gzip-compressed into a couple of megabytes; made once per battery.</summary>
    public static string GzipBomb(string scratch)
    {
        lock (BombGate)
        {
            string path = Path.Combine(scratch, "bomb.gz");
            if (File.Exists(path)) return path;
            var zeros = new byte[1 << 20];
            using (var gz = new GZipStream(File.Create(path + ".part"), CompressionLevel.SmallestSize))
                for (int i = 0; i < 2048; i++) gz.Write(zeros);
            File.Move(path + ".part", path);
            return path;
        }
    }

    public static byte[] Gzip(byte[] bytes)
    {
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Fastest)) gz.Write(bytes);
        return ms.ToArray();
    }

    public static byte[] Gunzip(byte[] bytes)
    {
        using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var ms = new MemoryStream();
        gz.CopyTo(ms);
        return ms.ToArray();
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
