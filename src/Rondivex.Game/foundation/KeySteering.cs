using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The arrow keys and a gamepad's stick as a finger on the ground: held, they move a virtual touch point
/// across the ground (a <see cref="KeyFinger"/>, which speeds up to a steady, comfortable drag pace as a finger
/// would), and the games push by that shift exactly as they push by a real drag's. Screen right is world +x and screen up world +z, as the games' cameras look.
/// </summary>
public static class KeySteering
{
    /// <summary>Ground units per second the virtual finger travels at full tilt in the ball game: about the track's width in under a second.</summary>
    public const float GroundSpeed = 6f;

    /// <summary>The same for the hole, whose drag moves it by a little more than the finger's shift: across its field in about a second.</summary>
    public const float HoleGroundSpeed = 3.5f;

    /// <summary>
    /// Seconds the ball game's finger takes from rest to full speed: the ball keeps what it is given, so a short
    /// press must give little (a 0.3 s tap nudges it a third of a unit, 0.6 s of a key takes it halfway to the
    /// rail, not off the track; a second's press reaches the rail).
    /// </summary>
    public const float RampSeconds = 0.7f;

    /// <summary>The same for the hole, which stops where the finger stops and may answer sooner.</summary>
    public const float HoleRampSeconds = 0.25f;

    /// <summary>Whether the keys or the stick ask for any steering this frame.</summary>
    public static bool Active => Input.Steer != Vector2.Zero;


    /// <summary>Whether steering may start play now: it does, unless a panel is open over the game.</summary>
    public static bool MayStartPlay => Active && !UiFocus.Of(Runtime.Current).PanelOpen;
}
