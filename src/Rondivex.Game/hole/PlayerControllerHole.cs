using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The hole. A drag moves it across the ground by how far the finger's point on the ground moved, within
/// fixed bounds (the arrow keys and a stick as a steadily moving finger); the first press or steer starts play. Everything that touches its trigger volume is handed to
/// physics with a small pull towards the "Point" child. It holds the forbidden material.
/// </summary>
public sealed class PlayerControllerHole : Component
{
    public const float BoundX = 2.1f;
    public const float BoundZ = 5.05f;

    /// <summary>Drag gain; multiplied by 1.3 once at start.</summary>
    public float speed;

    /// <summary>The forbidden material: an object drawn with it ends the attempt when it falls in.</summary>
    public Material? colorMaterial;

    public Vector3 lastPoint;

    /// <summary>The ground plane y = 0.</summary>
    public Plane plane;
    public bool isButtonDown;

    /// <summary>The arrow keys' and the stick's finger on the ground.</summary>
    readonly KeyFinger keyFinger = new(KeySteering.HoleRampSeconds);
    public bool started;
    public static PlayerControllerHole? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        Physics.Gravity = new Vector3(0f, -30f, 0f);
        plane = new Plane(Vector3.UnitY, 0f);
        speed *= 1.3f;
    }

    protected override void OnUpdate()
    {
        if (Input.PointerDown)
        {
            if (!started) StartPlaying();
            if (GroundPoint(out var p)) lastPoint = p;
            isButtonDown = true;
        }
        else if (Input.PointerUp)
        {
            isButtonDown = false;
        }
        if (!started && KeySteering.MayStartPlay) StartPlaying();
    }

    protected override void OnPhysicsStep()
    {
        var counter = DestryObjectsAndTrigger.instance;
        if (counter is { gameover: true } || counter is { gamecomplete: true }) return;
        var p = Vector3.Zero;
        bool dragged = isButtonDown && GroundPoint(out p);
        // The arrow keys and the stick move the hole as a finger covering the same ground would.
        var keyShift = started ? keyFinger.Step(Input.Steer, Engine.Time.Delta, KeySteering.HoleGroundSpeed) : Vector3.Zero;
        if (!dragged && keyShift == Vector3.Zero) return;
        var shift = (dragged ? p - lastPoint : Vector3.Zero) + keyShift;
        Transform.Translate(shift * speed * Engine.Time.Delta);
        var pos = Transform.Position;
        pos.X = Math.Clamp(pos.X, -BoundX, BoundX);
        pos.Z = Math.Clamp(pos.Z, -BoundZ, BoundZ);
        Transform.Position = pos;
        if (dragged) lastPoint = p;
    }

    /// <summary>Where the ray through the pointer meets the ground in front of the camera.</summary>
    bool GroundPoint(out Vector3 point)
    {
        point = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!ray.TryIntersectPlane(-plane.Normal * plane.D, plane.Normal, out float distance) || distance <= 0f) return false;
        point = ray.GetPoint(distance);
        return true;
    }

    public void StartPlaying()
    {
        started = true;
        GameControllerHole.instance?.StartPlaying();
    }

    /// <summary>Frees what the hole reaches: level objects stand still (kinematic) until then.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        var rb = other.AttachedRigidbody;
        if (rb == null) return;
        rb.IsKinematic = false;
        var point = Object.FindChild("Point")?.Transform.Position ?? Transform.Position;
        var d = point - rb.Transform.Position;
        d = d.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(d);
        rb.AddForce(d / 600f, ForceMode.Force);
    }
}
