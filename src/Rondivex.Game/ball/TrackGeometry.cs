using System.Numerics;

namespace Rondivex.Game;

/// <summary>The track runs along +z in slots of 6.7 units; every piece sits at (0, 0, 6.7 × slot) without rotation.</summary>
public static class TrackGeometry
{
    public const float SlotLength = 6.7f;

    public static Vector3 SlotPosition(int slot) => new(0f, 0f, SlotLength * slot);

    /// <summary>The piece number a template's name carries: its name with every "Plateform" removed, as a decimal number.</summary>
    public static bool TryPieceNumber(string name, out int number) =>
        int.TryParse(name.Replace("Plateform", "", StringComparison.Ordinal), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out number);
}
