using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The ball game's controller. The two colour indices outlive a reload so a continue keeps its colours.</summary>
public sealed partial class GameController : Component
{
    public static GameController? instance;

    /// <summary>Index of the track colour in the colour table.</summary>
    public static int index;

    /// <summary>Index of the obstacle colour; never equal to <see cref="index"/>.</summary>
    public static int index2;

    public Material? obstacleMaterial;
    public Material? planeMaterial;
    public Material? defaultMaterial;
    public Material? obstacleMaterial_Change;
    public Material? defaultMaterial_Change;

    protected override void OnCreate() => instance = this;
}
