using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Rondivex.Engine;

/// <summary>
/// Reads a file the game did not just write itself (anything in the data folder, a file named on the command
/// line) as outside input that may be hostile: only a regular file is opened, and never more than a limit is
/// read. A named pipe would block the opening for ever, a link to a device would feed bytes without end; both
/// are refused before a byte is read, with an <see cref="UnfitFileException"/> that says what the file is.
/// </summary>
public static class BoundedFile
{
    /// <summary>The bytes of the regular file <paramref name="path"/>, at most <paramref name="limit"/> of them.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="UnfitFileException">It is not a regular file, or it holds more than <paramref name="limit"/> bytes.</exception>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        using var file = OpenRead(path, limit);
        return ReadAll(file, limit, path);
    }

    /// <summary>The text (UTF-8) of the regular file <paramref name="path"/>, of at most <paramref name="limit"/> bytes.</summary>
    public static string ReadAllText(string path, long limit)
    {
        var bytes = ReadAllBytes(path, limit);
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }

    /// <summary>The lines of the regular file <paramref name="path"/>, of at most <paramref name="limit"/> bytes in all.</summary>
    public static string[] ReadAllLines(string path, long limit)
    {
        using var reader = new StringReader(ReadAllText(path, limit));
        var lines = new List<string>();
        for (string? line; (line = reader.ReadLine()) != null;) lines.Add(line);
        return lines.ToArray();
    }

    /// <summary>
    /// What <paramref name="path"/> is when it exists and is not a regular file ("a named pipe", "a folder", ...);
    /// null for a regular file and for nothing at all. Links are followed. For callers that hand the path to a
    /// library which opens it itself.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxOpen.Available) return LinuxOpen.NotRegular(path);
        if (Directory.Exists(path)) return "a folder";
        var info = new FileInfo(path);
        return info.Exists && info.ResolveLinkTarget(returnFinalTarget: true) is { } target && target.FullName.StartsWith("/dev/", StringComparison.Ordinal)
            ? "a link to a device" : null;
    }

    /// <summary>
    /// Removes from <paramref name="folder"/> and the folders below it whatever is neither a folder nor a regular
    /// file of at most <paramref name="limit"/> bytes (a named pipe, a device, a link to one, a file far larger
    /// than anything kept there), with one warning each: for a cache that a library reads by itself, which would
    /// block on a pipe or read a device without end. Links to folders are not followed. Returns how many went.
    /// </summary>
    public static int RemoveUnfit(string folder, long limit)
    {
        List<string> entries;
        try
        {
            entries = Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0, IgnoreInaccessible = true }).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0; // a folder that cannot be listed is the library's to report
        }
        int removed = 0;
        foreach (string entry in entries)
        {
            string reason;
            try
            {
                var info = new FileInfo(entry);
                if (info.LinkTarget != null) reason = "a link"; // whatever it points at, the library would read or send it
                else if (NotRegular(entry) is { } what)
                {
                    if (what == "a folder") continue;
                    reason = what;
                }
                else if (info.Length > limit) reason = $"larger than the {limit} bytes kept here";
                else continue;
                File.Delete(entry); // a link goes, not what it points at
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{entry} cannot be looked at or removed: {e.Message}");
                continue;
            }
            removed++;
            Log.Warning($"{entry} is {reason}, not a file kept here; removed it");
        }
        return removed;
    }

    /// <summary>
    /// The regular file <paramref name="path"/> opened for reading, once it is known to hold at most
    /// <paramref name="limit"/> bytes. A file that grows after this check is the caller's to read within the limit.
    /// </summary>
    public static FileStream OpenRead(string path, long limit)
    {
        var file = OperatingSystem.IsLinux() && LinuxOpen.Available ? LinuxOpen.Open(path) : OpenElsewhere(path);
        try
        {
            long length = file.Length;
            if (length > limit) throw new UnfitFileException(path, $"holds {length} bytes, more than the {limit} it may hold");
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    static byte[] ReadAll(FileStream file, long limit, string path)
    {
        var bytes = new byte[(int)Math.Min(file.Length, limit)];
        int done = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (done < bytes.Length) return bytes[..done]; // it shrank meanwhile
        Span<byte> more = stackalloc byte[1];
        if (file.Read(more) > 0) throw new UnfitFileException(path, "grew while it was read");
        return bytes;
    }

    // Without the system's own file types at hand, what the runtime can tell: no folders, no links to devices.
    static FileStream OpenElsewhere(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.ResolveLinkTarget(returnFinalTarget: true) is { } target && target.FullName.StartsWith("/dev/", StringComparison.Ordinal))
            throw new UnfitFileException(path, "is a link to a device, not a regular file");
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>
    /// Opening without waiting (a named pipe opened for reading would wait for a writer), then asking the open
    /// file what it is. The file's type comes from statx, whose layout is the same on every Linux architecture.
    /// </summary>
    static unsafe class LinuxOpen
    {
        const int ReadOnly = 0, NoControllingTerminal = 0x100, NonBlocking = 0x800, CloseOnExec = 0x80000;
        const int EmptyPath = 0x1000, AtWorkingFolder = -100;
        const uint WantType = 0x1, WantSize = 0x200;
        const int TypeMask = 0xF000;
        const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, EPERM = 1, ENOSYS = 38;

        // struct statx: 256 bytes; stx_mode (u16) at 28, stx_size (u64) at 40.
        const int StatxSize = 256, ModeOffset = 28;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        static extern int SysOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        static extern int SysStatx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        static readonly Lazy<bool> works = new(Probe);

        public static bool Available => works.Value;

        // An old C library without statx: the portable path is taken instead.
        static bool Probe()
        {
            try
            {
                byte* buffer = stackalloc byte[StatxSize];
                return SysStatx(AtWorkingFolder, "/", 0, WantType, buffer) == 0 || Marshal.GetLastPInvokeError() != ENOSYS;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return false;
            }
        }

        public static FileStream Open(string path)
        {
            int fd = SysOpen(path, ReadOnly | NonBlocking | CloseOnExec | NoControllingTerminal);
            if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                byte* buffer = stackalloc byte[StatxSize];
                if (SysStatx(fd, "", EmptyPath, WantType | WantSize, buffer) != 0) throw Failure(path, Marshal.GetLastPInvokeError());
                int type = *(ushort*)(buffer + ModeOffset) & TypeMask;
                if (type != 0x8000) throw new UnfitFileException(path, "is " + Describe(type) + ", not a regular file");
                return new FileStream(handle, FileAccess.Read, bufferSize: 0);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        public static string? NotRegular(string path)
        {
            byte* buffer = stackalloc byte[StatxSize];
            if (SysStatx(AtWorkingFolder, path, 0, WantType, buffer) != 0) return null; // nothing there (or not reachable): the opener says why
            int type = *(ushort*)(buffer + ModeOffset) & TypeMask;
            return type == 0x8000 ? null : Describe(type);
        }

        static string Describe(int type) => type switch
        {
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "of an unknown kind",
        };

        static Exception Failure(string path, int errno) => errno switch
        {
            ENOENT or ENOTDIR => new FileNotFoundException($"'{path}' does not exist", path),
            EACCES or EPERM => new UnauthorizedAccessException($"'{path}' may not be read"),
            _ => new IOException($"'{path}' cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
        };
    }
}

/// <summary>A file that is not fit to be read: not a regular file, or larger than the reader allows.</summary>
public sealed class UnfitFileException(string path, string what) : IOException($"'{path}' {what}")
{
    public string FilePath { get; } = path;
}
