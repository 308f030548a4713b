/*
 * Turns a class, a material name and a place on the board into the scene JSON of one physical
 * thing. Each class is a fixed recipe in size 1 units, with its base at y 0 and two functions, one
 * giving the drawn parts for a material and one giving the collider. Make runs both, wraps the
 * parts as children of a single root object and puts position, size, turn and mass on that root.
 * HoleThemes refers to the same class objects to say which things belong to which levels. The
 * recipes hold no changing state, so Make may be called in any order and repeatedly for one class.
 */
using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;

namespace Rondivex.ContentBuild;

/// <summary>
/// The classes of things that stand on the hole game's levels: trees, benches, lamps, cars, houses, fruit, people
/// and more, each built here once from the engine's primitive meshes. A thing is one body (tagged "Obstacle") with
/// one collider round its whole shape and several parts that are only drawn. Its first part wears the thing's
/// colour (the permitted or the forbidden one), which is what classifies it; trims are neutral greys. The
/// footprint is the collider's half diagonal across the ground, which the levels keep within what drops cleanly
/// through the opening (radius 0.75) and its rim.
/// </summary>
public static class HoleThings
{
    /// <summary>
    /// HoleScene hands the controller and the hole these same two material names as plain strings,
    /// "HoleItem" as planeMaterial and "HoleForbidden" as obstacleMaterial and colorMaterial. A
    /// rename has to be made there as well, since the compiler sees no link between them.
    /// </summary>
    public const string Permitted = "HoleItem";
    public const string Forbidden = "HoleForbidden";
    /// <summary>
    /// Trims name their material directly instead of taking the one passed to the recipe, so they
    /// look the same on permitted and forbidden things.
    /// </summary>
    const string Dark = "HoleTrim", Light = "HoleTrimLight";

    /// <summary>A class: its name, the radius of its footprint at size 1, and how a thing of it is built.</summary>
    public sealed record Class(string Name, float Footprint, Func<string, Part[]> Parts, Func<JsonObject> Collider, float Mass = 1f);

    /// <summary>One drawn part: a mesh at a place, size and turn inside the thing, in the thing's colour or a trim.</summary>
    public sealed record Part(string Mesh, float[] At, float[] Size, string Paint, float[]? Turn = null);

    /// <summary>
    /// Shorthand for a float array, used for places, sizes and turns in degrees. Make passes each
    /// one to V, so give three values, x, y and z.
    /// </summary>
    static float[] P(params float[] v) => v;

    /// <summary>
    /// The caller gives the centre height itself, and it must be half of y for the box to stand on
    /// the ground: Bush is 0.44 high with its centre at 0.22. Another value would sink the thing or
    /// leave it hovering.
    /// </summary>
    static JsonObject Box(float x, float y, float z, float cy) => Component<BoxCollider>(("Size", V(x, y, z)), ("Center", V(0, cy, 0)));
    /// <summary>
    /// Centred at half the height, so the base is at y 0 without the caller working it out.
    /// </summary>
    static JsonObject Round(float radius, float height) => Component<CylinderCollider>(("Radius", radius), ("Height", height), ("Center", V(0, height / 2f, 0)));
    /// <summary>
    /// Raised by its own radius so that it touches the ground at y 0.
    /// </summary>
    static JsonObject Ball(float radius) => Component<SphereCollider>(("Radius", radius), ("Center", V(0, radius, 0)));

    // ---- The classes ----

    public static readonly Class Tree = new("Tree", 0.36f, c => new[]
    {
        new Part("sphere", P(0, 0.78f, 0), P(0.72f, 0.66f, 0.72f), c),
        new Part("sphere", P(0.16f, 0.98f, 0.08f), P(0.36f, 0.34f, 0.36f), c),
        new Part("cylinder", P(0, 0.24f, 0), P(0.18f, 0.24f, 0.18f), Dark),
    }, () => Round(0.34f, 1.12f), 1.1f);

    /// <summary>
    /// The footprint is typed in by hand and nothing recomputes it, so change it together with the
    /// collider. Here the box is 0.78 by 0.52, and the root of 0.39² + 0.26² is 0.469, entered as
    /// 0.47.
    /// </summary>
    public static readonly Class Bush = new("Bush", 0.47f, c => new[]
    {
        new Part("sphere", P(0, 0.22f, 0), P(0.5f, 0.44f, 0.5f), c),
        new Part("sphere", P(0.24f, 0.17f, 0.05f), P(0.34f, 0.32f, 0.34f), c),
        new Part("sphere", P(-0.22f, 0.16f, -0.04f), P(0.32f, 0.3f, 0.32f), c),
    }, () => Box(0.78f, 0.44f, 0.52f, 0.22f));

    /// <summary>
    /// At 0.92 by 0.34 the half diagonal is 0.49, entered as 0.5. The backrest ends at 0.52 + 0.13
    /// = 0.65, just under the collider's top at 0.66.
    /// </summary>
    public static readonly Class Bench = new("Bench", 0.5f, c => new[]
    {
        new Part("box", P(0, 0.3f, 0), P(0.92f, 0.08f, 0.32f), c),
        new Part("box", P(0, 0.52f, 0.14f), P(0.92f, 0.26f, 0.05f), c),
        new Part("box", P(-0.38f, 0.14f, 0), P(0.06f, 0.28f, 0.3f), Dark),
        new Part("box", P(0.38f, 0.14f, 0), P(0.06f, 0.28f, 0.3f), Dark),
    }, () => Box(0.92f, 0.66f, 0.34f, 0.33f));

    /// <summary>
    /// The box runs from the ground to the top of the globe, 1.02 + 0.14 = 1.16, and is as wide as
    /// the foot, so the thin pole has no shape of its own in the physics.
    /// </summary>
    public static readonly Class Lamp = new("Lamp", 0.2f, c => new[]
    {
        new Part("sphere", P(0, 1.02f, 0), P(0.28f, 0.28f, 0.28f), c),
        new Part("cylinder", P(0, 0.5f, 0), P(0.07f, 0.46f, 0.07f), Dark),
        new Part("cylinder", P(0, 0.04f, 0), P(0.3f, 0.04f, 0.3f), c),
    }, () => Box(0.3f, 1.16f, 0.3f, 0.58f), 0.8f);

    /// <summary>
    /// The coloured body comes first and the dark feet last. Keep a coloured part at the head of
    /// the list here and in the other classes, as the first part decides whether a thing is
    /// permitted or forbidden.
    /// </summary>
    public static readonly Class Person = new("Person", 0.18f, c => new[]
    {
        new Part("capsule", P(0, 0.34f, 0), P(0.3f, 0.24f, 0.3f), c),
        new Part("sphere", P(0, 0.76f, 0), P(0.25f, 0.25f, 0.25f), c),
        new Part("box", P(0, 0.08f, 0), P(0.26f, 0.16f, 0.16f), Dark),
    }, () => Round(0.16f, 0.9f));

    /// <summary>
    /// The light box sits inside the cabin but is 0.46 wide against 0.44, so it shows 0.01 on
    /// either side as windows. The wheels are cylinders laid over by 90 degrees about x, and their
    /// centre at 0.11 is half their 0.22 diameter, which sets them on the ground.
    /// </summary>
    public static readonly Class Car = new("Car", 0.55f, c => new[]
    {
        new Part("box", P(0, 0.25f, 0), P(0.96f, 0.26f, 0.5f), c),
        new Part("box", P(-0.06f, 0.47f, 0), P(0.52f, 0.2f, 0.44f), c),
        new Part("box", P(-0.06f, 0.47f, 0), P(0.42f, 0.14f, 0.46f), Light),
        new Part("cylinder", P(0.3f, 0.11f, 0.25f), P(0.22f, 0.04f, 0.22f), Dark, P(90, 0, 0)),
        new Part("cylinder", P(-0.3f, 0.11f, 0.25f), P(0.22f, 0.04f, 0.22f), Dark, P(90, 0, 0)),
        new Part("cylinder", P(0.3f, 0.11f, -0.25f), P(0.22f, 0.04f, 0.22f), Dark, P(90, 0, 0)),
        new Part("cylinder", P(-0.3f, 0.11f, -0.25f), P(0.22f, 0.04f, 0.22f), Dark, P(90, 0, 0)),
    }, () => Box(0.96f, 0.58f, 0.52f, 0.29f), 1.3f);

    /// <summary>
    /// The arm is an upright cylinder turned 90 degrees about z so that it lies along x and sticks
    /// out of both sides.
    /// </summary>
    public static readonly Class Hydrant = new("Hydrant", 0.16f, c => new[]
    {
        new Part("cylinder", P(0, 0.2f, 0), P(0.22f, 0.2f, 0.22f), c),
        new Part("sphere", P(0, 0.42f, 0), P(0.22f, 0.2f, 0.22f), c),
        new Part("cylinder", P(0, 0.26f, 0), P(0.08f, 0.16f, 0.08f), Dark, P(0, 0, 90)),
    }, () => Round(0.13f, 0.52f), 0.9f);

    /// <summary>
    /// The cone narrows to about 0.2 across at the stripe's height of 0.3, so the stripe at 0.22
    /// shows as a thin band. Made narrower, it would vanish inside the cone.
    /// </summary>
    public static readonly Class TrafficCone = new("TrafficCone", 0.22f, c => new[]
    {
        new Part("cone", P(0, 0.33f, 0), P(0.36f, 0.56f, 0.36f), c),
        new Part("cylinder", P(0, 0.3f, 0), P(0.22f, 0.03f, 0.22f), Light),
        new Part("box", P(0, 0.025f, 0), P(0.42f, 0.05f, 0.42f), Dark),
    }, () => Round(0.2f, 0.6f), 0.6f);

    /// <summary>
    /// Cylinder places and sizes are worked out for a mesh two units high, so the Y size is half
    /// the height: 0.25 at y 0.25 fills 0 to 0.5, and the lid starts at 0.49 to leave no gap.
    /// </summary>
    public static readonly Class Bin = new("Bin", 0.21f, c => new[]
    {
        new Part("cylinder", P(0, 0.25f, 0), P(0.36f, 0.25f, 0.36f), c),
        new Part("cylinder", P(0, 0.52f, 0), P(0.4f, 0.03f, 0.4f), Dark),
    }, () => Round(0.2f, 0.56f));

    /// <summary>
    /// The handle is a ring stood upright by the turn about x. It is only drawn and reaches past
    /// the round collider, whose radius is 0.19.
    /// </summary>
    public static readonly Class Cup = new("Cup", 0.24f, c => new[]
    {
        new Part("cylinder", P(0, 0.17f, 0), P(0.34f, 0.17f, 0.34f), c),
        new Part("torus", P(0.2f, 0.18f, 0), P(0.2f, 0.5f, 0.2f), c, P(90, 0, 0)),
        new Part("cylinder", P(0, 0.33f, 0), P(0.28f, 0.01f, 0.28f), Dark),
    }, () => Round(0.19f, 0.35f), 0.7f);

    public static readonly Class Apple = new("Apple", 0.23f, c => new[]
    {
        new Part("sphere", P(0, 0.22f, 0), P(0.46f, 0.42f, 0.46f), c),
        new Part("cylinder", P(0, 0.46f, 0), P(0.04f, 0.06f, 0.04f), Dark),
        new Part("sphere", P(0.07f, 0.48f, 0), P(0.14f, 0.04f, 0.08f), Dark, P(0, 0, 25)),
    }, () => Ball(0.22f), 0.7f);

    /// <summary>
    /// The neck spans 0.45 to 0.65 above a body that ends at 0.44, and the cap from 0.64 closes it
    /// at 0.7, which is the collider's height.
    /// </summary>
    public static readonly Class Bottle = new("Bottle", 0.14f, c => new[]
    {
        new Part("cylinder", P(0, 0.22f, 0), P(0.24f, 0.22f, 0.24f), c),
        new Part("cylinder", P(0, 0.55f, 0), P(0.1f, 0.1f, 0.1f), c),
        new Part("cylinder", P(0, 0.67f, 0), P(0.12f, 0.03f, 0.12f), Dark),
    }, () => Round(0.13f, 0.7f), 0.8f);

    public static readonly Class Donut = new("Donut", 0.3f, c => new[]
    {
        new Part("torus", P(0, 0.1f, 0), P(0.6f, 1.4f, 0.6f), c),
        new Part("torus", P(0, 0.16f, 0), P(0.56f, 0.5f, 0.56f), Light),
    }, () => Round(0.3f, 0.22f), 0.6f);

    /// <summary>
    /// A sphere collider lets this roll when pushed, as it does Apple and Buoy; the other classes
    /// have a flat base.
    /// </summary>
    public static readonly Class BeachBall = new("BeachBall", 0.26f, c => new[]
    {
        new Part("sphere", P(0, 0.26f, 0), P(0.52f, 0.52f, 0.52f), c),
        new Part("torus", P(0, 0.26f, 0), P(0.54f, 0.6f, 0.54f), Light),
        new Part("sphere", P(0, 0.52f, 0), P(0.1f, 0.04f, 0.1f), Light),
    }, () => Ball(0.26f), 0.5f);

    public static readonly Class Bucket = new("Bucket", 0.21f, c => new[]
    {
        new Part("cylinder", P(0, 0.18f, 0), P(0.38f, 0.18f, 0.38f), c),
        new Part("torus", P(0, 0.36f, 0), P(0.36f, 1f, 0.36f), Dark, P(90, 0, 0)),
        new Part("cylinder", P(0, 0.36f, 0), P(0.4f, 0.02f, 0.4f), Dark),
    }, () => Round(0.2f, 0.4f), 0.7f);

    /// <summary>
    /// The footprint follows the drawn canopy, 0.84 / 2 = 0.42, and not the narrower collider,
    /// whose half diagonal is only 0.35. Taking it from the collider would understate the room the
    /// canopy needs.
    /// </summary>
    public static readonly Class Umbrella = new("Umbrella", 0.42f, c => new[]
    {
        new Part("cone", P(0, 0.78f, 0), P(0.84f, 0.26f, 0.84f), c),
        new Part("cylinder", P(0, 0.45f, 0), P(0.05f, 0.45f, 0.05f), Light),
        new Part("cylinder", P(0, 0.03f, 0), P(0.24f, 0.03f, 0.24f), Dark),
    }, () => Box(0.5f, 1.04f, 0.5f, 0.52f), 0.8f);

    /// <summary>
    /// The corner towers start at 0.38 - 0.09 = 0.29, a little inside the 0.3 high base, so no gap
    /// shows. The gate stands 0.01 in front of the wall at z -0.28.
    /// </summary>
    public static readonly Class Sandcastle = new("Sandcastle", 0.4f, c => new[]
    {
        new Part("box", P(0, 0.15f, 0), P(0.56f, 0.3f, 0.56f), c),
        new Part("cylinder", P(0.22f, 0.38f, 0.22f), P(0.14f, 0.09f, 0.14f), c),
        new Part("cylinder", P(-0.22f, 0.38f, 0.22f), P(0.14f, 0.09f, 0.14f), c),
        new Part("cylinder", P(0.22f, 0.38f, -0.22f), P(0.14f, 0.09f, 0.14f), c),
        new Part("cylinder", P(-0.22f, 0.38f, -0.22f), P(0.14f, 0.09f, 0.14f), c),
        new Part("cone", P(0, 0.42f, 0), P(0.26f, 0.3f, 0.26f), c),
        new Part("box", P(0, 0.1f, -0.28f), P(0.14f, 0.2f, 0.02f), Dark),
    }, () => Box(0.58f, 0.62f, 0.58f, 0.31f), 1.2f);

    /// <summary>
    /// The muzzle is on the -z side, like the house's door and the castle's gate. HoleScene puts
    /// the camera at z -9.6, so these fronts face the player when yaw is 0.
    /// </summary>
    public static readonly Class Teddy = new("Teddy", 0.3f, c => new[]
    {
        new Part("sphere", P(0, 0.22f, 0), P(0.42f, 0.44f, 0.38f), c),
        new Part("sphere", P(0, 0.56f, 0), P(0.3f, 0.3f, 0.3f), c),
        new Part("sphere", P(0.12f, 0.7f, 0), P(0.12f, 0.12f, 0.08f), c),
        new Part("sphere", P(-0.12f, 0.7f, 0), P(0.12f, 0.12f, 0.08f), c),
        new Part("sphere", P(0, 0.54f, -0.14f), P(0.09f, 0.08f, 0.06f), Dark),
    }, () => Box(0.44f, 0.78f, 0.4f, 0.39f), 0.8f);

    /// <summary>
    /// The fins reach 0.16 + 0.05 = 0.21 from the middle, beyond the collider's 0.17, and the
    /// footprint of 0.22 covers them.
    /// </summary>
    public static readonly Class Rocket = new("Rocket", 0.22f, c => new[]
    {
        new Part("cylinder", P(0, 0.38f, 0), P(0.26f, 0.28f, 0.26f), c),
        new Part("cone", P(0, 0.78f, 0), P(0.26f, 0.24f, 0.26f), Light),
        new Part("box", P(0.16f, 0.12f, 0), P(0.1f, 0.22f, 0.03f), c),
        new Part("box", P(-0.16f, 0.12f, 0), P(0.1f, 0.22f, 0.03f), c),
        new Part("box", P(0, 0.12f, 0.16f), P(0.03f, 0.22f, 0.1f), c),
    }, () => Round(0.17f, 0.9f), 0.7f);

    /// <summary>
    /// The ribbons are slightly larger than the box, 0.44 against 0.42 across and 0.41 against 0.4
    /// high. With equal sizes the faces would share a plane and flicker.
    /// </summary>
    public static readonly Class Gift = new("Gift", 0.31f, c => new[]
    {
        new Part("box", P(0, 0.2f, 0), P(0.42f, 0.4f, 0.42f), c),
        new Part("box", P(0, 0.2f, 0), P(0.44f, 0.41f, 0.08f), Light),
        new Part("box", P(0, 0.2f, 0), P(0.08f, 0.41f, 0.44f), Light),
        new Part("torus", P(0, 0.44f, 0), P(0.18f, 1f, 0.18f), Light, P(90, 45, 0)),
    }, () => Box(0.44f, 0.5f, 0.44f, 0.25f), 0.8f);

    public static readonly Class Pumpkin = new("Pumpkin", 0.28f, c => new[]
    {
        new Part("sphere", P(0, 0.19f, 0), P(0.56f, 0.38f, 0.56f), c),
        new Part("sphere", P(0, 0.2f, 0), P(0.4f, 0.4f, 0.6f), c),
        new Part("cylinder", P(0, 0.42f, 0), P(0.06f, 0.06f, 0.06f), Dark),
    }, () => Round(0.28f, 0.46f), 1.1f);

    /// <summary>
    /// The bale lies on its side: turned about z, its Y size of 0.3 becomes a length of 0.6 along
    /// x, which the 0.62 long collider encloses.
    /// </summary>
    public static readonly Class HayBale = new("HayBale", 0.39f, c => new[]
    {
        new Part("cylinder", P(0, 0.23f, 0), P(0.46f, 0.3f, 0.46f), c, P(0, 0, 90)),
        new Part("torus", P(0.16f, 0.23f, 0), P(0.47f, 0.3f, 0.47f), Dark, P(0, 0, 90)),
        new Part("torus", P(-0.16f, 0.23f, 0), P(0.47f, 0.3f, 0.47f), Dark, P(0, 0, 90)),
    }, () => Box(0.62f, 0.46f, 0.46f, 0.23f), 1.2f);

    /// <summary>
    /// The roof is one wedge used twice, the second turned half round so that the slopes meet in
    /// the middle. Each is 0.29 deep with its centre 0.14 out, so they overlap by 0.01 at the
    /// ridge.
    /// </summary>
    public static readonly Class House = new("House", 0.42f, c => new[]
    {
        new Part("box", P(0, 0.22f, 0), P(0.6f, 0.44f, 0.52f), c),
        new Part("wedge", P(0, 0.56f, -0.14f), P(0.64f, 0.24f, 0.29f), Dark),
        new Part("wedge", P(0, 0.56f, 0.14f), P(0.64f, 0.24f, 0.29f), Dark, P(0, 180, 0)),
        new Part("box", P(0, 0.13f, -0.265f), P(0.14f, 0.26f, 0.02f), Light),
        new Part("box", P(0.18f, 0.28f, -0.265f), P(0.12f, 0.1f, 0.02f), Light),
    }, () => Box(0.62f, 0.7f, 0.56f, 0.35f), 1.3f);

    public static readonly Class Barrel = new("Barrel", 0.23f, c => new[]
    {
        new Part("cylinder", P(0, 0.27f, 0), P(0.42f, 0.27f, 0.42f), c),
        new Part("torus", P(0, 0.12f, 0), P(0.44f, 0.3f, 0.44f), Dark),
        new Part("torus", P(0, 0.42f, 0), P(0.44f, 0.3f, 0.44f), Dark),
    }, () => Round(0.22f, 0.55f), 1.1f);

    /// <summary>
    /// The collider covers the hull only and ends at 0.3, while mast and sail are just drawn above
    /// it. Turned by 90 degrees, the bow's depth of 0.2 lies along x and continues the hull from
    /// 0.4 to 0.6.
    /// </summary>
    public static readonly Class Boat = new("Boat", 0.52f, c => new[]
    {
        new Part("box", P(0, 0.11f, 0), P(0.8f, 0.22f, 0.36f), c),
        new Part("wedge", P(0.5f, 0.11f, 0), P(0.36f, 0.22f, 0.2f), c, P(0, -90, 0)),
        new Part("cylinder", P(-0.05f, 0.5f, 0), P(0.04f, 0.32f, 0.04f), Light),
        new Part("wedge", P(0.08f, 0.52f, 0), P(0.02f, 0.5f, 0.3f), Light, P(0, 90, 0)),
    }, () => Box(0.96f, 0.3f, 0.38f, 0.15f), 1.1f);

    public static readonly Class Buoy = new("Buoy", 0.22f, c => new[]
    {
        new Part("sphere", P(0, 0.2f, 0), P(0.42f, 0.4f, 0.42f), c),
        new Part("torus", P(0, 0.2f, 0), P(0.46f, 0.4f, 0.46f), Light),
        new Part("cylinder", P(0, 0.46f, 0), P(0.06f, 0.08f, 0.06f), Dark),
    }, () => Ball(0.21f), 0.7f);

    /// <summary>
    /// The box collider fills the whole height from the foot to the balloon's top near 0.85, so the
    /// thing behaves as one solid column and not as a ball on a string.
    /// </summary>
    public static readonly Class Balloon = new("Balloon", 0.27f, c => new[]
    {
        new Part("sphere", P(0, 0.62f, 0), P(0.38f, 0.46f, 0.38f), c),
        new Part("cone", P(0, 0.36f, 0), P(0.08f, 0.06f, 0.08f), c),
        new Part("cylinder", P(0, 0.2f, 0), P(0.015f, 0.18f, 0.015f), Dark),
        new Part("box", P(0, 0.03f, 0), P(0.12f, 0.06f, 0.12f), Dark),
    }, () => Box(0.38f, 0.86f, 0.38f, 0.43f), 0.5f);

    /// <summary>
    /// The half turn about x points the cone downwards, with its wide end at 0.6 inside the scoop,
    /// which begins at 0.48.
    /// </summary>
    public static readonly Class IceCream = new("IceCream", 0.16f, c => new[]
    {
        new Part("sphere", P(0, 0.62f, 0), P(0.3f, 0.28f, 0.3f), c),
        new Part("cone", P(0, 0.4f, 0), P(0.26f, 0.4f, 0.26f), Light, P(180, 0, 0)),
        new Part("sphere", P(0, 0.78f, 0), P(0.08f, 0.08f, 0.08f), Dark),
    }, () => Round(0.15f, 0.8f), 0.5f);

    /// <summary>
    /// With a height of 0.56, a crate resting on another of size 1 needs y0 = 0.56; for other sizes
    /// multiply that by the lower one's size.
    /// </summary>
    public static readonly Class Crate = new("Crate", 0.4f, c => new[]
    {
        new Part("box", P(0, 0.25f, 0), P(0.5f, 0.5f, 0.5f), c),
        new Part("box", P(0, 0.52f, 0), P(0.56f, 0.06f, 0.56f), Dark),
        new Part("box", P(0, 0.25f, -0.255f), P(0.42f, 0.06f, 0.01f), Dark, P(0, 0, 45)),
    }, () => Box(0.56f, 0.56f, 0.56f, 0.28f), 1.2f);

    /// <summary>
    /// Boxes and wedges pass through unchanged, while "sphere" becomes "sphere_low". A new round
    /// mesh must be added to this list, or it is drawn at full detail.
    /// </summary>
    static string Coarse(string mesh) => mesh is "sphere" or "cylinder" or "capsule" or "cone" or "torus" ? mesh + "_low" : mesh;

    /// <summary>A thing of <paramref name="cls"/> in <paramref name="material"/> at (x, z), <paramref name="size"/> times its class's size, turned by <paramref name="yaw"/>.</summary>
    public static JsonObject Make(Class cls, string name, string material, float x, float z, float size, float yaw, float y0 = 0f)
    {
        // The material reaches only the parts that use the recipe's argument; trims ignore it.
        var parts = cls.Parts(material);
        var children = new List<JsonObject>();
        // The recipe's order is kept in the children, so the classifying part stays first among
        // them.
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // A thing is small on screen: its parts use the coarse copies of the round meshes, and the small ones
            // (trims, knobs) cast no shadow, so a board of fifty things costs little more to draw than one of cubes.
            bool small = p.Size.Max() * size < 0.2f;
            // The largest of the three sizes decides, Y included. Tree's trunk has 0.24, so it
            // casts a shadow at size 1 but not at 0.8, where it is 0.192. Gift's bow is 0.18 wide
            // but has a Y size of 1, so it still casts at size 1.
            children.Add(Obj(cls.Name + i, position: V(p.At), scale: V(p.Size), rotation: p.Turn != null ? V(p.Turn) : null)
                .With(small
                    ? Component<MeshRenderer>(("Mesh", Coarse(p.Mesh)), ("Material", p.Paint), ("CastShadows", false))
                    : Component<MeshRenderer>(("Mesh", Coarse(p.Mesh)), ("Material", p.Paint))));
        }
        // Size goes on the root only; scaling the parts as well would apply it twice. Mass grows
        // with the square of the size, so a Tree at 1.5 weighs 1.1 × 2.25 = 2.475. The collider is
        // built anew for each thing because a JSON node can have only one parent, and adding a
        // shared one a second time would throw.
        return Obj(name, "Obstacle", V(x, y0, z), V(size, size, size), rotation: yaw != 0f ? V(0, yaw, 0) : null)
            .With(cls.Collider(), Component<Rigidbody>(("Mass", cls.Mass * size * size), ("AngularDrag", 0.2f)))
            .Children(children);
    }
}
