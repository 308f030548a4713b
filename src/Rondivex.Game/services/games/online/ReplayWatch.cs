using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Plays a recorded attempt for the player to watch, then hands control back.</summary>
public interface IReplayWatcher
{
    /// <summary>
    /// Plays the recording in <paramref name="file"/>; <paramref name="done"/> is called once, from any thread,
    /// with how it went (<see cref="ReplayWatching"/>'s outcomes). <paramref name="stop"/> ends it early.
    /// </summary>
    void Watch(string file, string title, Action<string> done, CancellationToken stop);
}

/// <summary>The replay player of this process (the program connects one; without it nothing can be watched).</summary>
public static class ReplayWatching
{
    [AppWide] public static IReplayWatcher? Watcher;

    /// <summary>How a watched replay went: to its end as recorded, to an end other than recorded, stopped, or not at all.</summary>
    public const string Same = "same", Differs = "differs", Stopped = "stopped", Failed = "failed";
}

/// <summary>
/// Watching the recording of a leaderboard entry: the recording is fetched from the server, checked as any
/// recording is, kept in a private temporary file and played by the program's replay player (in a window
/// of its own over the game's), while this panel stays over the leaderboard; when the replay ends, the panel
/// goes and the player is back where they were. A recording from the network can never touch the game's own
/// state this way: the replay runs apart from it.
/// </summary>
public sealed class ReplayWatch : Component
{
    Text? status;
    Action? stopWatching;
    string? file;

    /// <summary>fetching, playing, then one of <see cref="ReplayWatching"/>'s outcomes, or "unavailable".</summary>
    public string State { get; private set; } = "fetching";

    public string Title { get; private set; } = "";

    public static ReplayWatch? Current => SceneObject.FindComponent<ReplayWatch>();

    public static ReplayWatch Start(GamesConnection connection, WorldEntry entry)
    {
        Current?.Close();
        var root = ServiceUi.Screen("ReplayWatch", 930);
        var watch = new ReplayWatch
        {
            Title = $"{entry.Name}{(entry.Tag.Length > 0 ? " #" + entry.Tag : "")}, level {entry.Score.ToString(CultureInfo.InvariantCulture)}",
        };
        root.AddComponent(watch);
        watch.Build(root);
        watch.Fetch(connection, entry);
        Log.Info($"games service: watching the replay of score {entry.ScoreId}");
        return watch;
    }

    void Build(SceneObject root)
    {
        var box = ServiceUi.Panel(root, Vector2.Zero, new Vector2(900, 700));
        ServiceUi.Badge(box, "Badge", new Vector2(0, 230), 150, ServiceUi.Green, "icon_play");
        ServiceUi.Label(box, "Title", "REPLAY", 62, new Vector2(0, 100), new Vector2(840, 90), ServiceUi.Ink);
        ServiceUi.Label(box, "Entry", Title, 40, new Vector2(0, 30), new Vector2(840, 60), ServiceUi.Blue);
        status = ServiceUi.Label(box, "Status", "Fetching the recording...", 32, new Vector2(0, -70), new Vector2(840, 56), ServiceUi.Muted, bold: false);
        ServiceUi.Pill(box, "Back", "BACK", new Vector2(0, -230), 340, ServiceUi.Accent, Close);
    }

    void Fetch(GamesConnection connection, WorldEntry entry)
    {
        string id = entry.ScoreId;
        BackgroundWork.Run(async () =>
        {
            var got = await connection.Api.Replay(id, null).ConfigureAwait(false);
            if (!got.Ok) return new Fetched(null, got.Outcome == ApiOutcome.Failed ? "The games server cannot be reached now" : "This replay is not available: " + got.Reason);
            // Checked as every recording the game reads is, before anything plays it.
            if (Recording.FromBytes(got.Value!, "replay of score " + id) == null) return new Fetched(null, "The recording could not be read");
            var path = Path.Combine(Path.GetTempPath(), "rondivex-replay-" + Guid.NewGuid().ToString("N") + AttemptRecorder.FileExtension);
            try { PrivateFiles.WriteAllBytes(path, got.Value!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Fetched(null, "The recording could not be kept: " + e.Message); }
            return new Fetched(path, null);
        }, fetched =>
        {
            if (fetched.File == null)
            {
                End(ReplayWatching.Failed, fetched.Problem!);
                return;
            }
            if (IsDestroyed)
            {
                Delete(fetched.File);
                return;
            }
            Play(fetched.File);
        });
    }

    sealed record Fetched(string? File, string? Problem);

    void Play(string path)
    {
        file = path;
        var watcher = ReplayWatching.Watcher;
        if (watcher == null)
        {
            End("unavailable", "Replays cannot be watched here");
            return;
        }
        State = "playing";
        SetStatus("Playing in its own window: close it to come back", ServiceUi.Blue);
        var stop = new CancellationTokenSource();
        stopWatching = stop.Cancel;
        var queue = Runtime.Current.MainThread;
        var device = DeviceServices.Of(Runtime.Current);
        watcher.Watch(path, $"Replay of {Title}", outcome =>
        {
            stop.Dispose();
            // The game went to the background under the replay's window: it asks to come back to the front first,
            // since a game in the background runs nothing until it is.
            device.RequestFocus();
            queue.Post(() => Watched(outcome));
        }, stop.Token);
    }

    void Watched(string outcome)
    {
        Delete(file);
        file = null;
        Log.Info($"games service: the replay of {Title} ended ({outcome})");
        if (IsDestroyed) return;
        State = outcome;
        // Back where the player was: the leaderboard under this panel.
        Close();
    }

    void End(string state, string text)
    {
        State = state;
        SetStatus(text, ServiceUi.Red);
    }

    void SetStatus(string text, string colour)
    {
        if (status == null) return;
        status.Value = text;
        status.Color = Color.FromHex(colour);
    }

    static void Delete(string? path)
    {
        if (path == null) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Info($"games service: {path} could not be removed: {e.Message}"); }
    }

    public void Close()
    {
        Stop();
        if (!IsDestroyed) SceneObject.Destroy(Object);
    }

    void Stop()
    {
        var cancel = stopWatching;
        stopWatching = null;
        try { cancel?.Invoke(); }
        catch (ObjectDisposedException) { }   // it had ended already
    }

    protected override void OnDestroyed()
    {
        Stop();
        if (State == "fetching" || State == "playing") return;   // the watcher's end removes the file
        Delete(file);
    }
}
