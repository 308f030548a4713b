using System.Globalization;
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The player's ball. A drag pushes it by how far the finger's point on the ground moved since the last
/// sample; a constant force carries it forward and its speed is capped. A contact with an object of a deadly
/// material kills it, unless a shield runs; it then breaks into fragments and hands over to the controller.
/// </summary>
public sealed class PlayerController : Component
{
    public float speed;
    public float maxVeclocity;
    public float constanceForce;

    /// <summary>The deadly material.</summary>
    public Material? colorMaterial;

    /// <summary>Template whose direct children are the ball's fragments.</summary>
    public SceneObject? spherePieces;
    public Camera? fixedCamera;
    public Rigidbody? rb;
    public bool PlayerDead;
    public Vector3 lastPoint;

    /// <summary>The ground plane y = 0.</summary>
    public Plane plane;
    public bool isButtonDown;

    /// <summary>The arrow keys' and the stick's finger on the ground.</summary>
    readonly KeyFinger keyFinger = new(KeySteering.RampSeconds);
    public bool started;
    public static PlayerController? instance;

    /// <summary>Track index of the last platform touched.</summary>
    public int deadplateformbunber;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody>();
        plane = new Plane(Vector3.UnitY, 0f);
        speed *= 1.3f;
    }

    protected override void OnUpdate()
    {
        if (Input.PointerDown)
        {
            if (!started && !CUtils.IsPointerOverUIObject()) StartPlaying();
            if (GroundPoint(out var p)) lastPoint = p;
            isButtonDown = true;
        }
        else if (Input.PointerUp)
        {
            isButtonDown = false;
        }
        if (!started && KeySteering.MayStartPlay) StartPlaying();
        if (Input.GetKeyDown(Key.D)) Dead();
    }

    protected override void OnPhysicsStep()
    {
        if (!started || rb == null) return;
        if (isButtonDown && GroundPoint(out var p))
        {
            rb.AddForce((p - lastPoint) * speed, ForceMode.Force);
            lastPoint = p;
        }
        // The arrow keys and the stick push as a drag covering the same ground in this step would.
        var keyShift = keyFinger.Step(Input.Steer, Time.PhysicsStep, KeySteering.GroundSpeed);
        if (keyShift != Vector3.Zero) rb.AddForce(keyShift * speed, ForceMode.Force);
        rb.AddForce(new Vector3(0f, 0f, constanceForce), ForceMode.Force);
        var v = rb.Velocity;
        if (v.Length() > maxVeclocity) rb.Velocity = Vector3.Normalize(v) * maxVeclocity;
    }

    /// <summary>Where the ray through the pointer meets the ground in front of the camera.</summary>
    bool GroundPoint(out Vector3 point)
    {
        point = default;
        var cam = fixedCamera ?? Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (!ray.TryIntersectPlane(-plane.Normal * plane.D, plane.Normal, out float distance)) return false;
        point = ray.GetPoint(distance);
        return true;
    }

    public void StartPlaying()
    {
        started = true;
        GameController.instance?.StartPlaying();
    }

    public void Dead()
    {
        if (PlayerDead) return;
        PlayerDead = true;
        Attempts.End("death");
        var velocity = rb?.Velocity ?? Vector3.Zero;
        var material = GetComponent<MeshRenderer>()?.Material ?? GetComponentInChildren<MeshRenderer>()?.Material;
        var position = Transform.Position;
        Object.SetActive(false);
        if (spherePieces != null)
        {
            var pieces = SceneObject.Instantiate(spherePieces, position, Quaternion.Identity);
            pieces.Name = "PieceOfPlayer";
            foreach (var piece in pieces.Children)
            {
                var r = piece.GetComponent<MeshRenderer>();
                if (r != null && material != null) r.Material = material;
                piece.GetComponent<Rigidbody>()?.AddForce(velocity * 10f, ForceMode.Force);
            }
        }
        else Log.Warning($"PlayerController on '{Object.Path}': no fragment template (spherePieces) is set");
        GameController.instance?.GameOver();
    }

    public override void OnContactBegin(Contact contact)
    {
        var other = contact.Collider.AttachedRigidbody?.Object ?? contact.Collider.Object;
        switch (other.Tag)
        {
            case "Plane":
                if (int.TryParse(other.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) deadplateformbunber = index;
                break;
            case "Obstacle":
                var renderer = other.GetComponent<MeshRenderer>() ?? other.GetComponentInChildren<MeshRenderer>();
                if (renderer != null && IsDeadly(renderer.Material) && !Prefs.PlayerNeverDie) DeathContact();
                break;
            case "BallDestroy":
                if (!Prefs.PlayerNeverDie) DeathContact();
                break;
        }
    }

    bool IsDeadly(Material? m) =>
        m != null && (ReferenceEquals(m, colorMaterial) || ReferenceEquals(m, GameController.instance?.defaultMaterial_Change));

    void DeathContact()
    {
        // Several deadly contacts can begin in one step; only the first one kills.
        if (PlayerDead) return;
        Dead();
        LevelGenerator.PlayerdeadPlateformNumber = deadplateformbunber;
        SoundManager.Play(s => s.Hitsound);
        SoundManager.Play(s => s.LevelFailed);
    }
}
