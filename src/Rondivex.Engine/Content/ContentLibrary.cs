using System.Text.Json;

namespace Rondivex.Engine;

/// <summary>A parsed scene: its name and the prototype trees that a load copies into the world.</summary>
public sealed class ScenePrototype(string name, List<SceneObject> roots, IReadOnlyList<string>? preload = null)
{
    public string Name { get; } = name;
    public List<SceneObject> Roots { get; } = roots;

    /// <summary>Templates (paths, or folders ending in "/") the scene's components will load; an asynchronous load reads them first.</summary>
    public IReadOnlyList<string> Preload { get; } = preload ?? Array.Empty<string>();
}

/// <summary>
/// The game's content: scenes ("Scenes/NAME.json"), templates ("Templates/PATH.json", loaded by the
/// resource path PATH) and shared materials ("materials.json"), read from a folder on disk and from
/// texts added in memory (which take precedence, for tests). Parsed scenes and templates are cached
/// for the run of the app, so reloading a scene reads no file again. Safe to use from a loading thread.
/// </summary>
public sealed class ContentLibrary
{
    readonly object gate = new();
    readonly Dictionary<string, string> memory = new(StringComparer.Ordinal);
    readonly Dictionary<string, ScenePrototype?> scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    // Which thread is parsing each template: the same thread asking again is a template containing itself,
    // another thread (a scene loading in the background) waits for the one copy being made.
    readonly Dictionary<string, int> templatesInProgress = new(StringComparer.Ordinal);
    // Taken before the gate (reading the materials reads a file under it), never inside it.
    readonly object materialsGate = new();
    bool materialsLoaded;

    public ContentLibrary(string? rootFolder)
    {
        RootFolder = rootFolder;
    }

    /// <summary>The folder content files are read from, or null for memory only.</summary>
    public string? RootFolder { get; }

    public AssetLibrary Assets { get; } = new();

    /// <summary>How many content files have been parsed so far (tests check the cache with it).</summary>
    public int FilesParsed { get; private set; }

    public string Describe() => RootFolder ?? "memory";

    /// <summary>Adds or replaces a content file in memory, by its path relative to the content folder.</summary>
    public void AddText(string relativePath, string text)
    {
        lock (gate)
        {
            memory[Normalise(relativePath)] = text;
            scenes.Clear();
            templates.Clear();
        }
        if (Normalise(relativePath) == "materials.json")
            lock (materialsGate) materialsLoaded = false;
    }

    static string Normalise(string p) => p.Replace('\\', '/').TrimStart('/');

    public bool HasScene(string name) => IsSafeName(name) && Exists($"Scenes/{name}.json");

    /// <summary>Names of every scene file.</summary>
    public IEnumerable<string> SceneNames()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        lock (gate)
            foreach (var k in memory.Keys)
                if (k.StartsWith("Scenes/", StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal))
                    names.Add(k["Scenes/".Length..^".json".Length]);
        if (RootFolder != null && Directory.Exists(Path.Combine(RootFolder, "Scenes")))
            foreach (var f in Directory.GetFiles(Path.Combine(RootFolder, "Scenes"), "*.json"))
                names.Add(Path.GetFileNameWithoutExtension(f));
        return names;
    }

    /// <summary>Resource paths of every template file ("Tumblar/12", "Track/Start").</summary>
    public IEnumerable<string> TemplatePaths()
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        lock (gate)
            foreach (var k in memory.Keys)
                if (k.StartsWith("Templates/", StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal))
                    paths.Add(k["Templates/".Length..^".json".Length]);
        string folder = RootFolder == null ? "" : Path.Combine(RootFolder, "Templates");
        if (RootFolder != null && Directory.Exists(folder))
            foreach (var f in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
                paths.Add(Path.GetRelativePath(folder, f)[..^".json".Length].Replace('\\', '/'));
        return paths;
    }

    public bool HasTemplate(string path) => IsSafeName(path) && Exists($"Templates/{path}.json");

    bool Exists(string rel)
    {
        lock (gate)
            if (memory.ContainsKey(rel)) return true;
        return RootFolder != null && File.Exists(Path.Combine(RootFolder, rel));
    }

    /// <summary>Scene and template names may not climb out of the content folder.</summary>
    static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !name.Contains('\\') && !Path.IsPathRooted(name);

    /// <summary>The largest content file read: a hundred times the largest scene the content tool writes.</summary>
    const long MaxFileBytes = 8L << 20;

    /// <summary>Reads a content file; null with the reason when it is missing, unreadable, too large or not a regular file.</summary>
    internal string? ReadText(string rel, out string reason)
    {
        reason = "";
        lock (gate)
            if (memory.TryGetValue(rel, out var text)) return text;
        if (RootFolder == null) { reason = "no such file"; return null; }
        var path = Path.Combine(RootFolder, rel);
        try
        {
            return BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (FileNotFoundException) { reason = "no such file"; }
        catch (DirectoryNotFoundException) { reason = "no such file"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; }
        return null;
    }

    public string FullPath(string rel) => RootFolder == null ? rel : Path.Combine(RootFolder, rel);

    /// <summary>The parsed scene, or null (with an error line) when its file is missing or not valid.</summary>
    public ScenePrototype? GetScene(string name)
    {
        EnsureMaterials();
        lock (gate)
        {
            if (scenes.TryGetValue(name, out var cached)) return cached;
        }
        ScenePrototype? scene = null;
        var rel = $"Scenes/{name}.json";
        if (!IsSafeName(name)) Log.Error($"scene '{name}': not a valid scene name");
        else
        {
            var text = ReadText(rel, out var reason);
            if (text == null) Log.Error($"scene '{name}' ({FullPath(rel)}) cannot be read: {reason}");
            else
            {
                var parser = new ContentParser(this, FullPath(rel));
                var roots = parser.ParseScene(text);
                if (roots != null) scene = new ScenePrototype(name, roots, parser.Preload);
                lock (gate) FilesParsed++;
            }
        }
        lock (gate) scenes[name] = scene;
        return scene;
    }

    /// <summary>
    /// The shared template at resource path <paramref name="path"/> ("Tumblar/12"), or null with an error
    /// line naming the path and the reason. Changes made to the returned object show in every later copy.
    /// </summary>
    public SceneObject? GetTemplate(string path)
    {
        EnsureMaterials();
        int me = Environment.CurrentManagedThreadId;
        lock (gate)
        {
            while (templatesInProgress.TryGetValue(path, out int owner))
            {
                if (owner == me)
                {
                    Log.Error($"template '{path}' contains itself");
                    return null;
                }
                Monitor.Wait(gate);
            }
            if (templates.TryGetValue(path, out var cached))
            {
                if (cached == null) Log.Error($"template '{path}' is not available (see the earlier error)");
                return cached;
            }
            templatesInProgress[path] = me;
        }
        SceneObject? result = null;
        try
        {
            var rel = $"Templates/{path}.json";
            if (!IsSafeName(path)) Log.Error($"template '{path}': not a valid resource path");
            else
            {
                var text = ReadText(rel, out var reason);
                if (text == null) Log.Error($"template '{path}' ({FullPath(rel)}) cannot be loaded: {reason}");
                else
                {
                    result = new ContentParser(this, FullPath(rel)).ParseTemplate(text);
                    if (result != null) result.ContentPath = path;
                    lock (gate) FilesParsed++;
                }
            }
        }
        finally
        {
            lock (gate)
            {
                templatesInProgress.Remove(path);
                templates[path] = result;
                Monitor.PulseAll(gate);
            }
        }
        return result;
    }

    /// <summary>
    /// Parses the templates named by <paramref name="paths"/> into the cache: a path, or a folder ending in "/"
    /// for every template in it. Meant for a loading thread, so later loads on the main thread cost nothing.
    /// </summary>
    public void Preload(IEnumerable<string> paths)
    {
        foreach (var p in paths)
        {
            if (!p.EndsWith('/'))
            {
                GetTemplate(p);
                continue;
            }
            var folder = p.TrimEnd('/');
            var found = TemplatePathsIn(folder);
            if (found.Count == 0) Log.Warning($"preload: no templates in '{p}' ({Describe()})");
            foreach (var t in found) GetTemplate(t);
        }
    }

    /// <summary>Resource paths of the templates directly in <paramref name="folder"/> ("Tumblar" gives "Tumblar/0" ...).</summary>
    public List<string> TemplatePathsIn(string folder)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        if (!IsSafeName(folder)) return new();
        string prefix = "Templates/" + folder + "/";
        lock (gate)
            foreach (var k in memory.Keys)
                if (k.StartsWith(prefix, StringComparison.Ordinal) && k.EndsWith(".json", StringComparison.Ordinal) && !k[prefix.Length..].Contains('/'))
                    names.Add(folder + "/" + k[prefix.Length..^".json".Length]);
        var dir = RootFolder == null ? null : Path.Combine(RootFolder, "Templates", folder);
        if (dir != null && Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, "*.json"))
                names.Add(folder + "/" + Path.GetFileNameWithoutExtension(f));
        return names.ToList();
    }

    /// <summary>
    /// Reads "materials.json": a map from material name to its colour and flags. A thread that asks while
    /// another reads them waits, so that no thread parses content before the shared materials exist.
    /// </summary>
    void EnsureMaterials()
    {
        lock (materialsGate)
        {
            if (materialsLoaded) return;
            ReadMaterials();
            materialsLoaded = true;
        }
    }

    void ReadMaterials()
    {
        const string rel = "materials.json";
        var text = ReadText(rel, out var reason);
        if (text == null)
        {
            if (reason != "no such file") Log.Error($"materials ({FullPath(rel)}) cannot be read: {reason}");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, ContentParser.JsonOptions);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var m = Assets.Find<Material>(p.Name) ?? new Material(p.Name);
                if (!ContentParser.ReadMaterial(p.Value, m, out var error))
                {
                    Log.Error($"{FullPath(rel)}: material '{p.Name}': {error}; the material is left out");
                    continue;
                }
                Assets.Register(m);
            }
        }
        catch (JsonException e)
        {
            Log.Error($"{FullPath(rel)}: not valid JSON: {e.Message}");
        }
    }
}
