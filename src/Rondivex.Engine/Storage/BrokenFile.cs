using System.Globalization;

namespace Rondivex.Engine;

/// <summary>Moves an unusable database out of the way without deleting anything, so it can still be inspected or rescued.</summary>
internal static class BrokenFile
{
    // SQLite keeps uncommitted and not-yet-checkpointed pages beside the main file. They belong to the old
    // file: replayed onto a fresh database they would corrupt it, so they move along with it.
    static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>Renames <paramref name="path"/> and its companions to "PATH.corrupt-YYYYMMDD-HHMMSS" (plus "-N" if taken) and returns the new name.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stem = path + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stem;
        for (int n = 1; Taken(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(path, target);
        foreach (string suffix in Companions)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    static bool Taken(string target) => Path.Exists(target) || Companions.Any(s => Path.Exists(target + s));
}
