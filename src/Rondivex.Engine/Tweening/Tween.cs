using System.Collections;

namespace Rondivex.Engine;

/// <summary>
/// Tween requests: move an object to a point or by an offset, turn it, or scale it, over time, with an
/// easing curve, repetition and calls by name. Each request names the object and a table of arguments
/// (a Hashtable or any dictionary with text keys; <see cref="Args"/> builds one). Keys, matched without
/// regard to letter case:
/// <list type="table">
/// <item><term>"position"</term><description>move-to: the point the leg ends at (a Vector3, or an object's position)</description></item>
/// <item><term>"x", "y", "z"</term><description>move-to: one coordinate of the end point (the others stay); move-by: the offset along the object's own axes, in world units; rotate-by: turns about the object's own axes (× 360 degrees); scale-to: one component of the end scale</description></item>
/// <item><term>"scale"</term><description>scale-to: the end local scale</description></item>
/// <item><term>"islocal"</term><description>move-to: the point is a local position (default false)</description></item>
/// <item><term>"time"</term><description>seconds per leg (default 1)</description></item>
/// <item><term>"speed"</term><description>sets the leg's time from its length instead: units (degrees for rotate-by) per second</description></item>
/// <item><term>"easeType"</term><description>easing selector 0–32 (<see cref="EaseType"/>) or a curve name; default 13, sine out</description></item>
/// <item><term>"looptype"</term><description>0 none (default), 1 loop, 2 ping-pong, or the text "none", "loop", "pingpong"</description></item>
/// <item><term>"delay"</term><description>seconds to wait before the leg and before each repetition (default 0)</description></item>
/// <item><term>"oncomplete", "onupdate"</term><description>method names called at each leg's end and after each frame's step</description></item>
/// <item><term>"oncompletetarget", "onupdatetarget"</term><description>objects whose components get those calls (default: the moved object)</description></item>
/// </list>
/// <para>
/// Overlapping requests on one object: move-to and move-by share the position channel, rotate-by has the
/// rotation channel, scale-to the scale channel. A new request replaces the tween running on its channel
/// at once: the old one stops where the object stands, without its completion call, and the new leg starts
/// from there when it begins (after its delay). Tweens on different channels run side by side.
/// </para>
/// Tweens advance in scaled game time; they stand still while their object is inactive and end when it is
/// destroyed or <see cref="Stop"/> is called.
/// </summary>
public static class Tween
{
    public static Tweener? MoveTo(SceneObject? target, IDictionary? args) => Start(TweenKind.MoveTo, target, args);
    public static Tweener? MoveBy(SceneObject? target, IDictionary? args) => Start(TweenKind.MoveBy, target, args);
    public static Tweener? RotateBy(SceneObject? target, IDictionary? args) => Start(TweenKind.RotateBy, target, args);
    public static Tweener? ScaleTo(SceneObject? target, IDictionary? args) => Start(TweenKind.ScaleTo, target, args);

    // Typed requests: the same requests made in code, with delegates for the calls back.
    public static Tweener? MoveTo(SceneObject? target, TweenRequest request) => Start(TweenKind.MoveTo, target, request);
    public static Tweener? MoveBy(SceneObject? target, TweenRequest request) => Start(TweenKind.MoveBy, target, request);
    public static Tweener? RotateBy(SceneObject? target, TweenRequest request) => Start(TweenKind.RotateBy, target, request);
    public static Tweener? ScaleTo(SceneObject? target, TweenRequest request) => Start(TweenKind.ScaleTo, target, request);

    /// <summary>Ends every tween of the object where it stands, without completion calls.</summary>
    public static void Stop(SceneObject? target)
    {
        if (target != null) TweenSystem.For(Runtime.Current).Stop(target);
    }

    /// <summary>Running tweens of the object.</summary>
    public static int Count(SceneObject? target) => target == null ? 0 : TweenSystem.For(Runtime.Current).CountOn(target);

    /// <summary>An argument table from alternating keys and values: <c>Tween.Args("position", p, "time", 2f)</c>.</summary>
    public static Dictionary<string, object?> Args(params object?[] keysAndValues)
    {
        var table = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (keysAndValues.Length % 2 != 0) Log.Warning($"Tween.Args: {keysAndValues.Length} items are not key and value pairs; the last is ignored");
        for (int i = 0; i + 1 < keysAndValues.Length; i += 2)
        {
            if (keysAndValues[i] is string key) table[key] = keysAndValues[i + 1];
            else Log.Warning($"Tween.Args: item {i} ({keysAndValues[i]}) is not a key text; its pair is ignored");
        }
        return table;
    }

    static Tweener? Start(TweenKind kind, SceneObject? target, IDictionary? args) =>
        InWorld(kind, target) ? Begin(kind, target!, TweenRequest.Read(kind, target!, args)) : null;

    static Tweener? Start(TweenKind kind, SceneObject? target, TweenRequest request) =>
        InWorld(kind, target) ? Begin(kind, target!, request.Checked(kind, target!)) : null;

    static bool InWorld(TweenKind kind, SceneObject? target)
    {
        Runtime.Current.EnsureMainThread("requesting a tween");
        if (target == null)
        {
            Log.Warning($"{kind}: no object to tween");
            return false;
        }
        if (!target.InWorld || target.IsDestroyed || target.PendingDestroy)
        {
            Log.Warning($"{kind} of '{target.Path}': the object is not in the world; nothing is tweened");
            return false;
        }
        return true;
    }

    static Tweener Begin(TweenKind kind, SceneObject target, TweenRequest request)
    {
        if (kind == TweenKind.MoveTo && request.Position == null && request.X == null && request.Y == null && request.Z == null)
            Log.Warning($"{kind} of '{target.Path}': neither \"position\" nor \"x\", \"y\", \"z\" given; the object stays where it is");
        if (kind == TweenKind.ScaleTo && request.Scale == null && request.X == null && request.Y == null && request.Z == null)
            Log.Warning($"{kind} of '{target.Path}': neither \"scale\" nor \"x\", \"y\", \"z\" given; the scale stays");
        return TweenSystem.For(Runtime.Current).Add(kind, target, request);
    }
}
