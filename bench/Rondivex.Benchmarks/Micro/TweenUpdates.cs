using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rondivex.Engine;

namespace Rondivex.Benchmarks.Micro;

/// <summary>
/// A runtime frame of 1,000 objects with and without 1,000 running tweens (half move-to ping-pong calling a
/// method by name after every step, a quarter rotate-by loops, a quarter scale-to ping-pong with a delay):
/// the difference is the cost of the tween updates.
/// </summary>
[MemoryDiagnoser]
public class TweenUpdates
{
    public sealed class Receiver : Component
    {
        public int Calls;
        public void Stepped() => Calls++;
    }

    Runtime runtime = null!;

    [GlobalSetup(Target = nameof(WithoutTweens))]
    public void Plain() => runtime = Build(withTweens: false);

    [GlobalSetup(Target = nameof(WithTweens))]
    public void Tweened() => runtime = Build(withTweens: true);

    [Benchmark(Baseline = true, Description = "frame, 1000 objects, no tweens")]
    public void WithoutTweens() => runtime.Step(1f / 60f);

    [Benchmark(Description = "frame, 1000 objects, 1000 running tweens")]
    public void WithTweens() => runtime.Step(1f / 60f);

    static Runtime Build(bool withTweens)
    {
        Log.EchoToConsole = false;
        var runtime = new Runtime(new ContentLibrary(null));
        Runtime.Current = runtime;
        for (int i = 0; i < 1000; i++)
        {
            var o = SceneObject.Spawn("Thing" + i);
            o.Transform.Position = new Vector3(i % 40, 0, i / 40);
            o.AddComponent<Receiver>();
            if (!withTweens) continue;
            switch (i % 4)
            {
                case 0 or 1:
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
        for (int i = 0; i < 60; i++) runtime.Step(1f / 60f); // past the delays: every tween running
        return runtime;
    }
}
