/*
 * Gives physics tests a world to step and a component that writes down the calls it hears. The
 * fixture sets the frame time to the physics step, so a number of frames is also a number of
 * steps. Its builders place an object before adding its collider and, for moving bodies, the
 * Rigidbody they return.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Physics;

/// <summary>A fresh world stepped one physics step per frame (0.02 s), with helpers that build bodies from code.</summary>
internal sealed class PhysicsFixture
{
    public const float Step = 0.02f;

    public PhysicsFixture(params (string path, string json)[] files)
    {
        World = new TestWorld(files);
        World.Host.FrameTime = Step;
    }

    public TestWorld World { get; }

    public void Steps(int n) => World.Host.Frames(n);

    /// <summary>
    /// Rounds because a float quotient may land just under a whole number, which the cast alone
    /// would cut: 0.3 / 0.02 must give 15 steps, not 14.
    /// </summary>
    public void Seconds(float s) => World.Host.Frames((int)MathF.Round(s / Step));

    /// <summary>A fixed 20 × 1 × 20 box whose top face is at y = 0.</summary>
    public BoxCollider Ground(string name = "Ground")
    {
        var g = SceneObject.Spawn(name);
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        // No Rigidbody is added, which is what keeps the box fixed.
        return box;
    }

    public Rigidbody Sphere(Vector3 at, float radius = 0.5f, string name = "Sphere")
    {
        var o = SceneObject.Spawn(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    public Rigidbody Box(Vector3 at, Vector3 size, string name = "Box", bool kinematic = false)
    {
        var o = SceneObject.Spawn(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        // Set before any step runs, so a kinematic box never starts to fall.
        rb.IsKinematic = kinematic;
        return rb;
    }
}

/// <summary>Counts every contact and trigger call its object receives.</summary>
internal sealed class PhysicsProbe : Component
{
    public readonly List<string> Calls = new();
    public readonly List<Contact> Begins = new();
    /// <summary>
    /// Matches by prefix: "end:" counts ends with any object, and "begin:B" would also count an
    /// object named "Ball".
    /// </summary>
    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    public override void OnContactBegin(Contact contact)
    {
        Calls.Add("begin:" + contact.Object.Name);
        Begins.Add(contact);
    }

    public override void OnContactStay(Contact contact) => Calls.Add("stay:" + contact.Object.Name);
    public override void OnContactEnd(Contact contact) => Calls.Add("end:" + contact.Object.Name);
    public override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.Object.Name);
    /// <summary>
    /// Recorded as "inside:" so that trigger stays are not counted with the "stay:" of contacts.
    /// </summary>
    public override void OnTriggerStay(Collider other) => Calls.Add("inside:" + other.Object.Name);
    public override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.Object.Name);
}
