using System.Numerics;
using Rondivex.Engine;
using Xunit.Abstractions;

namespace Rondivex.Game.Tests.Replay;

public class ReplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Plays sessions of randomly driven attempts of both games (pointer drags, arrow keys, the stick; after a
    /// death a continue, in the hole game in place, or a replay of the level; the next level after a finish) and
    /// records them; then plays every recording on a fresh run and expects the same end on the same frame and
    /// the same positions of every body.
    /// </summary>
    [Fact]
    public void Fifty_randomly_played_attempts_replay_to_exactly_the_same_end()
    {
        var recordings = new List<byte[]>();
        int session = 0;
        while (recordings.Count < 50)
            PlaySession(session++, recordings);
        output.WriteLine($"{session} sessions, {recordings.Count} attempts, {recordings.Sum(r => r.Length) / recordings.Count} bytes each on average");

        var differences = new List<string>();
        var ends = new Dictionary<string, int>();
        foreach (var bytes in recordings)
        {
            var recording = Recording.FromBytes(bytes)!;
            Log.ClearMemory();
            var result = GameApp.ReplayHeadless(recording);
            Assert.NotNull(result);
            // Every recorded answer found the work it answered (a probe asked for before a reload answers into the next attempt).
            Assert.DoesNotContain(Log.Snapshot(), l => l.Level != LogLevel.Info && l.Text.StartsWith("replay:", StringComparison.Ordinal));
            string end = recording.End.Length > 0 ? recording.End : "left";
            ends[end] = ends.GetValueOrDefault(end) + 1;
            if (!result!.Same) differences.Add(result.Describe() + $" (frames {recording.Frames.Count}, continue {recording.Statics.GetValueOrDefault("Rondivex.Game.LevelGenerator.ContinueLevel")}, load clock {recording.Clock.Frame})");
        }
        output.WriteLine(string.Join(", ", ends.Select(e => $"{e.Value} {e.Key}")));
        var scenes = recordings.Select(b => Recording.FromBytes(b)!).GroupBy(r => r.Scene).ToDictionary(g => g.Key, g => g.Count());
        output.WriteLine(string.Join(", ", scenes.Select(e => $"{e.Value} of {e.Key}")));
        int Met(string name) => recordings.Count(b => Recording.FromBytes(b)!.Events.Any(e => e.Name.StartsWith(name, StringComparison.Ordinal)));
        output.WriteLine($"attempts that met a probe answer: {Met("probe")}, an ad shown: {Met("ad-show")}, an ad loading: {Met("ad-load")}");
        Assert.True(scenes.GetValueOrDefault("TumblarScene") >= 15 && scenes.GetValueOrDefault("GulporaScene") >= 15, "both games take part");
        foreach (var d in differences) output.WriteLine(d);
        Assert.Empty(differences);
        Assert.True(ends.GetValueOrDefault("death") >= 5, "too few deaths");
        // Some attempts began as a continue: the track rebuilt from the death platform.
        Assert.Contains(recordings, b => Recording.FromBytes(b)!.Statics["Rondivex.Game.LevelGenerator.ContinueLevel"]?.GetValue<bool>() == true);

        // The comparison is not blind: the same attempt with a stick pushed on a few frames, or another seed, ends elsewhere.
        var died = recordings.Select(b => Recording.FromBytes(b)!).First(r => r.End == "death" && r.EndFrame > 60);
        for (int i = 10; i < 50; i++) died.Frames[i] = died.Frames[i] with { Input = died.Frames[i].Input with { Stick = new Vector2(1f, 0f) } };
        Assert.False(GameApp.ReplayHeadless(died)!.Same);
        var reseeded = recordings.Select(b => Recording.FromBytes(b)!).First(r => r.Frames.Count > 100);
        reseeded.Seed++;
        Assert.False(GameApp.ReplayHeadless(reseeded)!.Same);
    }

    [Fact]
    public void The_data_folder_keeps_the_last_twenty_attempts_and_a_damaged_file_is_reported()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rdx-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            GameApp.ReplayFolder = folder;
            var host = GameRun.Start();
            Keys.LevelNo.Set(3);
            for (int i = 0; i < 23; i++)
            {
                host.LoadScene("TumblarScene");
                host.Frames(3);
            }
            AttemptRecorder.Of(host.Runtime)!.Stop("stop");
            AttemptRecorder.Of(host.Runtime)!.Flush();
            var files = Directory.GetFiles(folder, "*" + AttemptRecorder.FileExtension).OrderBy(f => f).ToList();
            Assert.Equal(20, files.Count);
            var last = Recording.Load(files[^1])!;
            Assert.Equal(("TumblarScene", 3, 3, "stop"), (last.Scene, last.Level, last.Frames.Count, last.StoppedBy));
            Assert.True(GameApp.ReplayHeadless(last)!.Same);

            File.WriteAllBytes(files[0], new byte[] { 31, 139, 8, 0, 1, 2, 3 });
            Log.ClearMemory();
            Assert.Null(Recording.Load(files[0]));
            Assert.True(Log.Contains(files[0]));
        }
        finally
        {
            GameApp.ReplayFolder = null;
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    static void PlaySession(int session, List<byte[]> recordings)
    {
        if (session % 2 == 1)
        {
            PlayHoleSession(session, recordings);
            return;
        }
        var host = GameRun.Start();
        // Some sessions run on another screen, as a window of another size does.
        if (session % 3 == 1) host.SetScreen(720, 1280);
        var recorder = AttemptRecorder.Of(host.Runtime)!;
        recorder.Finished = r => recordings.Add(r.ToBytes());
        var random = new Random(1000 + session);
        Keys.LevelNo.Set(1 + random.Next(40));
        Rng.Seed(session);
        host.LoadScene("TumblarScene");
        int attempts = 0, frames = 0;
        int loads = host.Runtime.SceneLoadCount;
        var held = new List<Key>();
        while (attempts < 4 && frames < 2400)
        {
            frames++;
            if (session % 3 == 2 && frames == 200) host.SetScreen(600, 1000);
            Drive(host, random, held);
            host.Frame();
            if (host.Runtime.SceneLoadCount != loads)
            {
                loads = host.Runtime.SceneLoadCount;
                attempts++;
                continue;
            }
            var ball = PlayerController.instance;
            if (ball == null) continue;
            // Now and then the attempt is ended by the player's choices rather than by play.
            if (ball.PlayerDead && random.Next(90) == 0)
            {
                if (random.Next(2) == 0) LevelGenerator.instance?.ContinueBtn();
                else GameController.instance?.Replay();
            }
            else if (!ball.Enabled && random.Next(60) == 0) GameController.instance?.NextLevel();
            else if (ball.started && random.Next(900) == 0) GameController.instance?.Replay();
        }
        recorder.Stop("stop");
    }

    static void PlayHoleSession(int session, List<byte[]> recordings)
    {
        using var probe = new LocalProbePage();
        var host = GameRun.Start();
        // The continue offer needs the probe to answer and an ad to be ready: both arrive as recorded outcomes.
        ConnectivityProbe.Address = probe.OkAddress;
        HouseAds.Settings.LoadSeconds = 0.05;
        HouseAds.Settings.RewardSeconds = 1;
        if (session % 4 == 3) host.SetScreen(720, 1280);
        var recorder = AttemptRecorder.Of(host.Runtime)!;
        recorder.Finished = r => recordings.Add(r.ToBytes());
        var random = new Random(2000 + session);
        Keys.LevelNoHole.Set(1 + random.Next(100));
        Rng.Seed(session);
        host.LoadScene("GulporaScene");
        int attempts = 0, frames = 0;
        int loads = host.Runtime.SceneLoadCount;
        var held = new List<Key>();
        var tap = new Tapper(host);
        while (attempts < 4 && frames < 2400)
        {
            frames++;
            if (!tap.Step()) Drive(host, random, held);
            host.Frame();
            // Work off the main thread (the probe, an ad loading) gets a moment of real time now and then.
            if (frames % 20 == 0) Thread.Sleep(1);
            if (host.Runtime.SceneLoadCount != loads)
            {
                loads = host.Runtime.SceneLoadCount;
                attempts++;
                continue;
            }
            // The player's choices go through the controls on screen, as recorded input: the continue offer
            // (a probe, a video, then a continue in place that goes on with the same attempt) or a replay.
            if (host.Runtime.Overlay is { } card && random.Next(30) == 0) tap.Press("HouseAd/Close");
            else if (SceneObject.Find("Canvas/GameOverScreen") is { ActiveInHierarchy: true } && random.Next(40) == 0)
                tap.Press(random.Next(3) > 0 ? "Canvas/GameOverScreen/Content/Continue" : "Canvas/GameOverScreen/Content/Replay");
            else if (SceneObject.Find("Canvas/RewardedVideoAdsPanel") is { ActiveInHierarchy: true } && random.Next(40) == 0)
                tap.Press("Canvas/RewardedVideoAdsPanel/Box/Watch");
        }
        recorder.Stop("stop");
    }

    /// <summary>Presses the middle of an interface element for one frame and lets go in the next.</summary>
    sealed class Tapper(HeadlessHost host)
    {
        Vector2? pending;
        bool down;

        public void Press(string path)
        {
            if (pending != null || down) return;
            var rect = ExpressionReader.FindObject(path)?.GetComponent<RectTransform>();
            if (rect != null) pending = rect.ScreenRect.Center;
        }

        /// <summary>Does this frame's part of a tap; false when no tap is under way.</summary>
        public bool Step()
        {
            if (down)
            {
                host.PointerUp();
                down = false;
                return true;
            }
            if (pending is not { } p) return false;
            if (host.Runtime.Input.PointerHeld) { host.PointerUp(); return true; }
            host.PointerDown(p.X, p.Y);
            pending = null;
            down = true;
            return true;
        }
    }

    static readonly Key[] Steering = { Key.Left, Key.Right, Key.Up, Key.Down };

    /// <summary>A restless player: drags, taps, holds arrows, pushes the stick.</summary>
    static void Drive(HeadlessHost host, Random random, List<Key> held)
    {
        var input = host.Runtime.Input;
        int roll = random.Next(100);
        float w = host.Runtime.ScreenWidth, h = host.Runtime.ScreenHeight;
        var somewhere = new Vector2((float)random.NextDouble() * w, (float)random.NextDouble() * h * 0.7f);
        if (roll < 6) host.PointerDown(somewhere.X, somewhere.Y);
        else if (roll < 10) host.PointerUp();
        else if (roll < 40 && input.PointerHeld)
        {
            var p = input.PointerPosition + new Vector2((float)(random.NextDouble() - 0.5) * 60f, (float)(random.NextDouble() - 0.3) * 40f);
            host.PointerMove(p.X, p.Y);
        }
        else if (roll < 46)
        {
            var key = Steering[random.Next(Steering.Length)];
            if (held.Remove(key)) host.KeyUp(key);
            else { held.Add(key); host.KeyDown(key); }
        }
        else if (roll < 49) host.Stick((float)(random.NextDouble() * 2 - 1), (float)random.NextDouble());
        else if (roll < 51) host.Stick(0, 0);
    }
}
