using System.Globalization;
using System.Text;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The crash report written to the data folder whenever an unhandled error ends the game, whether or not a
/// crash-reporting service is set: the time, the game's version, the error and the log's last lines. The
/// next start logs that it is there.
/// </summary>
public static class CrashReportFile
{
    public const string Folder = "crash-reports";
    public const int LogLines = 60;

    public static string Version => AppIdentity.Version;

    /// <summary>The last <see cref="LogLines"/> lines of the log, oldest first.</summary>
    public static List<string> LastLogLines()
    {
        var lines = Log.Snapshot();
        return lines.Skip(Math.Max(0, lines.Count - LogLines)).Select(l => (l.Level == LogLevel.Info ? "" : "[" + l.Level.ToString().ToLowerInvariant() + "] ") + l.Text).ToList();
    }

    /// <summary>
    /// Writes the report, naming the recording of the attempt that crashed (kept with the other attempts), which
    /// <c>--replay</c> plays; returns the report's path, or null when the folder cannot be written (logged).
    /// </summary>
    public static string? Write(string dataDir, Exception error, IReadOnlyList<string> lastLines, string? attemptRecording = null)
    {
        var now = DateTime.Now;
        var text = new StringBuilder()
            .AppendLine("Rondivex crash report")
            .AppendLine("time: " + now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture))
            .AppendLine("version: " + Version)
            .AppendLine()
            .AppendLine(error.ToString())
            .AppendLine()
            .AppendLine("last log lines:");
        foreach (var l in lastLines) text.AppendLine("  " + l);
        try
        {
            var folder = Path.Combine(dataDir, Folder);
            // In the data folder, private to the user: a report holds the last log lines.
            PrivateFiles.CreateFolder(folder);
            var path = Path.Combine(folder, "crash-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt");
            if (attemptRecording != null) text.AppendLine().AppendLine("the attempt that crashed: " + attemptRecording);
            PrivateFiles.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text.ToString()));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"crash report cannot be written to {dataDir}: {e.Message}");
            return null;
        }
    }

    /// <summary>Logs every report an earlier run left that no start has mentioned yet, and marks it as mentioned.</summary>
    public static int AnnounceLeftovers(string dataDir)
    {
        var folder = Path.Combine(dataDir, Folder);
        if (!Directory.Exists(folder)) return 0;
        int n = 0;
        foreach (var path in Directory.GetFiles(folder, "crash-*.txt").Where(p => !p.EndsWith(".seen.txt", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            Log.Warning("the game ended with an error last time; its crash report is " + path);
            try { File.Move(path, path[..^4] + ".seen.txt"); }
            catch (IOException) { }
            n++;
        }
        return n;
    }
}
