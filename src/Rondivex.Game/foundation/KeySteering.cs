using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The arrow keys and a gamepad's stick as a finger on the ground: held, they move a virtual touch point
/// across the ground at a steady, comfortable drag pace, and the games push by that shift exactly as they
/// push by a real drag's. Screen right is world +x and screen up world +z, as the games' cameras look.
/// </summary>
public static class KeySteering
{
    /// <summary>Ground units per second the virtual finger travels at full tilt in the ball game: about the track's width in under a second.</summary>
    public const float GroundSpeed = 6f;

    /// <summary>The same for the hole, whose drag moves it by a little more than the finger's shift: across its field in about a second.</summary>
    public const float HoleGroundSpeed = 3.5f;

    /// <summary>Whether the keys or the stick ask for any steering this frame.</summary>
    public static bool Active => Input.Steer != Vector2.Zero;

    /// <summary>How far the virtual finger's ground point moves over <paramref name="seconds"/> at <paramref name="groundSpeed"/>.</summary>
    public static Vector3 GroundShift(float seconds, float groundSpeed = GroundSpeed)
    {
        var s = Input.Steer;
        return new Vector3(s.X, 0f, s.Y) * (groundSpeed * seconds);
    }

    /// <summary>Whether steering may start play now: it does, unless a panel is open over the game.</summary>
    public static bool MayStartPlay => Active && !UiFocus.Of(Runtime.Current).PanelOpen;
}
