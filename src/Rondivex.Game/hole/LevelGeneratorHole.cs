using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// Loads the level template of the saved level, counts the objects whose swallowing completes it and
/// freezes every level object until the hole reaches it.
/// </summary>
public sealed class LevelGeneratorHole : Component
{
    public const int LastLevel = 100;

    /// <summary>The copy of the level template; null when the template is missing.</summary>
    public SceneObject? Game;

    /// <summary>Every active level object when play begins.</summary>
    public List<SceneObject> respawns = new();
    public static LevelGeneratorHole? instance;
    public int totalSwollableObjects;

    /// <summary>True once the level objects are counted and frozen.</summary>
    public bool Counted { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        int n = StoredLevel();
        string path = TemplatePath(n);
        var template = Templates.Load(path);
        if (template == null)
        {
            Log.Error($"LevelGeneratorHole: level template '{path}' is missing; the level has no objects and cannot be completed");
            return;
        }
        Game = SceneObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
    }

    /// <summary>Resource path of level <paramref name="n"/>'s template.</summary>
    public static string TemplatePath(int n) => "Gulpora/Level" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The saved level, kept within 1..100: a value outside (a damaged store) is reported and put back in range.</summary>
    static int StoredLevel()
    {
        int n = Keys.LevelNoHole.Get();
        if (n is >= 1 and <= LastLevel) return n;
        int fixedLevel = Math.Clamp(n, 1, LastLevel);
        Log.Warning($"LevelGeneratorHole: saved '{Keys.LevelNoHole.Name}' = {n} is outside 1..{LastLevel}; level {fixedLevel} is played and stored");
        Keys.LevelNoHole.Set(fixedLevel);
        return fixedLevel;
    }

    protected override void OnStart()
    {
        respawns = SceneObject.FindAllWithTag("Obstacle");
        var forbidden = PlayerControllerHole.instance?.colorMaterial;
        foreach (var o in respawns)
        {
            if (!ObstacleColour.IsForbidden(o, forbidden)) totalSwollableObjects++;
            var rb = o.GetComponent<Rigidbody>();
            if (rb != null) rb.IsKinematic = true;
        }
        Counted = true;
    }
}
