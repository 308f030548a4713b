using System.Globalization;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Server.Verification;

/// <summary>
/// The proof of one score, run inside a worker process: the recording is read, its start is checked against
/// the score, and the attempt is replayed headless on a fresh run of this server's own copy of the game. The
/// score is verified when the replay ends as recorded: a finish of the ball game's level that the score names,
/// on the recorded frame, with every body where the recording says.
/// </summary>
public static class ReplayCheck
{
    public const string Scene = "TumblarScene";

    /// <summary>No level takes an hour of play (at 60 frames a second); a longer recording is not replayed at all.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    public static Verdict Run(byte[] bytes, long score, string? contentDir = null)
    {
        Log.EchoToConsole = false;
        var recording = Recording.FromBytes(bytes, "submitted recording");
        if (recording == null) return Verdict.Reject("The recording cannot be read: it is damaged or not a recording of the game.");
        string build = CrashReportFile.Version;
        if (recording.Version != build)
            return Verdict.Reject($"The recording was made by another build of the game ({Printable(recording.Version)}); this server proves scores of build {build}. Update the game.");
        if (recording.Scene != Scene) return Verdict.Reject("The recording is not an attempt of the ball game, whose levels the leaderboard ranks.");
        if (recording.End != "finish") return Verdict.Reject("The recorded attempt did not finish its level.");
        if (recording.Frames.Count > MaxFrames) return Verdict.Reject("The recording is longer than any level takes.");
        if (recording.Level != score)
            return Verdict.Reject(string.Create(CultureInfo.InvariantCulture, $"The score ({score}) is not the level the recording plays ({recording.Level})."));

        var (runtime, player) = GameApp.StartReplay(recording, contentDir);
        if (!player.Begin()) return Verdict.Reject("The recording's scene cannot be played.");
        // The level the replay really plays is the one its saved values hold, whatever the recording's label says.
        int played = BallLevel.Number;
        if (played != score)
            return Verdict.Reject(string.Create(CultureInfo.InvariantCulture, $"The score ({score}) is not the level the recording plays ({played})."));
        while (player.Next(runtime.Input) is { } delta) runtime.Step(delta);
        var result = player.Result();
        if (!result.Same)
            return Verdict.Reject(Printable($"The replay did not end as recorded: recorded {Ending(recording.End, recording.EndFrame)}, replayed {Ending(result.End, result.EndFrame)}"
                + (result.Hash != recording.Hash ? " with the bodies elsewhere." : ".")));
        return Verdict.Accept(result.Frames);
    }

    static string Ending(string end, int frame) => end.Length == 0
        ? "no death or finish"
        : string.Create(CultureInfo.InvariantCulture, $"a {end} on frame {frame}");

    /// <summary>Text from a recording, shortened and kept to printable ASCII before it goes into a reason.</summary>
    public static string Printable(string text)
    {
        var chars = text.Select(c => c is >= ' ' and <= '~' ? c : '?').Take(300).ToArray();
        return new string(chars);
    }
}
