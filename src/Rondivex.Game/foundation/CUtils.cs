using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

public static class CUtils
{
    /// <summary>Equal when the squared distance is at most 1e-7, about 3.16e-4 apart.</summary>
    public static bool EqualVector3(Vector3 v1, Vector3 v2) => (v1 - v2).LengthSquared() <= 1e-7f;

    /// <summary>Whether the pointer's current screen position hits a raycast target of any canvas.</summary>
    public static bool IsPointerOverUIObject() =>
        UiEvents.Of(Runtime.Current).IsOverUi(Input.PointerPosition);
}
