namespace Rondivex.Engine;

/// <summary>
/// The data folder and the files in it hold the player's progress and a log of their play: readable by
/// the user alone (700 for the folder, 600 for files) whatever the umask says. Only ever removes group and
/// other permissions, never adds any. No effect where the system has no Unix permissions.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    const UnixFileMode GroupAndOther = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Makes <paramref name="folder"/> (and missing parents) as 700 and takes group and other access off an existing one.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, FolderMode);
        Tighten(folder);
    }

    /// <summary>Makes <paramref name="file"/> empty as 600 when missing; takes group and other access off it when present.</summary>
    public static void PrepareFile(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        if (!File.Exists(file))
        {
            try
            {
                using var created = new FileStream(file, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
            }
            catch (IOException) when (File.Exists(file))
            {
                // another copy of the game made it a moment ago
            }
        }
        Tighten(file);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new file readable by the user alone. Whatever had the name goes first:
    /// writing into a named pipe left there would wait for a reader for ever, and into a link, write through it.
    /// </summary>
    public static void WriteAllBytes(string file, byte[] bytes)
    {
        if (!Directory.Exists(file)) File.Delete(file);
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        using (var stream = new FileStream(file, options)) stream.Write(bytes);
        Tighten(file);
    }

    /// <summary>Takes group and other access off <paramref name="path"/> if it exists; a failure (not the owner) is left to the caller's next use of it.</summary>
    public static void Tighten(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!Path.Exists(path)) return;
            var mode = File.GetUnixFileMode(path);
            if ((mode & GroupAndOther) != 0) File.SetUnixFileMode(path, mode & ~GroupAndOther);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path}: cannot be made private to the user ({e.Message})");
        }
    }
}
