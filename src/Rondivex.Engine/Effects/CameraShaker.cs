using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// Shakes its object (the camera) with smooth noise in position and rotation. Several shakes may run at
/// once; their offsets add up.
/// <para>
/// How it sits beside a camera that places itself after every frame (a follow camera): the shake adds its
/// offset to the object's local pose after all after-frame calls, so what is drawn is the followed pose plus
/// the shake; at the start of the next frame, before the physics steps and the per-frame calls, it takes the
/// offset off again, putting back the pose it found bit for bit. Game code therefore never sees a shaken
/// camera (distance tests, rays from the pointer), the follow camera keeps working on clean positions, and
/// once the last shake has ended the camera is exactly where it would be without shaking. If something else
/// moves the object between the frame's end and the next frame's start, that move wins and the offset is
/// not taken off. (A component's first-frame call runs before the removal, so in that one call it may see
/// the shaken pose.)
/// </para>
/// Shakes advance in scaled game time unless <see cref="UseRealTime"/> is set.
/// </summary>
public sealed class CameraShaker : Component
{
    /// <summary>Units of movement per unit of strength along each local axis.</summary>
    public Vector3 PositionInfluence = new(0.15f, 0.15f, 0.15f);

    /// <summary>Degrees of turn per unit of strength about each local axis.</summary>
    public Vector3 RotationInfluence = new(1f, 1f, 1f);

    public bool UseRealTime;

    /// <summary>Seed of the noise; the same seed gives the same shakes.</summary>
    public int Seed;

    readonly List<ShakeInstance> shakes = new();
    Random? random;
    bool applied;
    Vector3 basePosition, shakenPosition;
    Quaternion baseRotation, shakenRotation;

    public int ActiveShakes => shakes.Count;

    /// <summary>
    /// Starts a shake of <paramref name="magnitude"/> strength, <paramref name="roughness"/> busyness,
    /// fading in over <paramref name="fadeInTime"/> seconds and then out over <paramref name="fadeOutTime"/>.
    /// </summary>
    public ShakeInstance? ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!float.IsFinite(magnitude) || !float.IsFinite(roughness) || !float.IsFinite(fadeInTime) || !float.IsFinite(fadeOutTime) || fadeInTime < 0 || fadeOutTime < 0)
        {
            Log.Warning($"{this}: ShakeOnce({magnitude}, {roughness}, {fadeInTime}, {fadeOutTime}) needs finite values and fade times of at least 0; no shake");
            return null;
        }
        random ??= new Random(Seed);
        var shake = new ShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, random.Next());
        shakes.Add(shake);
        if (IsActiveAndEnabled) CameraShakeSystem.For(Runtime.Current).Add(this);
        return shake;
    }

    /// <summary>Ends every shake at once; the offset comes off at the start of the next frame.</summary>
    public void StopAll() => shakes.Clear();

    protected internal override void OnEnable()
    {
        if (shakes.Count > 0) CameraShakeSystem.For(Runtime.Current).Add(this);
    }

    protected internal override void OnDisable() => Remove();

    /// <summary>Advances the shakes by this frame's time and puts their offset on the object.</summary>
    internal void Apply(float gameDelta, float realDelta)
    {
        float dt = UseRealTime ? realDelta : gameDelta;
        var move = Vector3.Zero;
        var turn = Vector3.Zero;
        foreach (var s in shakes) s.Advance(dt);
        shakes.RemoveAll(s => s.IsDone);
        foreach (var s in shakes)
        {
            var (m, r) = s.Noise();
            float strength = s.Strength;
            move += m * PositionInfluence * strength;
            turn += r * RotationInfluence * strength;
        }
        if (shakes.Count == 0) return;
        var t = Transform;
        basePosition = t.LocalPosition;
        baseRotation = t.LocalRotation;
        t.LocalPosition = basePosition + move;
        t.LocalRotation = baseRotation * MathUtil.Euler(turn);
        shakenPosition = t.LocalPosition;
        shakenRotation = t.LocalRotation;
        applied = true;
    }

    /// <summary>Takes the offset off, unless something moved the object since it was put on.</summary>
    internal void Remove()
    {
        if (!applied) return;
        applied = false;
        var t = Transform;
        var position = t.LocalPosition == shakenPosition ? basePosition : t.LocalPosition;
        var rotation = t.LocalRotation == shakenRotation ? baseRotation : t.LocalRotation;
        t.RestoreLocalPose(position, rotation);
    }

    internal bool Finished => shakes.Count == 0 && !applied;
}
