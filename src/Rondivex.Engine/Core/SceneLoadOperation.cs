namespace Rondivex.Engine;

/// <summary>Where an asynchronous scene load stands.</summary>
public enum SceneLoadState
{
    /// <summary>The loading thread reads the scene, its templates and pictures, and copies its objects.</summary>
    Reading,
    /// <summary>The copies are ready; they replace the scene at the end of a frame (once entry is allowed).</summary>
    Ready,
    /// <summary>The copies replaced the scene.</summary>
    Entered,
    /// <summary>The scene could not be read (the reason was logged); the scene on screen stays.</summary>
    Failed,
}

/// <summary>A scene load that completes later; routines may wait for it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>Changed on the main thread only: ready or failed when the loading thread's result is handed over, entered when the scene replaced the old one.</summary>
    public SceneLoadState State { get; internal set; } = SceneLoadState.Reading;

    /// <summary>
    /// While false, a ready scene waits instead of replacing the one on screen, so the next scene can be made
    /// ready ahead of the moment the game wants it; set it to true (the default) to let it enter at the end of a frame.
    /// </summary>
    public bool AllowEntry { get; set; } = true;

    internal PreparedScene? Scene { get; set; }

    public bool IsDone => State is SceneLoadState.Entered or SceneLoadState.Failed;

    /// <summary>Done without a scene: it could not be read (the reason was logged).</summary>
    public bool Failed => State == SceneLoadState.Failed;

    public float Progress => State switch
    {
        SceneLoadState.Reading => 0f,
        SceneLoadState.Ready => 0.9f,
        _ => 1f,
    };

    /// <summary>Real seconds the loading thread took to read and prepare the scene.</summary>
    public double PrepareSeconds => Scene?.Seconds ?? 0;
}

/// <summary>A scene made ready off the main thread: its objects copied (not yet in the world), its templates and pictures ready.</summary>
internal sealed record PreparedScene(string Name, List<SceneObject> Copies, double Seconds);
