namespace Rondivex.Engine;

/// <summary>
/// Replaces the scene on screen: at once between frames (<see cref="LoadSceneNow"/>), at the end of the frame
/// (<see cref="LoadScene"/>), or after a loading thread has read and copied it (<see cref="LoadSceneAsync"/>,
/// whose operation goes Reading → Ready → Entered, or Failed). At most one scene change happens per frame, and
/// a load asked for during a frame waits for its end.
/// </summary>
public sealed class SceneLoader
{
    readonly Runtime runtime;
    readonly List<SceneLoadOperation> asyncLoads = new();
    string? pendingScene;

    internal SceneLoader(Runtime runtime) => this.runtime = runtime;

    ContentLibrary Content => runtime.Content;

    /// <summary>Name of the scene on screen; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Counts scene loads, so tests can tell a reload happened.</summary>
    public int SceneLoadCount { get; private set; }

    /// <summary>Replaces the scene with <paramref name="name"/> once the current frame has ended.</summary>
    public void LoadScene(string name)
    {
        runtime.EnsureMainThread("loading a scene");
        if (!Content.HasScene(name))
        {
            Log.Error($"scene '{name}' cannot be loaded: there is no such scene in {Content.Describe()}");
            return;
        }
        pendingScene = name;
    }

    /// <summary>
    /// Loads a scene without stopping the frames: a loading thread reads and parses the scene, the templates
    /// it lists under "preload" and their pictures, and copies its objects; when that is done, the copies
    /// replace the current scene at the end of a frame on the main thread (held back while
    /// <see cref="SceneLoadOperation.AllowEntry"/> is false). A scene that cannot be read is reported and the
    /// current scene stays.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        runtime.EnsureMainThread("loading a scene");
        var op = new SceneLoadOperation(name);
        asyncLoads.Add(op);
        var content = Content;
        BackgroundWork.Run(() =>
        {
            PreparedScene? scene = null;
            try { scene = Prepare(content, name); }
            catch (Exception e) { Log.Error($"scene '{name}' could not be prepared: {e.Message}"); }
            return Task.FromResult(scene);
        }, scene => HandOver(op, scene));
        return op;
    }

    /// <summary>On the main thread: the loading thread's result.</summary>
    void HandOver(SceneLoadOperation op, PreparedScene? scene)
    {
        op.Scene = scene;
        if (scene != null)
        {
            op.State = SceneLoadState.Ready;
            return;
        }
        asyncLoads.Remove(op);
        op.State = SceneLoadState.Failed;
        Log.Error($"scene '{op.SceneName}' could not be loaded");
    }

    /// <summary>
    /// Reads and parses, one after another on a worker thread, the scenes <paramref name="names"/> and the
    /// templates each lists under "preload", into the content cache, and paints their objects' pictures,
    /// without loading any: a later load of one then only copies it. For idle time before a load the player
    /// is about to ask for. Nothing waits for it: a load that comes first reads what it needs itself (or
    /// waits for the template being parsed).
    /// </summary>
    public Task ReadScenesAhead(IReadOnlyList<string> names)
    {
        var content = Content;
        return Task.Run(() =>
        {
            foreach (var name in names)
            {
                try
                {
                    var scene = content.GetScene(name);
                    if (scene == null) continue;
                    content.Preload(scene.Preload);
                    // The copies a load makes share these pictures with the scene's objects.
                    foreach (var root in scene.Roots) ScenePictures.Prepare(root);
                }
                catch (Exception e) { Log.Error($"scene '{name}' could not be read ahead: {e.Message}"); }
            }
        });
    }

    /// <summary>
    /// Parses the templates <paramref name="paths"/> into the content cache and paints their pictures on a worker
    /// thread, without placing any: a later load of one then only copies it (the hole game's next level, read
    /// while the complete panel shows). Nothing waits for it; a load that comes first waits for the parse.
    /// </summary>
    public Task ReadTemplatesAhead(IReadOnlyList<string> paths)
    {
        var content = Content;
        return Task.Run(() =>
        {
            foreach (var path in paths)
            {
                try
                {
                    if (content.GetTemplate(path) is { } template) ScenePictures.Prepare(template);
                }
                catch (Exception e) { Log.Error($"template '{path}' could not be read ahead: {e.Message}"); }
            }
        });
    }

    static PreparedScene? Prepare(ContentLibrary content, string name)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var scene = content.GetScene(name);
        if (scene == null) return null;
        content.Preload(scene.Preload);
        var copies = Cloner.Clone(scene.Roots);
        foreach (var root in copies) ScenePictures.Prepare(root);
        return new PreparedScene(name, copies, clock.Elapsed.TotalSeconds);
    }

    /// <summary>At the end of a frame: the scene load asked for during it, else the first ready scene allowed in.</summary>
    internal void ApplySceneLoads()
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
            if (op.State != SceneLoadState.Ready || !op.AllowEntry) continue;
            asyncLoads.RemoveAt(i);
            var scene = op.Scene!;
            Log.Info($"scene '{scene.Name}' prepared off the main thread in {scene.Seconds * 1000:0} ms");
            Replace(scene.Name, scene.Copies);
            op.State = SceneLoadState.Entered;
            return; // one scene change per frame
        }
    }

    /// <summary>Replaces the current scene at once. Hosts and tests call this between frames; game code uses <see cref="LoadScene"/>.</summary>
    public bool LoadSceneNow(string name)
    {
        runtime.EnsureMainThread("loading a scene");
        var scene = Content.GetScene(name);
        if (scene == null)
        {
            Log.Error($"scene '{name}' could not be loaded");
            return false;
        }
        Replace(scene.Name, Cloner.Clone(scene.Roots));
        return true;
    }

    void Replace(string name, List<SceneObject> copies)
    {
        Runtime.Current = runtime;
        runtime.ForSystems(s => s.SceneUnloading());
        foreach (var root in runtime.World.Roots.ToArray())
            if (!root.KeptAcrossLoads) runtime.Lifecycle.DestroyNow(root);
        pendingScene = null;
        runtime.OutcomesIfUsed?.SceneEntered();
        runtime.ForSystems(s => s.SceneEntering(name));
        ActiveSceneName = name;
        SceneLoadCount++;
        runtime.Lifecycle.EnterWorld(copies, asRoots: true);
    }
}
