namespace Rondivex.Engine;

/// <summary>
/// Where an app keeps its per-user files (preferences, log): a folder of the app's name under the XDG data home
/// ($XDG_DATA_HOME, or ~/.local/share when that is unset or not an absolute path). An environment variable the
/// app names moves it, and the <see cref="CommandLineOption"/> moves it over that.
/// </summary>
public static class DataFolder
{
    public const string CommandLineOption = "--data-dir";

    /// <summary>The name of the app's folder and of the environment variable that moves it: set once by the app at start.</summary>
    public static (string FolderName, string Variable) App { get; set; } = ("app-data", "APP_DATA_DIR");

    /// <summary>The data folder as an absolute path (not created): <paramref name="commandLineOption"/> (the value of --data-dir) when given, else the environment's choice.</summary>
    public static string Resolve(string? commandLineOption) =>
        Resolve(commandLineOption, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? commandLineOption, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOption)) return Path.GetFullPath(commandLineOption);
        string? moved = environment(App.Variable);
        if (!string.IsNullOrWhiteSpace(moved)) return Path.GetFullPath(moved);
        // The XDG rules say a relative value is invalid and is to be ignored.
        string? dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathFullyQualified(dataHome))
            dataHome = Path.Combine(home, ".local", "share");
        return Path.GetFullPath(Path.Combine(dataHome, App.FolderName));
    }

    /// <summary>
    /// Makes <paramref name="folder"/> if it is missing, readable by the user alone; false, with an error line
    /// naming it and the reason, when that fails. Call it once per start: each failed call writes its line.
    /// </summary>
    public static bool TryCreate(string folder)
    {
        try
        {
            PrivateFiles.CreateFolder(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"data folder {folder} cannot be created ({e.Message}); preferences are kept in memory for this run");
            return false;
        }
    }
}
