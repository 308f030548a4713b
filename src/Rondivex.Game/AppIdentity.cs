using System.Reflection;

namespace Rondivex.Game;

/// <summary>
/// Who the game is to the desktop, in one place: the application id that names its desktop entry
/// (<c>org.rondivex.Rondivex.desktop</c>), its software-centre metadata and the notifications it sends; the
/// window's X11 class, which the desktop entry's StartupWMClass repeats so the desktop groups the window with
/// its entry; and the version, set once in Directory.Build.props. The files under packaging/ say the same,
/// and a test holds them to it.
/// </summary>
public static class AppIdentity
{
    /// <summary>The reverse-DNS application id.</summary>
    public const string Id = "org.rondivex.Rondivex";

    /// <summary>The name players see: window title, notifications' sender.</summary>
    public const string Name = "Rondivex";

    /// <summary>
    /// The window's class (WM_CLASS). The window library takes it from the title the window is created with,
    /// so the window is always created under this name and given another title afterwards.
    /// </summary>
    public const string WindowClass = "Rondivex";

    /// <summary>The command, the package and the folders the game is installed in; also its data folder's name.</summary>
    public const string PackageName = "rondivex";

    /// <summary>The environment variable that moves the data folder (the --data-dir option moves it over that).</summary>
    public const string DataFolderVariable = "RONDIVEX_DATA_DIR";

    /// <summary>The environment variable that switches the start-up marks on (docs/performance.md).</summary>
    public const string StartupTraceVariable = "RONDIVEX_STARTUP_TRACE";

    /// <summary>
    /// The build's version: Directory.Build.props' Version, followed by "+" and the source revision when the
    /// build was made from a git checkout (which tells two builds of one version apart).
    /// </summary>
    public static string Version { get; } =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppIdentity).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The version without the source revision: what the packages are numbered by.</summary>
    public static string ReleaseVersion => Version.Split('+')[0];
}
