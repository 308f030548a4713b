using System.Globalization;
using System.Text;

namespace Rondivex.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine's log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: every line goes to the log file in the data folder (when one is set) and to an in-memory
/// list that tests and the scenario runner read; the console shows the lines from <see cref="ConsoleLevel"/> up
/// (warnings and errors unless the player asked for more). A warning or error written
/// again with the same text is counted instead of written; the file is rotated at a size limit. Safe to call from any thread,
/// because ads and crash-report callbacks arrive on worker threads.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<LogLine> Lines = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;

    // Warnings and errors seen so far, by text, with how often they came; bounded so that lines with
    // changing numbers in them cannot grow it without end.
    const int RepeatsTracked = 512;
    static readonly Dictionary<string, Repeat> Repeats = new(StringComparer.Ordinal);

    sealed class Repeat
    {
        public LogLevel Level;
        public long Count;
        public long Reported;
    }

    /// <summary>When false, lines are kept and filed but not echoed to the console (tests, benchmarks).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>
    /// The least severe line echoed to the console. A player who starts the game from a terminal sees what went
    /// wrong, not the diagnostics; the file keeps every line. Info shows everything (the --verbose option).
    /// </summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>Size in bytes at which the log file is renamed to ".1" and a new one begun.</summary>
    public static long FileSizeLimit { get; set; } = 8L * 1024 * 1024;

    /// <summary>Upper bound of lines kept in memory; older lines are dropped first.</summary>
    public static int MemoryLimit { get; set; } = 20000;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (level != LogLevel.Info && IsRepeat(level, text)) return;
            Emit(level, text);
        }
    }

    // Warnings and errors that come back (a broken object failing every frame) are written the first time;
    // after that only their count is, at 10, 100, 1000, ... repeats, and once more when the log closes.
    static bool IsRepeat(LogLevel level, string text)
    {
        if (Repeats.TryGetValue(text, out var seen))
        {
            seen.Count++;
            if (IsPowerOfTen(seen.Count)) ReportCount(text, seen);
            return true;
        }
        if (Repeats.Count >= RepeatsTracked) FlushRepeats();
        Repeats[text] = new Repeat { Level = level, Count = 1, Reported = 1 };
        return false;
    }

    static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    static void ReportCount(string text, Repeat seen)
    {
        seen.Reported = seen.Count;
        Emit(seen.Level, $"(repeated {seen.Count.ToString(CultureInfo.InvariantCulture)} times so far) {FirstLine(text)}");
    }

    // Counts not yet written go out before the table forgets them.
    static void FlushRepeats()
    {
        foreach (var (text, seen) in Repeats)
            if (seen.Count > seen.Reported) ReportCount(text, seen);
        Repeats.Clear();
    }

    static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        string first = end < 0 ? text : text[..end];
        return first.Length <= 200 ? first : first[..200] + "...";
    }

    static void Emit(LogLevel level, string text)
    {
        Lines.Add(new LogLine(level, text));
        if (Lines.Count > MemoryLimit) Lines.RemoveRange(0, Lines.Count - MemoryLimit);
        string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        if (EchoToConsole && level >= ConsoleLevel)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
            else Console.WriteLine(prefix + text);
        }
        if (file == null) return;
        try
        {
            string line = $"{DateTime.Now:HH:mm:ss.fff} {prefix}{text}";
            file.WriteLine(line);
            fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes > FileSizeLimit) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null; // a full disk must not stop the game; the console still has the line
        }
    }

    // The full file becomes ".1" (the one before is dropped) and a new one starts, so the log never holds
    // more than about twice the limit on disk.
    static void Rotate()
    {
        file!.Dispose();
        file = null;
        File.Move(filePath!, filePath + ".1", overwrite: true);
        file = Create(filePath!);
    }

    static StreamWriter Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.ReadWrite };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.FileMode;
        var writer = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
        PrivateFiles.Tighten(path);
        fileBytes = 0;
        return writer;
    }

    /// <summary>A copy of the lines written so far.</summary>
    public static IReadOnlyList<LogLine> Snapshot()
    {
        lock (Gate) return Lines.ToArray();
    }

    /// <summary>True when some line written so far contains <paramref name="fragment"/>.</summary>
    public static bool Contains(string fragment)
    {
        lock (Gate) return Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>Forgets the in-memory lines (the file keeps them) and which lines were seen, so the next of each is written in full.</summary>
    public static void ClearMemory()
    {
        lock (Gate)
        {
            Lines.Clear();
            Repeats.Clear();
        }
    }

    /// <summary>Starts writing to <paramref name="path"/> (readable by the user alone); the previous run's file is kept as ".1".</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                CloseFileLocked();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
                PrivateFiles.Tighten(path + ".1");
                filePath = path;
                file = Create(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[error] log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    /// <summary>Writes the counts of repeated lines not yet written, then closes the file.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        FlushRepeats();
        file?.Dispose();
        file = null;
        filePath = null;
    }
}
