using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The theme a hole level belongs to (a park, a street, a kitchen table …), on the level's root: the pale tones its
/// board may take with their darker partners, and the backdrops it may be seen against. The game's controller
/// draws this load's board tone and backdrop from them instead of from its own lists.
/// </summary>
public sealed class HoleTheme : Component
{
    public string title = "";
    public Color[] boardTones = Array.Empty<Color>();
    public Color[] boardPartners = Array.Empty<Color>();
    public Material[] backdrops = Array.Empty<Material>();
}
