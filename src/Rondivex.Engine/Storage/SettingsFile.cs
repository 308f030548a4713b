namespace Rondivex.Engine;

/// <summary>
/// A settings file the player may write by hand: lines of NAME=VALUE, blank lines and "#" comments. It is
/// outside input: read only when it is a regular file of at most <see cref="MaxBytes"/>; a file that is not
/// is one log line and counts as empty, and a line that is not NAME=VALUE is one log line and skipped.
/// </summary>
public sealed class SettingsFile
{
    public const long MaxBytes = 16 * 1024;

    readonly Dictionary<string, string> values;

    SettingsFile(string path, Dictionary<string, string> values)
    {
        Path = path;
        this.values = values;
    }

    public string Path { get; }

    /// <summary>The value of <paramref name="name"/>, or null when the file does not set it.</summary>
    public string? Get(string name) => values.GetValueOrDefault(name);

    /// <summary>Reads <paramref name="path"/>; a missing file is an empty one, without a log line.</summary>
    public static SettingsFile Read(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            lines = BoundedFile.ReadAllLines(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return new SettingsFile(path, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"settings file {path} is not read ({e.Message}); the defaults are used");
            return new SettingsFile(path, values);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            string name = eq > 0 ? line[..eq].Trim() : "";
            if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                Log.Warning($"settings file {path}, line {i + 1}: not NAME=VALUE; the line is skipped");
                continue;
            }
            values[name] = line[(eq + 1)..].Trim();
        }
        return new SettingsFile(path, values);
    }
}
