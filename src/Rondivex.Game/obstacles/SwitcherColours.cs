using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A behaviour that paints the deadly and the harmless material while the game runs. Beyond a laser the two
/// trade places, so the track generator tells it that it stands there and it paints the swapped pair.
/// </summary>
public interface ISwitchesColours
{
    void StandBeyondLaser();
}

/// <summary>The pair a colour switcher paints with: the level's own, or the swapped one beyond a laser.</summary>
public static class SwitcherColours
{
    /// <summary>The deadly and the harmless material of the live controller; beyond a laser white kills and the obstacle colour is safe.</summary>
    public static (Material? deadly, Material? safe) Pair(bool beyondLaser)
    {
        var gc = GameController.Live;
        if (gc == null) return (null, null);
        return beyondLaser ? (gc.defaultMaterial_Change, gc.obstacleMaterial_Change) : (gc.obstacleMaterial, gc.defaultMaterial);
    }
}
