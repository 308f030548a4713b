using System.Text;
using BenchmarkDotNet.Attributes;
using Rondivex.Engine;

namespace Rondivex.Benchmarks.Micro;

/// <summary>
/// The component runtime: a frame (one physics step and one update) of 10,000 enabled components with a
/// little work each, and the load of a 500-object scene, parsed the first time and copied from the parsed
/// scene after that.
/// </summary>
[MemoryDiagnoser]
public class ComponentDispatch : IDisposable
{
    /// <summary>A component with a little per-frame work, so the calls are not optimised away.</summary>
    public sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnUpdate() => Angle += Time.Delta;
        protected internal override void OnPhysicsStep() => Angle -= 0.001f;
    }

    const int Components = 10_000, SceneObjects = 500;
    Runtime runtime = null!;
    string sceneText = "";

    [GlobalSetup(Target = nameof(Frame))]
    public void Spawn()
    {
        Log.EchoToConsole = false;
        runtime = new Runtime(new ContentLibrary(null));
        Runtime.Current = runtime;
        for (int i = 0; i < Components; i++) SceneObject.Spawn("S" + i).AddComponent<Spinner>();
        for (int i = 0; i < 120; i++) runtime.Step(0.02f);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        runtime?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>0.02 s: exactly one physics step in each frame.</summary>
    [Benchmark(Description = "frame of 10,000 components (update + physics step)")]
    public void Frame() => runtime.Step(0.02f);

    [GlobalSetup(Targets = [nameof(SceneFirstLoad), nameof(SceneLoadAgain)])]
    public void WriteScene()
    {
        Log.EchoToConsole = false;
        var json = new StringBuilder("{\"objects\":[");
        for (int i = 0; i < SceneObjects; i++)
        {
            if (i > 0) json.Append(',');
            json.Append(System.Globalization.CultureInfo.InvariantCulture, $"{{\"name\":\"O{i}\",\"tag\":\"Obstacle\",\"position\":[{i % 10},0,{i * 0.5}],\"components\":[{{\"type\":\"Spinner\",\"Angle\":{i}}}],")
                .Append("\"children\":[{\"name\":\"Child\",\"scale\":[1,2,1]}]}");
        }
        sceneText = json.Append("]}").ToString();
    }

    [IterationSetup(Target = nameof(SceneFirstLoad))]
    public void FreshContent()
    {
        var content = new ContentLibrary(null);
        content.AddText("Scenes/Big.json", sceneText);
        runtime = new Runtime(content);
        Runtime.Current = runtime;
    }

    [Benchmark(Description = "load of a 500-object scene, first time (parse and build)")]
    public bool SceneFirstLoad() => runtime.LoadSceneNow("Big");

    [IterationSetup(Target = nameof(SceneLoadAgain))]
    public void ParsedContent()
    {
        FreshContent();
        runtime.LoadSceneNow("Big");
    }

    [Benchmark(Description = "load of a 500-object scene, again (copy from the parsed scene)")]
    public bool SceneLoadAgain() => runtime.LoadSceneNow("Big");
}
