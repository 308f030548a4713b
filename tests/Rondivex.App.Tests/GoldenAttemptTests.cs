using System.Numerics;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.App.Tests;

/// <summary>
/// Two recorded attempts kept with the code, one of each game, made by an earlier build: each is replayed by the
/// game's own program in a fresh process and must end on the recorded frame with the recorded bodies. So a change
/// that moves any body (the physics library, the solver's settings, the order of the frame) fails here, also one
/// that two runs in one process would not show. A change meant to move bodies records them anew:
/// RONDIVEX_RECORD_GOLDEN=1 dotnet test tests/Rondivex.App.Tests --filter GoldenAttempt.
/// </summary>
public class GoldenAttemptTests
{
    public static TheoryData<string> Attempts => new() { "ball-level-5" + AttemptRecorder.FileExtension, "hole-level-12" + AttemptRecorder.FileExtension };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void A_recorded_attempt_replays_in_a_fresh_process_to_the_same_end_and_bodies(string file)
    {
        var golden = Path.Combine(AppContext.BaseDirectory, "Golden", file);
        Assert.True(File.Exists(golden), $"{golden} is missing");
        var recording = Recording.Load(golden)!;
        Assert.True(recording.Frames.Count > 300 && recording.End.Length > 0, "a golden attempt plays a while and ends by play");

        var data = Directory.CreateTempSubdirectory("rondivex-golden-");
        try
        {
            var (code, output) = RunGame("--replay", golden, "--headless", "--data-dir", data.FullName);
            Assert.True(code == 0, output + "\nThe attempt no longer plays as recorded. If the change is meant to move bodies "
                + "(physics, the objects of a scene, the order of a frame), record the golden attempts anew: "
                + "RONDIVEX_RECORD_GOLDEN=1 dotnet test tests/Rondivex.App.Tests --filter GoldenAttempt");
            Assert.Contains("same end", output);
        }
        finally { data.Delete(true); }
    }

    [RecordGoldenFact]
    public void Record_the_golden_attempts_anew()
    {
        var folder = Path.Combine(SourceFolder(), "Golden");
        Write(Path.Combine(folder, "ball-level-5" + AttemptRecorder.FileExtension), Play("TumblarScene", () => Keys.LevelNo.Set(5), seed: 2, reach: 60f));
        Write(Path.Combine(folder, "hole-level-12" + AttemptRecorder.FileExtension), Play("GulporaScene", () => Keys.LevelNoHole.Set(12), seed: 12, reach: 230f));
    }

    /// <summary>One attempt of <paramref name="scene"/> driven by a seeded restless player until it ends by play.</summary>
    static Recording Play(string scene, Action level, int seed, float reach)
    {
        StaticState.Capture(typeof(GameApp).Assembly);
        Preferences.Store = new MemoryPreferencesStore();
        Log.EchoToConsole = false;
        var host = GameApp.StartHeadless();
        Rng.Seed(seed);
        HouseAds.Seed(seed);
        ConnectivityProbe.Address = "http://127.0.0.1:9/";
        Recording? ended = null;
        var recorder = AttemptRecorder.Of(host.Runtime)!;
        recorder.Finished = r => ended ??= r;
        level();
        host.LoadScene(scene);
        // A finger held down from the second frame that wanders over the screen: slow loops, a little shake.
        var random = new Random(seed);
        for (int frame = 0; frame < 3600 && ended == null; frame++)
        {
            double t = frame / 60.0;
            var finger = new Vector2(270 + (float)Math.Sin(t * 1.7) * reach + random.Next(-8, 8), 420 + (float)Math.Sin(t * 0.9) * reach * 1.4f + random.Next(-8, 8));
            if (frame == 30) host.PointerDown(finger.X, finger.Y);
            else if (frame > 30) host.PointerMove(finger.X, finger.Y);
            host.Frame();
        }
        return ended ?? throw new InvalidOperationException($"the {scene} attempt did not end by play within a minute");
    }

    static void Write(string path, Recording recording)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        recording.Save(path);
    }

    static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rondivex.sln"))) return Path.Combine(dir.FullName, "tests", "Rondivex.App.Tests");
        throw new DirectoryNotFoundException("no Rondivex.sln above " + AppContext.BaseDirectory);
    }

    static (int code, string output) RunGame(params string[] args) => GameProcess.Run(args);
}

/// <summary>Runs only when asked to record the golden attempts anew (RONDIVEX_RECORD_GOLDEN=1).</summary>
public sealed class RecordGoldenFactAttribute : FactAttribute
{
    public RecordGoldenFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("RONDIVEX_RECORD_GOLDEN") != "1")
            Skip = "records the golden attempts anew only with RONDIVEX_RECORD_GOLDEN=1";
    }
}
