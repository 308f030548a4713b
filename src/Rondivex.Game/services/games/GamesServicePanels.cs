using System.Reflection;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The launcher's two panels that the games service shows and hides: the waiting panel of the achievements
/// button and the no-internet notice. The launcher registers them in <see cref="Current"/> while its scene
/// runs; they belong to <see cref="Owner"/> and are gone with it.
/// </summary>
public sealed record GamesServicePanels(Component Owner, SceneObject? LoadingPanelAchivement, SceneObject? NoInternetPanel)
{
    public static GamesServicePanels? Current;

    /// <summary>The launcher that registered them is still running.</summary>
    public bool Live => !Owner.IsDestroyed;

    /// <summary>The registered panels while their launcher runs, else the running launcher's own, else null.</summary>
    public static GamesServicePanels? Present => Current is { Live: true } p ? p : FromLauncher();

    /// <summary>
    /// The launcher ("SplashScreen", whose class-level "instance" is the running one) is built beside this
    /// service; until it registers its panels itself, they are read from its fields of the same names.
    /// </summary>
    static GamesServicePanels? FromLauncher()
    {
        var type = TypeRegistry.FindComponent("SplashScreen");
        if (type?.GetProperty("instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is not Component { IsDestroyed: false } launcher) return null;
        SceneObject? Field(string name) => type.GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(launcher) as SceneObject;
        Current = new GamesServicePanels(launcher, Field(nameof(LoadingPanelAchivement)), Field(nameof(NoInternetPanel)));
        return Current;
    }
}
