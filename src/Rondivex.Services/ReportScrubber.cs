using System.Text;
using System.Text.RegularExpressions;
using Sentry;

namespace Rondivex.Services;

/// <summary>
/// Takes the player's own paths out of a crash report before it leaves the machine: the data folder, the folder
/// the game is installed in and the home folder (in that order, so the longer paths go first) become
/// "[data folder]", "[install folder]" and "~", in the code files' paths of the debug information, in the error
/// messages and in the attached log lines. Everything else is kept: the stack, the versions, the build's own
/// source paths.
/// </summary>
public sealed class ReportScrubber
{
    readonly List<(Regex path, string stands)> roots = new();

    public ReportScrubber(string dataDir, string installDir, string? homeDir)
    {
        Add(dataDir, "[data folder]");
        Add(installDir, "[install folder]");
        Add(homeDir, "~");
    }

    void Add(string? folder, string stands)
    {
        if (string.IsNullOrWhiteSpace(folder)) return;
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        // The root itself ("/" of a home that is the file system's root) would scrub every path.
        if (full.Length <= 1 || roots.Any(r => r.stands == stands)) return;
        // Only the folder itself or a path under it: "/home/ann" is no part of "/home/anna".
        roots.Add((new Regex(Regex.Escape(full) + @"(?=$|[/\\\s""'(),:;\]])", RegexOptions.CultureInvariant), stands));
    }

    public string Text(string text)
    {
        foreach (var (path, stands) in roots) text = path.Replace(text, stands);
        return text;
    }

    /// <summary>The SDK's before-send hook: the event and its text attachments, scrubbed.</summary>
    public SentryEvent Scrub(SentryEvent report, SentryHint hint)
    {
        if (report.DebugImages != null)
            foreach (var image in report.DebugImages)
            {
                if (image.CodeFile != null) image.CodeFile = Text(image.CodeFile);
                if (image.DebugFile != null) image.DebugFile = Text(image.DebugFile);
            }
        if (report.SentryExceptions != null)
            foreach (var e in report.SentryExceptions)
                if (e.Value != null) e.Value = Text(e.Value);
        if (report.Message is { } message)
        {
            if (message.Message != null) message.Message = Text(message.Message);
            if (message.Formatted != null) message.Formatted = Text(message.Formatted);
        }
        foreach (var a in hint.Attachments.Where(a => a.ContentType == "text/plain").ToList())
        {
            string text;
            using (var reader = new StreamReader(a.Content.GetStream(), Encoding.UTF8)) text = reader.ReadToEnd();
            hint.Attachments.Remove(a);
            hint.Attachments.Add(new SentryAttachment(a.Type, new ByteAttachmentContent(Encoding.UTF8.GetBytes(Text(text))), a.FileName, a.ContentType));
        }
        return report;
    }
}
