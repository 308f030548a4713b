namespace Rondivex.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine's log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: every line goes to the console, to the log file in the data folder (when one is
/// set) and to an in-memory list that tests and the scenario runner read. Safe to call from any thread,
/// because ads and crash-report callbacks arrive on worker threads.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<LogLine> Lines = new();
    static StreamWriter? file;

    /// <summary>When false, lines are kept and filed but not echoed to the console (tests, benchmarks).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Upper bound of lines kept in memory; older lines are dropped first.</summary>
    public static int MemoryLimit { get; set; } = 20000;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            Lines.Add(new LogLine(level, text));
            if (Lines.Count > MemoryLimit) Lines.RemoveRange(0, Lines.Count - MemoryLimit);
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
            if (EchoToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
                else Console.WriteLine(prefix + text);
            }
            try
            {
                file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {prefix}{text}");
            }
            catch (IOException)
            {
                file = null; // a full disk must not stop the game; the console still has the line
            }
        }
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

    /// <summary>Forgets the in-memory lines (the file keeps them).</summary>
    public static void ClearMemory()
    {
        lock (Gate) Lines.Clear();
    }

    /// <summary>Starts writing to <paramref name="path"/>; the previous run's file is kept as ".1".</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[error] log file {path} cannot be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
