using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

/// <summary>A bare world for obstacle behaviours: a fresh run, a main camera and a ball placed along z, nothing else.</summary>
sealed class ObstacleWorld
{
    public HeadlessHost Host { get; } = GameRun.Start();
    public SceneObject Camera { get; }
    public SceneObject Ball { get; }

    public ObstacleWorld(float cameraZ = -100f, float ballZ = -100f, bool ballBody = false)
    {
        Camera = SceneObject.Spawn("Main Camera");
        Camera.Tag = "MainCamera";
        Camera.Transform.Position = new Vector3(0, 5, cameraZ);
        Camera.AddComponent<Engine.Camera>();
        Ball = SceneObject.Spawn("Player");
        Ball.Transform.Position = new Vector3(0, 0.5f, ballZ);
        if (ballBody)
        {
            Ball.AddComponent<SphereCollider>();
            Ball.AddComponent<Rigidbody>();
        }
        Ball.AddComponent<PlayerController>();
    }

    public void MoveCamera(float z) => Camera.Transform.Position = Camera.Transform.Position with { Z = z };
    public void MoveBall(float z) => Ball.Transform.Position = Ball.Transform.Position with { Z = z };

    /// <summary>An object at <paramref name="position"/> with a box collider and, when asked, a kinematic body; spawned before its behaviour so the behaviour sees it placed.</summary>
    public static SceneObject Block(string name, Vector3 position, bool body = true, bool kinematic = true)
    {
        var o = SceneObject.Spawn(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>();
        if (body) { var rb = o.AddComponent<Rigidbody>(); rb.IsKinematic = kinematic; rb.UseGravity = false; }
        return o;
    }

    /// <summary>A floor tagged "Plane" whose top is at y = 0.</summary>
    public static SceneObject Floor()
    {
        var f = SceneObject.Spawn("Floor");
        f.Tag = "Plane";
        f.Transform.Position = new Vector3(0, -0.25f, 0);
        f.Transform.LocalScale = new Vector3(20, 0.5f, 200);
        f.AddComponent<BoxCollider>();
        return f;
    }
}
