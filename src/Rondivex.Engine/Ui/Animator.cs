using System.Numerics;

namespace Rondivex.Engine;

/// <summary>One key of an interface animation; properties left out are not animated by that key.</summary>
public sealed class AnimationKey
{
    public float Time;
    public Vector2? Position;
    public Vector3? Scale;
    public float? Opacity;

    /// <summary>Turn about the view axis in degrees, clockwise on screen.</summary>
    public float? Rotation;
}

/// <summary>A named state: a short clip of keys on the object's anchored position, scale, opacity and turn.</summary>
public sealed class AnimationState
{
    public string Name = "";
    public bool Loop;
    public List<AnimationKey> Keys = new();
    public float Length
    {
        get
        {
            // Read every frame of a looping state: a plain loop, where the query form would allocate each time.
            if (Keys.Count == 0) return 0;
            float length = float.NegativeInfinity;
            foreach (var k in Keys) length = Math.Max(length, k.Time);
            return length;
        }
    }
}

/// <summary>
/// Plays named states on its own object. The default state starts when the component is enabled.
/// Runs in real time when <see cref="UnscaledTime"/> is set, so it animates while the game is paused.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimationState> States = new();
    public string DefaultState = "";
    public bool UnscaledTime;
    public float Speed = 1f;

    /// <summary>Plays the default state from its start every time the object is shown, not only the first time.</summary>
    public bool ReplayOnEnable;

    AnimationState? playing;
    // The playing state's keys in time order, sorted once when it starts rather than at every sample.
    AnimationKey[] keys = [];
    float time;

    public string? CurrentState => playing?.Name;
    public float StateTime => time;

    protected internal override void OnEnable()
    {
        if ((playing == null || ReplayOnEnable) && DefaultState.Length > 0) Play(DefaultState);
    }

    /// <summary>Starts the state from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string state)
    {
        var s = States.FirstOrDefault(x => x.Name == state);
        if (s == null)
        {
            Log.Error($"{this}: no animation state '{state}'");
            return;
        }
        playing = s;
        keys = s.Keys.OrderBy(k => k.Time).ToArray();
        time = 0;
        Apply();
    }

    public bool IsPlaying => playing != null && (playing.Loop || time < playing.Length);

    protected internal override void OnUpdate()
    {
        if (playing == null) return;
        time += (UnscaledTime ? Time.RealDelta : Time.Delta) * Speed;
        if (playing.Loop && playing.Length > 0) time %= playing.Length;
        Apply();
    }

    void Apply()
    {
        if (playing == null || playing.Keys.Count == 0) return;
        var rt = Object.GetComponent<RectTransform>();
        var pos = Sample(k => k.Position, (a, b, t) => Vector2.Lerp(a, b, t));
        if (pos.HasValue && rt != null) rt.AnchoredPosition = pos.Value;
        var scale = Sample(k => k.Scale, (a, b, t) => Vector3.Lerp(a, b, t));
        if (scale.HasValue) Transform.LocalScale = scale.Value;
        var turn = Sample(k => k.Rotation, MathUtil.Lerp);
        if (turn.HasValue) Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -turn.Value * MathF.PI / 180f);
        var op = Sample(k => k.Opacity, MathUtil.Lerp);
        if (op.HasValue)
            foreach (var c in Object.components)
                if (c is Graphic g && !c.IsDestroyed) g.Opacity = op.Value;
    }

    T? Sample<T>(Func<AnimationKey, T?> get, Func<T, T, float, T> lerp) where T : struct
    {
        AnimationKey? before = null, after = null;
        foreach (var k in keys)
        {
            if (!get(k).HasValue) continue;
            if (k.Time <= time) before = k;
            else { after = k; break; }
        }
        if (before == null && after == null) return null;
        if (before == null) return get(after!);
        if (after == null) return get(before);
        float t = (time - before.Time) / Math.Max(1e-6f, after.Time - before.Time);
        return lerp(get(before)!.Value, get(after)!.Value, t);
    }
}
