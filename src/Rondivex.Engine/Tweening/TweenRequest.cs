using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// One tween request: where the leg ends, how long it takes, its easing and repetition, and what is called
/// back. Code makes it directly (typed, with delegates for the calls); a request made with a table of named
/// arguments is read into one (keys matched without regard to letter case; a key the request kind does not use,
/// or a value of the wrong kind, is reported in the log and left out, so the request goes on with the default).
/// </summary>
public sealed class TweenRequest
{
    public const float DefaultTime = 1f;
    public const EaseType DefaultEase = EaseType.EaseOutSine;

    /// <summary>Move-to: the point the leg ends at.</summary>
    public Vector3? Position { get; set; }

    /// <summary>Scale-to: the end local scale.</summary>
    public Vector3? Scale { get; set; }

    /// <summary>Move-to: one coordinate of the end; move-by: the offset along the object's own axes; rotate-by: turns (× 360°); scale-to: one component of the end scale.</summary>
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Z { get; set; }

    /// <summary>Units (degrees for rotate-by) per second; sets the leg's time from its length when the leg first begins.</summary>
    public float? Speed { get; set; }

    /// <summary>Seconds per leg.</summary>
    public float Time { get; set; } = DefaultTime;

    /// <summary>Move-to: the end is a local position.</summary>
    public bool IsLocal { get; set; }

    public EaseType Ease { get; set; } = DefaultEase;
    public LoopType Loop { get; set; } = LoopType.None;

    /// <summary>Seconds to wait before the leg and before every repetition.</summary>
    public float Delay { get; set; }

    /// <summary>Called at the end of every leg (once for a tween without repetition, after it has ended).</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Called after each frame's step of a running leg.</summary>
    public Action? OnUpdate { get; set; }

    // Calls by name, from a table's "oncomplete" and "onupdate", to the components of a target object.
    internal string? CompleteMethod, UpdateMethod;
    internal SceneObject? CompleteTarget, UpdateTarget;

    /// <summary>
    /// The request with impossible values put back to their defaults, each with a log line naming the object:
    /// a negative or non-finite time or delay, a speed that is not above 0, an easing or loop outside its selectors.
    /// </summary>
    internal TweenRequest Checked(TweenKind kind, SceneObject target)
    {
        var where = new Where(kind, target);
        if (Speed is { } speed && !(speed > 0f && float.IsFinite(speed)))
        {
            Log.Warning($"{where}: \"speed\" must be above 0, not {speed}; \"time\" is used");
            Speed = null;
        }
        if (!(Time >= 0f && float.IsFinite(Time)))
        {
            Log.Warning($"{where}: \"time\" must not be negative, not {Time}; {DefaultTime} s is used");
            Time = DefaultTime;
        }
        if (!(Delay >= 0f && float.IsFinite(Delay)))
        {
            Log.Warning($"{where}: \"delay\" must not be negative, not {Delay}; no delay is used");
            Delay = 0f;
        }
        if (!Enum.IsDefined(Ease))
        {
            Log.Warning($"{where}: easing {(int)Ease} is not a selector from 0 to 32; {DefaultEase} is used");
            Ease = DefaultEase;
        }
        if (!Enum.IsDefined(Loop))
        {
            Log.Warning($"{where}: loop {(int)Loop} is not 0 (none), 1 (loop) or 2 (ping-pong); none is used");
            Loop = LoopType.None;
        }
        return this;
    }

    /// <summary>
    /// Which kinds accept each argument. A new key also needs a lower-case case in ReadArgument's
    /// switch, which has no default and would skip it silently. Canonical is built from this table
    /// by a later static initializer, so this field has to stay above it.
    /// </summary>
    static readonly Dictionary<string, TweenKind[]> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["position"] = new[] { TweenKind.MoveTo },
        ["scale"] = new[] { TweenKind.ScaleTo },
        ["islocal"] = new[] { TweenKind.MoveTo },
        ["x"] = All, ["y"] = All, ["z"] = All,
        ["speed"] = All, ["time"] = All, ["easetype"] = All, ["looptype"] = All, ["delay"] = All,
        ["oncomplete"] = All, ["oncompletetarget"] = All, ["onupdate"] = All, ["onupdatetarget"] = All,
    };

    /// <summary>
    /// A property, not a static field: Keys uses it while initializing, when a field declared down
    /// here would still be null.
    /// </summary>
    static TweenKind[] All => new[] { TweenKind.MoveTo, TweenKind.MoveBy, TweenKind.RotateBy, TweenKind.ScaleTo };

    internal static TweenRequest Read(TweenKind kind, SceneObject target, IDictionary? table)
    {
        var r = new TweenRequest();
        if (table == null) return r;
        var where = new Where(kind, target);
        // "islocal" decides how a Transform given as "position" is read, so it goes first. A table made by
        // Tween.Args is walked directly: the general form boxes every entry, and obstacles ask for tweens often.
        if (table is Dictionary<string, object?> args)
        {
            foreach (var (k, v) in args) ReadLocal(r, kind, k, v, where);
            foreach (var (k, v) in args) ReadArgument(r, kind, k, v, where);
        }
        else
        {
            foreach (DictionaryEntry e in table) ReadLocal(r, kind, e.Key, e.Value, where);
            foreach (DictionaryEntry e in table) ReadArgument(r, kind, e.Key, e.Value, where);
        }
        return r;
    }

    /// <summary>Names the tween in warnings; the text is only made when a warning is written.</summary>
    readonly struct Where(TweenKind kind, SceneObject target)
    {
        public override string ToString() => $"{kind} of '{target.Path}'";
    }

    // The argument names as the switch below spells them, whatever case the caller used.
    static readonly Dictionary<string, string> Canonical = Keys.Keys.ToDictionary(k => k, k => k.ToLowerInvariant(), StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Acts only for MoveTo. For other kinds the second pass reports the key as not applicable; for
    /// MoveTo that pass finds no case for it, so a bad value is logged once.
    /// </summary>
    static void ReadLocal(TweenRequest r, TweenKind kind, object? keyObject, object? v, Where where)
    {
        if (keyObject is string k && string.Equals(k, "islocal", StringComparison.OrdinalIgnoreCase) && kind == TweenKind.MoveTo)
            r.IsLocal = ReadBool(v, k, where) ?? false;
    }

    static void ReadArgument(TweenRequest r, TweenKind kind, object? keyObject, object? v, Where where)
    {
        if (keyObject is not string key)
        {
            Log.Warning($"{where}: argument key {keyObject} is not a text; ignored");
            return;
        }
        if (!Keys.TryGetValue(key, out var kinds))
        {
            Log.Warning($"{where}: unknown argument \"{key}\"; ignored");
            return;
        }
        if (!kinds.Contains(kind))
        {
            Log.Warning($"{where}: argument \"{key}\" does not apply to {kind}; ignored");
            return;
        }
        switch (Canonical[key])
        {
            case "position": r.Position = ReadPoint(v, key, where, r.IsLocal); break;
            case "scale": r.Scale = ReadScale(v, key, where); break;
            case "x": r.X = ReadFloat(v, key, where); break;
            case "y": r.Y = ReadFloat(v, key, where); break;
            case "z": r.Z = ReadFloat(v, key, where); break;
            case "speed":
                var speed = ReadFloat(v, key, where);
                if (speed is > 0f) r.Speed = speed;
                else if (speed != null) Log.Warning($"{where}: \"speed\" must be above 0, not {speed}; \"time\" is used");
                break;
            case "time":
                var time = ReadFloat(v, key, where);
                if (time is >= 0f) r.Time = time.Value;
                else if (time != null) Log.Warning($"{where}: \"time\" must not be negative, not {time}; {DefaultTime} s is used");
                break;
            case "delay":
                var delay = ReadFloat(v, key, where);
                if (delay is >= 0f) r.Delay = delay.Value;
                else if (delay != null) Log.Warning($"{where}: \"delay\" must not be negative, not {delay}; no delay is used");
                break;
            case "easetype": r.Ease = ReadEase(v, where) ?? DefaultEase; break;
            case "looptype": r.Loop = ReadLoop(v, where) ?? LoopType.None; break;
            case "oncomplete": r.CompleteMethod = ReadName(v, key, where); break;
            case "onupdate": r.UpdateMethod = ReadName(v, key, where); break;
            case "oncompletetarget": r.CompleteTarget = ReadObject(v, key, where); break;
            case "onupdatetarget": r.UpdateTarget = ReadObject(v, key, where); break;
        }
    }

    /// <summary>
    /// NaN and infinite floats or doubles match no case and end in the warning. Text is read with
    /// the invariant culture, so "1.5" means the same on every machine and "1,5" is refused.
    /// </summary>
    static float? ReadFloat(object? v, string key, Where where)
    {
        switch (v)
        {
            case float f when float.IsFinite(f): return f;
            case double d when double.IsFinite(d): return (float)d;
            case int or long or short or byte or sbyte or uint or ulong or ushort or decimal:
                return System.Convert.ToSingle(v, CultureInfo.InvariantCulture);
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && float.IsFinite(p): return p;
        }
        Log.Warning($"{where}: \"{key}\" needs a number, not {Describe(v)}; ignored");
        return null;
    }

    /// <summary>
    /// Numbers count as true unless they are 0, but text must spell true or false, so "1" as text
    /// is refused.
    /// </summary>
    static bool? ReadBool(object? v, string key, Where where)
    {
        switch (v)
        {
            case bool b: return b;
            case string s when bool.TryParse(s, out var p): return p;
            case int or long or float or double: return System.Convert.ToDouble(v, CultureInfo.InvariantCulture) != 0;
        }
        Log.Warning($"{where}: \"{key}\" needs true or false, not {Describe(v)}; ignored");
        return null;
    }

    /// <summary>
    /// An object's position is copied at the time of the request; the tween does not follow it if
    /// it moves later.
    /// </summary>
    static Vector3? ReadPoint(object? v, string key, Where where, bool local)
    {
        switch (v)
        {
            case Vector3 p: return p;
            case Transform t: return local ? t.LocalPosition : t.Position;
            case SceneObject o: return local ? o.Transform.LocalPosition : o.Transform.Position;
            case Component c: return local ? c.Transform.LocalPosition : c.Transform.Position;
        }
        Log.Warning($"{where}: \"{key}\" needs a Vector3 or an object, not {Describe(v)}; ignored");
        return null;
    }

    static Vector3? ReadScale(object? v, string key, Where where)
    {
        if (v is Vector3 s) return s;
        if (v is Transform t) return t.LocalScale;
        // A single number scales evenly: 2 gives (2, 2, 2).
        if (v is float or double or int) return new Vector3(System.Convert.ToSingle(v, CultureInfo.InvariantCulture));
        Log.Warning($"{where}: \"{key}\" needs a Vector3, not {Describe(v)}; ignored");
        return null;
    }

    /// <summary>
    /// The bound 32 has to match the last EaseType value, because a number is cast without asking
    /// whether that value is defined.
    /// </summary>
    static EaseType? ReadEase(object? v, Where where)
    {
        switch (v)
        {
            case EaseType e when Enum.IsDefined(e): return e;
            case int or long or short or byte when System.Convert.ToInt64(v, CultureInfo.InvariantCulture) is >= 0 and <= 32 and var n: return (EaseType)n;
            // Enum.TryParse also accepts digits, so number text is kept out here and goes to the
            // range check in the last case. IsDefined drops values that name no curve.
            case string s when Enum.TryParse<EaseType>(s, true, out var parsed) && Enum.IsDefined(parsed) && !int.TryParse(s, out _): return parsed;
            // Lets the prefix be left out: "outBounce" is tried as "EaseoutBounce" and matches
            // EaseOutBounce, as case is ignored.
            case string s when Enum.TryParse<EaseType>("Ease" + s, true, out var parsed) && !int.TryParse(s, out _): return parsed;
            case string s when int.TryParse(s, out var n) && n is >= 0 and <= 32: return (EaseType)n;
        }
        Log.Warning($"{where}: \"easeType\" needs a selector from 0 to 32 or a curve name, not {Describe(v)}; {DefaultEase} is used");
        return null;
    }

    static LoopType? ReadLoop(object? v, Where where)
    {
        switch (v)
        {
            case LoopType l when Enum.IsDefined(l): return l;
            case int or long or short or byte when System.Convert.ToInt64(v, CultureInfo.InvariantCulture) is >= 0 and <= 2 and var n: return (LoopType)n;
            case string s:
                // Separators are dropped so that "Ping-Pong", "ping_pong" and "ping pong" all
                // match PingPong.
                var text = s.Replace("-", "").Replace("_", "").Replace(" ", "");
                if (int.TryParse(text, out var number) && number is >= 0 and <= 2) return (LoopType)number;
                // Text such as "7" would parse as an undefined LoopType, so numbers are excluded
                // and fall through to the warning.
                if (!int.TryParse(text, out _) && Enum.TryParse<LoopType>(text, true, out var parsed)) return parsed;
                break;
        }
        Log.Warning($"{where}: \"looptype\" needs 0 (none), 1 (loop), 2 (ping-pong) or \"pingpong\", not {Describe(v)}; none is used");
        return null;
    }

    /// <summary>
    /// Checks only for non-empty text. Whether a component has such a method shows when the Tweener
    /// makes the call, which warns once if none does.
    /// </summary>
    static string? ReadName(object? v, string key, Where where)
    {
        if (v is string s && s.Length > 0) return s;
        Log.Warning($"{where}: \"{key}\" needs a method name, not {Describe(v)}; ignored");
        return null;
    }

    /// <summary>
    /// A transform or component stands for the object that owns it, since calls go to an object's
    /// components as a whole.
    /// </summary>
    static SceneObject? ReadObject(object? v, string key, Where where)
    {
        switch (v)
        {
            case SceneObject o: return o;
            case Transform t: return t.Object;
            case Component c: return c.Object;
        }
        Log.Warning($"{where}: \"{key}\" needs an object, not {Describe(v)}; the moved object is used");
        return null;
    }

    /// <summary>
    /// Adds the type so that look-alikes can be told apart in the log: the text abc shows as "abc
    /// (String)".
    /// </summary>
    static string Describe(object? v) => v == null ? "nothing" : $"{v} ({v.GetType().Name})";
}
