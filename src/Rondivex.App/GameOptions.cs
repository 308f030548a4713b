/*
 * Turns the argument array into one options object, or into an error text that the program prints
 * above the usage. Parse walks the arguments once, stops at the first one it cannot accept, and
 * fills in the settings that depend on others only after the walk. It does not reject combinations
 * such as a replay with a script; the program settles those by the order in which it checks them.
 */
using System.Globalization;

namespace Rondivex.App;

/// <summary>The game's command line.</summary>
public sealed class GameOptions
{
    /// <summary>The largest side a window or a headless screen may be given (what desktop displays take).</summary>
    public const int MaxSide = 16384;

    public bool Headless;
    public bool ShowVersion;
    public string? Script;
    public string? Scene;
    public string? DataDir;
    public string? ContentDir;
    public string? Screenshot;
    public string? Replay;
    public string? Caption;
    public bool Verbose;
    /// <summary>
    /// Negative means not given, which Parse keeps unambiguous by refusing negative input. A
    /// headless run then plays 600 frames.
    /// </summary>
    public int Frames = -1;
    /// <summary>
    /// The headless loop counts frames from 1, so -1 never matches and no crash is raised.
    /// </summary>
    public int CrashAfter = -1;
    public int Width = 540;
    public int Height = 960;

    /// <summary>--size was given.</summary>
    public bool SizeGiven;

    /// <summary>
    /// Shown as it stands, so the defaults named in it (540x960, 60 frames) have to be changed
    /// together with the code that sets them.
    /// </summary>
    public const string Usage = """
        usage: Rondivex [options]
          --scene NAME          start in the scene NAME instead of the first scene
          --headless            run without a window (no graphics, no audio)
          --script FILE         run the scenario FILE headless; exit 1 on the first failed expectation
          --frames N            stop after N frames (headless), or take the screenshot after N frames
          --screenshot FILE     save a PNG of the window after --frames frames (default 60), then exit
          --size WxH            window or virtual screen size (default 540x960)
          --replay FILE         play a recorded attempt (the data folder keeps the last 20 in "replays")
                                in the window, or with --headless without one; exit 1 when it ends differently
          --caption TEXT        a line shown over a replay played in the window (whose attempt it is)
          --data-dir DIR        keep saved values and the log in DIR (also: RONDIVEX_DATA_DIR)
          --content DIR         read scenes and templates from DIR (default: Content beside the program)
          --crash-after N       stop with an unhandled error in the main loop after N frames (tries crash reporting)
          --verbose             show every log line on the terminal, not only warnings and errors (the log
                                file in the data folder keeps them all)
          --version             print the version and exit
          --help                show this text
        """;

    /// <summary>Parses <paramref name="args"/>; null with <paramref name="error"/> set when they make no sense.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the following argument as a value and moves the loop's own index past it, so
            // it is not read as an option too. The value is not examined: "--script --headless"
            // looks for a file named "--headless". Returns null when nothing follows.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--verbose": o.Verbose = true; break;
                // Options that take text share this pattern: a null from Next means the command
                // line ended too early. Given twice, the later value wins.
                case "--script": o.Script = Next(); if (o.Script == null) return Fail(out error, "--script needs a file"); break;
                case "--replay": o.Replay = Next(); if (o.Replay == null) return Fail(out error, "--replay needs a file"); break;
                case "--caption": o.Caption = Next(); if (o.Caption == null) return Fail(out error, "--caption needs a text"); break;
                case "--scene": o.Scene = Next(); if (o.Scene == null) return Fail(out error, "--scene needs a name"); break;
                case "--data-dir": o.DataDir = Next(); if (o.DataDir == null) return Fail(out error, "--data-dir needs a folder"); break;
                case "--content": o.ContentDir = Next(); if (o.ContentDir == null) return Fail(out error, "--content needs a folder"); break;
                case "--screenshot": o.Screenshot = Next(); if (o.Screenshot == null) return Fail(out error, "--screenshot needs a file"); break;
                case "--frames":
                    // TryParse returns false for null, so a missing value and a malformed one end
                    // in the same message. It writes 0 into the field when it fails, which does no
                    // harm because the object is then dropped.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Frames) || o.Frames < 0)
                        return Fail(out error, "--frames needs a whole number of 0 or more");
                    break;
                case "--crash-after":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.CrashAfter) || o.CrashAfter < 1)
                        return Fail(out error, "--crash-after needs a whole number of 1 or more");
                    break;
                case "--size":
                    {
                        // A missing value becomes an empty string, which splits into one part and
                        // fails the length check, as "540x960x2" does with three. Only a
                        // lower-case x separates: "540x960" gives 540 and 960, while "540X960" is
                        // refused.
                        var parts = (Next() ?? "").Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out o.Width) || !int.TryParse(parts[1], out o.Height) || o.Width is < 16 or > MaxSide || o.Height is < 16 or > MaxSide)
                            return Fail(out error, $"--size needs WIDTHxHEIGHT, each from 16 to {MaxSide}, for example 540x960");
                        // Lets a caller tell an explicit 540x960 from the untouched default.
                        o.SizeGiven = true;
                        break;
                    }
                case "--version": o.ShowVersion = true; break;
                // Empty error text marks a request for help, not a mistake: Main then prints only
                // the usage and exits with 0 instead of 2. Arguments after it are not looked at.
                case "--help" or "-h": return Fail(out error, "");
                default: return Fail(out error, $"unknown option '{a}'");
            }
        }
        // Done after the loop so that the order of the options does not matter. An explicit
        // "--frames 0" is kept, since only a negative count is replaced.
        if (o.Screenshot != null && o.Frames < 0) o.Frames = 60;
        // A script with a screenshot is not forced headless, because a window has to open after
        // the scenario passes to take the picture.
        if (o.Script != null && o.Screenshot == null) o.Headless = true;
        return o;
    }

    /// <summary>
    /// Sets the error and returns null in one expression, so that a case can leave Parse with a
    /// single return.
    /// </summary>
    static GameOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
