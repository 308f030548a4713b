using System.Globalization;
using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.Playtester;

/// <summary>
/// Plays whole levels as a player meets them (the level's own random layout, drawn from a seed) and reports
/// for each seed whether the pilot finished and how long the run took from the first touch to the finish line.
/// </summary>
static class LevelTrial
{
    public static void Run(int level, int seeds, string? contentDir, bool keysOnly = false, string scene = "TumblarScene", string? saveDir = null)
    {
        if (saveDir != null) Directory.CreateDirectory(saveDir);
        var times = new List<float>();
        for (int seed = 0; seed < seeds; seed++)
        {
            var played = LevelPlay.Play(level, seed, contentDir, keysOnly, scene);
            if (played.Recording is { } rec)
            {
                // The attempt replayed on a fresh run must end the same way (the pilot's finish included).
                var bytes = rec.ToBytes();
                if (saveDir != null)
                {
                    string file = Path.Combine(saveDir, string.Create(CultureInfo.InvariantCulture, $"{scene}-{level}-seed{seed}-{rec.End}.rdxr"));
                    File.WriteAllBytes(file, bytes);
                    Console.WriteLine($"  saved: {file}");
                }
                var replayed = GameApp.ReplayHeadless(Recording.FromBytes(bytes)!, contentDir);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  recording: {rec.Frames.Count} frames, {bytes.Length} bytes; {replayed?.Describe() ?? "replay failed"}"));
            }
            if (played.Finished)
            {
                times.Add(played.Seconds);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} seed {seed}: finished in {played.Seconds:0.0} s  ({played.Layout})"));
            }
            else Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} seed {seed}: {(played.Died ? "died" : "did not finish")} at z {played.EndZ:0.0}  ({played.Layout})"));
        }
        if (times.Count > 0)
        {
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene} level {level}{(keysOnly ? " (arrow keys only)" : "")}: {times.Count} of {seeds} finished; time median {times[times.Count / 2]:0.0} s, from {times[0]:0.0} to {times[^1]:0.0} s"));
        }
    }
}
