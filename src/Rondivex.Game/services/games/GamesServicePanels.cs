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

    /// <summary>The registered panels while their launcher runs, else null.</summary>
    public static GamesServicePanels? Present => Current is { Live: true } p ? p : null;
}
