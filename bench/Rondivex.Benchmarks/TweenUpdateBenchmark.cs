/*
 * Finds the cost of tweens by subtraction: the same objects are stepped with and without them, and
 * the medians are compared. Frames builds a new runtime for each call, optionally starts one tween
 * per object, and returns the step times left after a warm-up. Run makes one call to warm the code
 * up, then one for each case.
 */
using System.Diagnostics;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Benchmarks;

/// <summary>
/// Cost of advancing 1,000 running tweens (half move-to ping-pong calling a method by name after every
/// step, a quarter rotate-by loops, a quarter scale-to ping-pong with a delay), as the frame time with
/// them minus the frame time of the same objects without.
/// </summary>
public sealed class TweenUpdateBenchmark : IBenchmark
{
    sealed class Receiver : Component
    {
        public int Calls;
        /// <summary>
        /// Tweens reach this method through the string "Stepped" given as "onupdate" below, so the
        /// two names must stay the same.
        /// </summary>
        public void Stepped() => Calls++;
    }

    public string Name => "tween";

    public void Run(BenchmarkReport report)
    {
        Frames(1000, withTweens: true); // warm-up
        var without = Frames(1000, withTweens: false);
        var with = Frames(1000, withTweens: true);
        report.Distribution("frame, 1000 objects, no tweens", without);
        report.Distribution("frame, 1000 objects, 1000 running tweens", with);
        // Sorting puts the median at index Count / 2, which is 270 of the 540 samples. Medians
        // keep a few long frames, such as those with a garbage collection, from swaying the
        // difference.
        without.Sort();
        with.Sort();
        report.Figure("tween update cost, 1000 tweens (median difference)", with[with.Count / 2] - without[without.Count / 2], "ms");
    }

    static List<double> Frames(int count, bool withTweens)
    {
        var runtime = new Runtime(new ContentLibrary(null));
        Runtime.Current = runtime;
        Log.EchoToConsole = false;
        for (int i = 0; i < count; i++)
        {
            var o = SceneObject.Spawn("Thing" + i);
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            // Both cases get the receiver, so its presence cancels out in the subtraction.
            o.AddComponent<Receiver>();
            if (!withTweens) continue;
            // With 1,000 objects, remainders 0 and 1 give 500 moves, 2 gives 250 rotations and 3
            // gives 250 scalings.
            switch (i % 4)
            {
                case 0 or 1:
                    // Since 4 and 33 share no factor, the moves run through all the ease numbers
                    // from 0 to 32 rather than a few of them.
                    Tween.MoveTo(o, Tween.Args("position", o.Transform.Position + new Vector3(0, 2, 0), "speed", 1.5f, "looptype", "pingpong", "easeType", i % 33, "onupdate", "Stepped"));
                    break;
                case 2:
                    Tween.RotateBy(o, Tween.Args("y", 1f, "time", 2f, "looptype", 1, "easeType", 14));
                    break;
                default:
                    Tween.ScaleTo(o, Tween.Args("scale", new Vector3(1, 3, 1), "time", 0.7f, "looptype", 2, "delay", 0.1f));
                    break;
            }
        }
        var samples = new List<double>();
        var sw = new Stopwatch();
        for (int frame = 0; frame < 600; frame++)
        {
            sw.Restart();
            runtime.Step(1f / 60f);
            // The first 60 steps are one simulated second, longer than the 0.1 delay of the
            // scalings, so the samples start with those tweens under way.
            if (frame >= 60) samples.Add(sw.Elapsed.TotalMilliseconds);
        }
        return samples;
    }
}
