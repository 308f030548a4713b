using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Opens the fixed-level scene of the highest unlocked level when its scene starts (level 30 at most).</summary>
public sealed class InitializeGame : Component
{
    public Material? obstacleMaterial;

    /// <summary>Names of shading models; the obstacles are switched to the legacy specular one.</summary>
    public string? shaderStandard;
    public string? legacySpectacular;

    protected override void OnStart()
    {
        if (obstacleMaterial != null && legacySpectacular != null) obstacleMaterial.Shader = legacySpectacular;
        int level = Math.Min(Prefs.UnlockedLevel, Const.TOTAL_LEVEL);
        Scenes.Load("Level_" + level.ToString(CultureInfo.InvariantCulture));
    }
}
