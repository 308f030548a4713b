using System.Numerics;

namespace Rondivex.Engine;

/// <summary>Where new particles appear and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Anywhere in a ball of <see cref="ParticleSystem.ShapeRadius"/>, flying outwards.</summary>
    Sphere,
    /// <summary>The upper half of that ball (the object's +y side), flying outwards.</summary>
    Hemisphere,
    /// <summary>On a disc of that radius in the object's xz plane, flying up within <see cref="ParticleSystem.ConeAngle"/> of its +y.</summary>
    Cone,
    /// <summary>On a circle of that radius in the xz plane, flying outwards along it.</summary>
    Circle,
    /// <summary>Anywhere in a box of <see cref="ParticleSystem.BoxSize"/>, flying up.</summary>
    Box,
}

/// <summary>A number of particles released at once, <see cref="Time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;
    [Limits(AtLeast = 0, AtMost = ParticleSystem.MostParticles)]
    public int Count = 10;
}

/// <summary>One live particle. Positions are in world space, or in the object's space when the system simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float Spin;
    public Color StartColor;

    /// <summary>Share of its life gone, from 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits and moves small camera-facing pictures: bursts, sparks, confetti. Simulated here, so it runs
/// (and can be counted) without a window; the host only draws <see cref="Particles"/>.
/// A cycle lasts <see cref="Duration"/> seconds and repeats while <see cref="Loop"/> is set; particles
/// keep flying after emission stops until their lifetime ends.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool PlayOnAwake = true;
    public bool Loop = true;
    [Limits(Above = 0)]
    public float Duration = 5f;

    /// <summary>Particles per second while emitting.</summary>
    [Limits(AtLeast = 0, AtMost = MostParticles)]
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    [Limits(AtLeast = 0, AtMost = MostParticles)]
    public int MaxParticles = 500;

    /// <summary>More particles than this at once is a slip in the content, not an effect anyone could see.</summary>
    public const int MostParticles = 100000;

    /// <summary>Ranges (least, most) each new particle draws from.</summary>
    [Limits(AtLeast = 0)]
    public Vector2 Lifetime = new(1f, 1.5f);
    public Vector2 Speed = new(2f, 4f);
    [Limits(AtLeast = 0)]
    public Vector2 Size = new(0.15f, 0.25f);

    /// <summary>Turning speed range in degrees per second.</summary>
    public Vector2 Spin = Vector2.Zero;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor = 1f;

    /// <summary>Colour at birth and at the end of life, blended between.</summary>
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>When not empty, each particle takes one of these at random instead of <see cref="StartColor"/> and keeps it.</summary>
    public List<Color> RandomColors = new();

    /// <summary>Each particle keeps the colour it was born with (as with <see cref="RandomColors"/>) instead of blending to <see cref="EndColor"/>.</summary>
    public bool KeepColour;

    /// <summary>Fades each particle out over the last third of its life.</summary>
    public bool FadeOut = true;

    /// <summary>Upward speed range added to each new particle, along the object's own up (sparks thrown up out of a ring).</summary>
    public Vector2 Lift = Vector2.Zero;

    /// <summary>Multiple of the world's gravity (9.81 down) acting on the particles.</summary>
    public float Gravity;

    /// <summary>Share of speed lost per second.</summary>
    public float Drag;

    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 0.2f;
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;

    /// <summary>Particles keep their world positions when the object moves (true) or move with it (false).</summary>
    public bool WorldSpace = true;

    /// <summary>Runs in real time, also while the game's time scale is 0.</summary>
    public bool UnscaledTime;

    /// <summary>Picture of a particle; a soft round dot when none is set.</summary>
    public Sprite? Sprite;

    /// <summary>Adds light instead of covering what is behind (sparks, glows).</summary>
    public bool Additive;

    /// <summary>A fixed seed makes the particles repeat from run to run; 0 draws a new one.</summary>
    public int Seed;

    Particle[] pool = Array.Empty<Particle>();
    int count;
    float cycleTime;
    float emitDebt;
    bool emitting;
    int nextBurst;
    ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    Random? random;

    public bool IsEmitting => emitting;

    /// <summary>True while emitting or while any particle is still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Runtime.Current).Add(this);
        // Room for every particle now, as the scene is made: the first burst (a swallow, the finish) is in play.
        if (pool.Length < MaxParticles) Array.Resize(ref pool, Math.Max(0, MaxParticles));
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Runtime.Current).Remove(this);
        Stop(clear: true);
    }

    /// <summary>Starts a new cycle of emission; particles already alive keep flying.</summary>
    public void Play()
    {
        random ??= new Random(Seed != 0 ? Seed : Rng.LooksSeed());
        emitting = true;
        cycleTime = 0;
        emitDebt = 0;
        nextBurst = 0;
        SortBursts();
        FireBursts(0f);
    }

    /// <summary>The bursts by time, equal times in the order given; into the same array as before while their number stays.</summary>
    void SortBursts()
    {
        if (bursts.Length != Bursts.Count) bursts = new ParticleBurst[Bursts.Count];
        for (int i = 0; i < bursts.Length; i++)
        {
            var b = Bursts[i];
            int j = i - 1;
            while (j >= 0 && bursts[j].Time > b.Time)
            {
                bursts[j + 1] = bursts[j];
                j--;
            }
            bursts[j + 1] = b;
        }
    }

    /// <summary>Stops emitting; the live particles finish their flight unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Releases <paramref name="n"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int n)
    {
        random ??= new Random(Seed != 0 ? Seed : Rng.LooksSeed());
        for (int i = 0; i < n; i++) Spawn();
    }

    /// <summary>Releases <paramref name="n"/> particles of <paramref name="colour"/> now (a burst in the colour of what caused it).</summary>
    public void Emit(int n, Color colour)
    {
        random ??= new Random(Seed != 0 ? Seed : Rng.LooksSeed());
        for (int i = 0; i < n; i++) Spawn(colour);
    }

    /// <summary>
    /// The most real time one frame advances a system that runs in real time: a frame the window held up (a resize,
    /// the machine busy) slows the effect for that moment instead of letting it jump ahead, replaying its bursts and
    /// releasing a clump of particles at once. Game time is capped by the runtime already.
    /// </summary>
    public const float MaxRealStep = 0.1f;

    protected internal override void OnUpdate() => Simulate(UnscaledTime ? Math.Min(Time.RealDelta, MaxRealStep) : Time.Delta);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        Move(dt);
        if (!emitting) return;
        cycleTime += dt;
        emitDebt += Math.Max(0, EmissionRate) * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        for (int i = 0; i < n; i++) Spawn();
        FireBursts(cycleTime);
        if (cycleTime >= Duration)
        {
            if (Loop && Duration > 0)
            {
                cycleTime -= Duration;
                nextBurst = 0;
                FireBursts(cycleTime);
            }
            else emitting = false;
        }
    }

    void FireBursts(float upTo)
    {
        while (nextBurst < bursts.Length && bursts[nextBurst].Time <= upTo + 1e-6f)
        {
            Emit(bursts[nextBurst].Count);
            nextBurst++;
        }
    }

    void Move(float dt)
    {
        var gravity = new Vector3(0, -9.81f * Gravity, 0);
        float keep = Drag > 0 ? MathF.Exp(-Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var p = pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            pool[w++] = p;
        }
        count = w;
    }

    void Spawn(Color? colour = null)
    {
        int max = Math.Max(0, MaxParticles);
        if (count >= max) return;
        if (pool.Length < max) Array.Resize(ref pool, max);
        var rnd = random!;
        var (localPos, localDir) = ShapePoint(rnd);
        var p = new Particle
        {
            Lifetime = Range(rnd, Lifetime),
            StartSize = Range(rnd, Size),
            Rotation = (float)rnd.NextDouble() * 360f,
            Spin = Range(rnd, Spin),
            StartColor = colour ?? (RandomColors.Count > 0 ? RandomColors[rnd.Next(RandomColors.Count)] : StartColor),
        };
        var velocity = localDir * Range(rnd, Speed);
        if (Lift != Vector2.Zero) velocity.Y += Range(rnd, Lift);
        if (WorldSpace)
        {
            p.Position = Transform.TransformPoint(localPos);
            p.Velocity = Vector3.Transform(velocity, Transform.Rotation);
        }
        else
        {
            p.Position = localPos;
            p.Velocity = velocity;
        }
        pool[count++] = p;
    }

    (Vector3 pos, Vector3 dir) ShapePoint(Random rnd)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                {
                    var d = RandomUnit(rnd);
                    if (Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                    return (d * ShapeRadius * MathF.Cbrt((float)rnd.NextDouble()), d);
                }
            case ParticleShape.Circle:
                {
                    float a = (float)rnd.NextDouble() * MathF.Tau;
                    var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                    return (d * ShapeRadius, d);
                }
            case ParticleShape.Box:
                {
                    var p = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f) * BoxSize;
                    return (p, Vector3.UnitY);
                }
            default:
                {
                    float a = (float)rnd.NextDouble() * MathF.Tau;
                    float r = ShapeRadius * MathF.Sqrt((float)rnd.NextDouble());
                    float tilt = Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad * MathF.Sqrt((float)rnd.NextDouble());
                    var dir = new Vector3(MathF.Sin(tilt) * MathF.Sin(a), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Cos(a));
                    return (new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), dir);
                }
        }
    }

    static Vector3 RandomUnit(Random rnd)
    {
        float z = (float)rnd.NextDouble() * 2f - 1f;
        float a = (float)rnd.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    static float Range(Random rnd, Vector2 range) => range.X + (range.Y - range.X) * (float)rnd.NextDouble();

    // ---- Values for drawing ----

    /// <summary>The particle's colour now.</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.Progress;
        var c = RandomColors.Count > 0 || KeepColour ? p.StartColor : Color.Lerp(p.StartColor, EndColor, t);
        if (FadeOut && t > 2f / 3f) c = c.WithAlpha(c.A * (1f - t) * 3f);
        return c;
    }

    public float SizeOf(in Particle p) => p.StartSize * MathUtil.Lerp(1f, EndSizeFactor, p.Progress);

    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);
}
