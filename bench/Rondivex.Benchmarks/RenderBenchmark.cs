/*
 * Runs the desktop host three times and reports each run's frame times as one distribution. For
 * each setting, Run calls Measure, which makes a new runtime current, fills it through BuildScene
 * and stays in the host until the frame limit is reached. A callback passed in the options gathers
 * the times meanwhile. No runtime or scene is carried from one setting to the next, so the runs
 * differ only in shadows and antialiasing.
 */
using System.Numerics;
using Rondivex.Desktop;
using Rondivex.Engine;

namespace Rondivex.Benchmarks;

/// <summary>
/// Frame times of the desktop host at RONDIVEX_BENCH_SIZE (default 540 × 960) for 400 lit, turning boxes on a floor, with the main
/// light's soft shadows on and then off, and once more with four-sample antialiasing. Needs a display (run under `xvfb-run -a` for the software
/// renderer); without one it says so and measures nothing.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    const int Boxes = 400, WarmupFrames = 90, MeasuredFrames = 600;

    public string Name => "render";

    public void Run(BenchmarkReport report)
    {
        var reason = Display.Unavailable();
        if (reason != null)
        {
            Console.WriteLine($"render: skipped, {reason}");
            return;
        }
        // The first pair is the reference: the second changes only the shadows, the third only the
        // antialiasing.
        foreach (var (shadows, msaa) in new[] { (true, false), (false, false), (true, true) })
        {
            var samples = Measure(shadows, msaa);
            report.Distribution($"{Boxes} lit boxes {BenchWindow.Label}, shadows {(shadows ? "on" : "off")}{(msaa ? ", 4x antialiasing" : "")}: frame", samples);
        }
    }

    static List<double> Measure(bool shadows, bool antialiasing)
    {
        Log.EchoToConsole = false;
        var samples = new List<double>();
        // Captured by the observer below, which increments before comparing: calls 1 to 90 are
        // dropped and call 91 is the first kept, so the limit of 690 frames leaves 600 samples.
        int frame = 0;
        var runtime = new Runtime(new ContentLibrary(null), BenchWindow.Width, BenchWindow.Height);
        // SceneObject.Spawn is given no runtime, so the new one must be current before the scene
        // is built.
        Runtime.Current = runtime;
        BuildScene(runtime);
        var options = new DesktopOptions
        {
            Width = BenchWindow.Width,
            Height = BenchWindow.Height,
            Shadows = shadows,
            Antialiasing = antialiasing,
            Uncapped = true,
            MaxFrames = WarmupFrames + MeasuredFrames,
            FrameTimeObserver = ms => { if (++frame > WarmupFrames) samples.Add(ms); },
        };
        new DesktopHost(runtime, options).Run();
        Log.EchoToConsole = true;
        return samples;
    }

    static void BuildScene(Runtime runtime)
    {
        var cam = SceneObject.Spawn("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 9, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 8));
        cam.AddComponent<Camera>().ClearMode = CameraClearMode.Gradient;
        var sun = SceneObject.Spawn("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(52, -35, 0);
        sun.AddComponent<Light>();
        var ground = SceneObject.Spawn("Ground");
        ground.Transform.Position = new Vector3(0, 0, 10);
        ground.Transform.LocalScale = new Vector3(3, 1, 4);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = "plane";
        gr.Material = new Material("ground") { Color = Color.FromBytes(0x8c, 0xd4, 0xa0) };
        var colours = new[] { Color.FromBytes(0xf0, 0x3e, 0x3e), Color.FromBytes(0x33, 0x9a, 0xf0), Color.White, Color.FromBytes(0xff, 0xd4, 0x3b) };
        var materials = colours.Select((c, i) => new Material("box" + i) { Color = c }).ToArray();
        int side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        for (int i = 0; i < Boxes; i++)
        {
            var o = SceneObject.Spawn("Box" + i);
            // Integer division picks the row before scaling: with side 20, box 399 is column 19,
            // row 19, at x 11.7 and z 24.7. The height is half the Y scale set next (0.4, 0.6 or
            // 0.8), which keeps box bottoms level with the floor at 0.
            o.Transform.Position = new Vector3((i % side - side / 2f) * 1.3f, 0.4f + i % 3 * 0.2f, i / side * 1.3f);
            o.Transform.LocalScale = new Vector3(0.8f, 0.8f + i % 3 * 0.4f, 0.8f);
            var r = o.AddComponent<MeshRenderer>();
            // The boxes share four materials in turn, 100 boxes to each.
            r.Material = materials[i % materials.Length];
            o.AddComponent<Turner>().Speed = 20 + i % 40;
        }
    }

    /// <summary>Keeps every box moving, as objects move in a game frame.</summary>
    sealed class Turner : Component
    {
        public float Speed;
        /// <summary>
        /// Scaling by the frame's delta keeps the turning rate independent of the uncapped frame
        /// rate.
        /// </summary>
        protected internal override void OnUpdate() => Transform.Rotate(new Vector3(0, Speed * Time.Delta, 0));
    }
}
