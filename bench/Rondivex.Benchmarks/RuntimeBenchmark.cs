/*
 * Times two parts of the engine without a window: stepping many enabled components, and loading a
 * scene from generated JSON. DispatchCost fills a runtime with Spinner components and steps it by
 * hand. SceneLoad writes a scene text that names the same component and loads it twice in each of
 * 30 new runtimes. Both make their runtime current before using it.
 */
using System.Text;
using Rondivex.Engine;

namespace Rondivex.Benchmarks;

/// <summary>Per-frame cost of the component dispatch and the load time of a large scene.</summary>
public sealed class RuntimeBenchmark : IBenchmark
{
    public string Name => "runtime";

    /// <summary>A component with a little per-frame work, so the loop is not optimised away.</summary>
    public sealed class Spinner : Component
    {
        /// <summary>
        /// The scene text in SceneLoad names this field and its class as strings, so a rename has
        /// to be made there too.
        /// </summary>
        public float Angle;
        protected internal override void OnUpdate() => Angle += Time.Delta;
        protected internal override void OnPhysicsStep() => Angle -= 0.001f;
    }

    public void Run(BenchmarkReport report)
    {
        Log.EchoToConsole = false;
        DispatchCost(report, 10_000);
        SceneLoad(report, 500);
    }

    static void DispatchCost(BenchmarkReport report, int count)
    {
        var runtime = new Runtime(new ContentLibrary(null));
        Runtime.Current = runtime;
        for (int i = 0; i < count; i++) SceneObject.Spawn("S" + i).AddComponent<Spinner>();
        // Two simulated seconds run untimed first. The fixed step of 1/60 gives each timed frame
        // the same simulated time, however long the last one took.
        for (int i = 0; i < 120; i++) runtime.Step(1f / 60f); // warm up
        var samples = new List<double>();
        for (int i = 0; i < 600; i++) samples.Add(BenchmarkReport.Time(() => runtime.Step(1f / 60f)));
        report.Distribution($"frame with {count} enabled components (update + physics step)", samples);
    }

    static void SceneLoad(BenchmarkReport report, int objects)
    {
        var json = new StringBuilder("{\"objects\":[");
        // Each entry has one child, so 500 entries describe 1,000 objects in all, with a Spinner
        // on each parent.
        for (int i = 0; i < objects; i++)
        {
            // The comma goes before each entry but the first, since JSON allows none after the
            // last.
            if (i > 0) json.Append(',');
            json.Append($"{{\"name\":\"O{i}\",\"tag\":\"Obstacle\",\"position\":[{i % 10},0,{i * 0.5}],\"components\":[{{\"type\":\"Spinner\",\"Angle\":{i}}}],")
                .Append("\"children\":[{\"name\":\"Child\",\"scale\":[1,2,1]}]}");
        }
        json.Append("]}");
        string text = json.ToString();

        var cold = new List<double>();
        var warm = new List<double>();
        for (int run = 0; run < 30; run++)
        {
            // A new library for each run holds no parsed scene yet, which is what makes the first
            // load below a cold one; sharing one across runs would leave only the first run cold.
            var content = new ContentLibrary(null);
            content.AddText("Scenes/Big.json", text);
            var runtime = new Runtime(content);
            Runtime.Current = runtime;
            cold.Add(BenchmarkReport.Time(() => runtime.LoadSceneNow("Big")));   // parse + build
            warm.Add(BenchmarkReport.Time(() => runtime.LoadSceneNow("Big")));   // cached prototype: copy + enter
        }
        report.Distribution($"load of a {objects}-object scene, first time (parse and build)", cold);
        report.Distribution($"load of a {objects}-object scene, again (copy from the parsed scene)", warm);
    }
}
