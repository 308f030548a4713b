using System.Runtime.InteropServices;
using System.Text;

namespace Rondivex.Desktop;

/// <summary>
/// Finds functions a loaded shared library keeps to itself (not exported), by reading the library's own
/// symbol table from its file. The window library carries its windowing layer inside, unexported; the input
/// hooks need two of its functions. Linux, 64-bit ELF only; anything unexpected gives null, never a guess:
/// the address found for an exported function must equal what the loader reports, or nothing is trusted.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>Addresses of <paramref name="names"/> inside the loaded library whose file name contains <paramref name="fileName"/>.</summary>
    /// <param name="check">An exported function of the same library, to prove the load address.</param>
    public static Dictionary<string, nint>? Find(string fileName, string check, params string[] names)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return null;
        var (path, start) = Mapped(fileName);
        if (path == null) return null;
        var symbols = ReadSymbols(path, names.Append(check).ToHashSet());
        if (symbols == null || !symbols.TryGetValue(check, out long checkOffset)) return null;
        if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, check, out var exported)) return null;
        // The first mapping of a shared library starts at its load address when its first segment starts at 0.
        nint loadBase = exported - (nint)checkOffset;
        if (loadBase != start) return null;
        var found = new Dictionary<string, nint>();
        foreach (var n in names)
        {
            if (!symbols.TryGetValue(n, out long offset)) return null;
            found[n] = loadBase + (nint)offset;
        }
        return found;
    }

    static (string? path, nint start) Mapped(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // start-end perms offset dev inode path
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6 || !parts[5].Contains(fileName, StringComparison.Ordinal)) continue;
                if (Convert.ToInt64(parts[2], 16) != 0) continue;
                return (parts[5].Trim(), (nint)Convert.ToInt64(parts[0].Split('-')[0], 16));
            }
        }
        catch (IOException) { }
        return (null, 0);
    }

    /// <summary>Values of the wanted function symbols from the file's full symbol table (section type 2).</summary>
    static Dictionary<string, long>? ReadSymbols(string path, HashSet<string> wanted)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1) return null;
            long sectionTable = BitConverter.ToInt64(data, 0x28);
            int sectionSize = BitConverter.ToUInt16(data, 0x3A), sectionCount = BitConverter.ToUInt16(data, 0x3C);
            if (sectionSize < 64 || sectionTable <= 0 || sectionTable + (long)sectionSize * sectionCount > data.Length) return null;
            var found = new Dictionary<string, long>();
            for (int i = 0; i < sectionCount; i++)
            {
                int at = (int)(sectionTable + (long)i * sectionSize);
                if (BitConverter.ToUInt32(data, at + 4) != 2) continue;            // SHT_SYMTAB
                long offset = BitConverter.ToInt64(data, at + 0x18), size = BitConverter.ToInt64(data, at + 0x20);
                int link = (int)BitConverter.ToUInt32(data, at + 0x28);
                long entrySize = BitConverter.ToInt64(data, at + 0x38);
                int strAt = (int)(sectionTable + (long)link * sectionSize);
                long strOffset = BitConverter.ToInt64(data, strAt + 0x18), strSize = BitConverter.ToInt64(data, strAt + 0x20);
                if (entrySize < 24 || offset + size > data.Length || strOffset + strSize > data.Length) return null;
                for (long s = offset; s + entrySize <= offset + size; s += entrySize)
                {
                    int nameAt = (int)BitConverter.ToUInt32(data, (int)s);
                    if ((data[s + 4] & 0xf) != 2 || nameAt <= 0 || nameAt >= strSize) continue;    // functions only
                    var rest = span.Slice((int)(strOffset + nameAt));
                    int end = rest.IndexOf((byte)0);
                    if (end <= 0) continue;
                    string name = Encoding.ASCII.GetString(rest[..end]);
                    if (wanted.Contains(name)) found[name] = BitConverter.ToInt64(data, (int)s + 8);
                }
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
