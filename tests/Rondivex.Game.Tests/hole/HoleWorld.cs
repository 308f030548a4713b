/*
 * Loads the hole game's real scene in a headless run and gives tests handles to the hole, the
 * counter and the camera. The constructor does the whole setup in a fixed order: content first,
 * then the level number and frame time, then the scene, and last the instances the scene has
 * created. After that, tests move the pointer or call PutHole and read positions and counts.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.hole;

/// <summary>
/// The hole game's scene over a small test level laid in place of level 1: a plank wider than the opening,
/// loose cubes, a crate of two parts, a forbidden object coloured on its child only, and a cube to bounce.
/// One physics step a frame.
/// </summary>
sealed class HoleWorld
{
    /// <summary>
    /// The opening's radius of 0.75 makes it 1.5 wide, so the 2.2 wide plank can rest across it
    /// while the 0.6 cubes fit through. The ground box is 1 high and centred at y = -0.5, which
    /// puts its top at 0; a cube of 0.6 therefore rests at y = 0.3. Tests aim the hole by these x
    /// and z values, so moving an object here means changing them too.
    /// </summary>
    public const string Level = """
        { "name": "TestLevel", "children": [
          { "name": "Ground", "components": [
            { "type": "BoxCollider", "Size": [6.1, 1, 12], "Center": [0, -0.5, 0] },
            { "type": "HoleGround", "halfWidth": 3.05, "halfLength": 6, "radius": 0.75, "tileHalf": 0.95,
              "surface": "HoleGround", "pitWall": "HolePit", "pitFloor": "HolePitFloor" } ] },
          { "name": "Plank", "tag": "Obstacle", "position": [0, 0.1, 2], "scale": [2.2, 0.2, 0.4], "components": [
            { "type": "MeshRenderer", "Mesh": "box", "Material": "HoleItem" }, { "type": "BoxCollider" }, { "type": "Rigidbody" } ] },
          { "name": "Tipper", "tag": "Obstacle", "position": [1.5, 0.3, -1], "scale": 0.6, "components": [
            { "type": "MeshRenderer", "Mesh": "box", "Material": "HoleItem" }, { "type": "BoxCollider" }, { "type": "Rigidbody" } ] },
          { "name": "Edge", "tag": "Obstacle", "position": [-1.5, 0.3, -1], "scale": 0.6, "components": [
            { "type": "MeshRenderer", "Mesh": "box", "Material": "HoleItem" }, { "type": "BoxCollider" }, { "type": "Rigidbody" } ] },
          { "name": "Crate2", "tag": "Obstacle", "position": [-1.5, 0, 3.5], "components": [ { "type": "Rigidbody" } ], "children": [
            { "name": "Left", "position": [-0.15, 0.2, 0], "scale": [0.3, 0.4, 0.4], "components": [
              { "type": "MeshRenderer", "Mesh": "box", "Material": "HoleItem" }, { "type": "BoxCollider" } ] },
            { "name": "Right", "position": [0.15, 0.2, 0], "scale": [0.3, 0.4, 0.4], "components": [
              { "type": "MeshRenderer", "Mesh": "box", "Material": "HoleItem" }, { "type": "BoxCollider" } ] } ] },
          { "name": "ChildBad", "tag": "Obstacle", "position": [1.5, 0, 3.5], "components": [ { "type": "Rigidbody" } ], "children": [
            { "name": "Look", "position": [0, 0.2, 0], "scale": 0.4, "components": [
              { "type": "MeshRenderer", "Mesh": "sphere", "Material": "HoleForbidden" }, { "type": "SphereCollider" } ] } ] },
          { "name": "Bouncer", "tag": "Obstacle", "position": [0, 0.2, -1.5], "scale": 0.4, "components": [
            { "type": "MeshRenderer", "Mesh": "box", "Material": "HoleItem" }, { "type": "BoxCollider" }, { "type": "Rigidbody" } ] }
        ] }
        """;

    public readonly HeadlessHost Host;
    public readonly PlayerControllerHole Hole;
    public readonly DestryObjectsAndTrigger Counter;

    public HoleWorld(bool testLevel = true)
    {
        // The text goes in under level 1's own path before the scene loads; with testLevel false
        // nothing is added and the game's content is used as it is.
        Host = GameRun.Start(addContent: testLevel ? c => c.AddText("Templates/Gulpora/Level1.json", Level) : null);
        Keys.LevelNoHole.Set(1);
        // HoleDragTests and HoleKeyTests count on this 0.02 s step in their expected distances.
        Host.FrameTime = 0.02f;
        Assert.True(Host.LoadScene("GulporaScene"));
        Host.Frames(2);
        // The instances exist only once the scene has loaded, so they are read last.
        Hole = PlayerControllerHole.instance!;
        Counter = DestryObjectsAndTrigger.instance!;
    }

    public SceneObject Get(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException(name + " is not in the scene");

    public Camera Camera => Engine.Camera.Main!;

    /// <summary>
    /// Drops the depth that the projection returns, since the pointer needs only x and y; the
    /// result holds for the camera's pose at the moment of the call.
    /// </summary>
    public Vector2 ScreenOf(Vector3 ground)
    {
        var s = Camera.WorldToScreenPoint(ground);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the hole straight at a place (as a continue does), then lets the world run.</summary>
    public void PutHole(float x, float z, float seconds = 1f)
    {
        // Sets the position directly, with no finger or steering involved; y stays at 0, the
        // ground's level.
        Hole.Transform.Position = new Vector3(x, 0, z);
        Host.Seconds(seconds);
    }
}
