namespace Rondivex.Engine;

/// <summary>A scene load that completes later; routines may wait for it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name, Task<ScenePrototype?> parse)
    {
        SceneName = name;
        Parse = parse;
    }

    public string SceneName { get; }
    internal Task<ScenePrototype?> Parse { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : Parse.IsCompleted ? 0.9f : 0f;
}

public sealed partial class Runtime
{
    string? pendingScene;
    readonly List<SceneLoadOperation> asyncLoads = new();

    /// <summary>Name of the scene on screen; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Counts scene loads, so tests can tell a reload happened.</summary>
    public int SceneLoadCount { get; private set; }

    /// <summary>Replaces the scene with <paramref name="name"/> once the current frame has ended.</summary>
    public void LoadScene(string name)
    {
        if (!Content.HasScene(name))
        {
            Log.Error($"scene '{name}' cannot be loaded: there is no such scene in {Content.Describe()}");
            return;
        }
        pendingScene = name;
    }

    /// <summary>Reads the scene off the main thread; when it is ready, it replaces the current scene at the end of a frame.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var parse = Task.Run(() => Content.GetScene(name));
        var op = new SceneLoadOperation(name, parse);
        asyncLoads.Add(op);
        return op;
    }

    void ApplySceneLoads()
    {
        if (pendingScene != null)
        {
            var name = pendingScene;
            pendingScene = null;
            LoadSceneNow(name);
            return;
        }
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            if (!op.Parse.IsCompleted) continue;
            asyncLoads.RemoveAt(i);
            var scene = op.Parse.IsCompletedSuccessfully ? op.Parse.Result : null;
            if (scene != null) Replace(scene);
            else Log.Error($"scene '{op.SceneName}' could not be loaded");
            op.IsDone = true;
            return; // one scene change per frame
        }
    }

    /// <summary>Replaces the current scene at once. Hosts and tests call this between frames; game code uses <see cref="LoadScene"/>.</summary>
    public bool LoadSceneNow(string name)
    {
        var scene = Content.GetScene(name);
        if (scene == null)
        {
            Log.Error($"scene '{name}' could not be loaded");
            return false;
        }
        Replace(scene);
        return true;
    }

    void Replace(ScenePrototype scene)
    {
        current = this;
        ForSystems(s => s.SceneUnloading());
        foreach (var root in roots.ToArray())
            if (!root.KeptAcrossLoads) DestroyNow(root);
        pendingScene = null;
        ForSystems(s => s.SceneEntering(scene.Name));
        ActiveSceneName = scene.Name;
        SceneLoadCount++;
        var copies = Cloner.Clone(scene.Roots);
        EnterWorld(copies, asRoots: true);
    }
}

/// <summary>Scene loading for game code, on the current runtime.</summary>
public static class Scenes
{
    public static string ActiveName => Runtime.Current.ActiveSceneName;
    public static void Load(string name) => Runtime.Current.LoadScene(name);
    public static SceneLoadOperation LoadAsync(string name) => Runtime.Current.LoadSceneAsync(name);
}

/// <summary>Stored templates loaded by resource path, such as "Tumblar/12".</summary>
public static class Templates
{
    /// <summary>The shared template at <paramref name="path"/>, or null with an error line naming the path and the reason.</summary>
    public static SceneObject? Load(string path) => Runtime.Current.Content.GetTemplate(path);
}
