namespace Rondivex.Engine;

/// <summary>A scene load that completes later; routines may wait for it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>Set on the main thread when the loading thread has finished (null: the scene could not be read).</summary>
    internal bool Prepared { get; set; }
    internal PreparedScene? Scene { get; set; }
    public bool IsDone { get; internal set; }

    /// <summary>Done without a scene: it could not be read (the reason was logged).</summary>
    public bool Failed => IsDone && Scene == null;

    public float Progress => IsDone ? 1f : Prepared ? 0.9f : 0f;

    /// <summary>Real seconds the loading thread took to read and prepare the scene.</summary>
    public double PrepareSeconds => Scene?.Seconds ?? 0;
}

/// <summary>A scene made ready off the main thread: its objects copied (not yet in the world), its templates and pictures ready.</summary>
internal sealed record PreparedScene(string Name, List<SceneObject> Copies, double Seconds);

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

    /// <summary>
    /// Loads a scene without stopping the frames: a loading thread reads and parses the scene, the templates
    /// it lists under "preload" and their pictures, and copies its objects; when that is done, the copies
    /// replace the current scene at the end of a frame on the main thread. A scene that cannot be read is
    /// reported and the current scene stays.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        asyncLoads.Add(op);
        var content = Content;
        BackgroundWork.Run(() =>
        {
            PreparedScene? scene = null;
            try { scene = Prepare(content, name); }
            catch (Exception e) { Log.Error($"scene '{name}' could not be prepared: {e.Message}"); }
            return Task.FromResult(scene);
        }, scene =>
        {
            op.Scene = scene;
            op.Prepared = true;
        });
        return op;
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
                    foreach (var root in scene.Roots)
                        foreach (var o in root.SelfAndDescendants())
                            foreach (var c in o.components)
                                PreparePictures(c);
                }
                catch (Exception e) { Log.Error($"scene '{name}' could not be read ahead: {e.Message}"); }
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
        foreach (var root in copies)
            foreach (var o in root.SelfAndDescendants())
                foreach (var c in o.components)
                    PreparePictures(c);
        return new PreparedScene(name, copies, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Paints the pictures a component holds, so that the first frames of the new scene only upload them.</summary>
    static void PreparePictures(Component c)
    {
        foreach (var s in PicturesOf(c)) s.Prepare();
    }

    static IEnumerable<Sprite> PicturesOf(Component c)
    {
        foreach (var f in Members.CopiedFields(c.GetType()))
        {
            switch (f.Get(c))
            {
                case Sprite s: yield return s; break;
                case IEnumerable<Sprite?> list:
                    foreach (var s in list)
                        if (s != null) yield return s;
                    break;
            }
        }
    }

    /// <summary>
    /// Paints, on a worker thread, every picture the objects under <paramref name="root"/> hold (shown or not),
    /// so that showing a panel later does not stop a frame to paint it.
    /// </summary>
    public void PreparePicturesInBackground(SceneObject root)
    {
        var pictures = new List<Sprite>();
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components)
                foreach (var s in PicturesOf(c))
                    if (!s.IsPainted && !pictures.Contains(s)) pictures.Add(s);
        if (pictures.Count == 0) return;
        BackgroundWork.Run(() =>
        {
            foreach (var s in pictures) s.Prepare();
            return Task.CompletedTask;
        });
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
            if (!op.Prepared) continue;
            asyncLoads.RemoveAt(i);
            var scene = op.Scene;
            if (scene != null)
            {
                Log.Info($"scene '{scene.Name}' prepared off the main thread in {scene.Seconds * 1000:0} ms");
                Replace(scene.Name, scene.Copies);
            }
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
        Replace(scene.Name, Cloner.Clone(scene.Roots));
        return true;
    }

    void Replace(string name, List<SceneObject> copies)
    {
        current = this;
        ForSystems(s => s.SceneUnloading());
        foreach (var root in roots.ToArray())
            if (!root.KeptAcrossLoads) DestroyNow(root);
        pendingScene = null;
        outcomes?.SceneEntered();
        ForSystems(s => s.SceneEntering(name));
        ActiveSceneName = name;
        SceneLoadCount++;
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
