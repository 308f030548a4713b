/*
 * Turns scenario words into typed values and puts them into the running world. WriteComponent and
 * WriteObject find their target through ExpressionReader, pass the words with the wanted type to
 * Parse, and assign what comes back. Parse picks a conversion by type and uses Numbers for the
 * vectors. Bad input ends in a ScenarioException, and a value is converted before it is assigned,
 * so text that cannot be read leaves the member as it was.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Rondivex.Engine;

/// <summary>
/// Changes the world from scenarios: a component's field ("set component Player:Rigidbody.Mass 2"), an
/// object's position, rotation or velocity ("set object Player position 0 0.5 12"). Values are written from
/// their text form: numbers, flags, texts, names of an enum, vectors as their numbers.
/// </summary>
public static class ExpressionWriter
{
    /// <summary>Sets the member at the end of <paramref name="path"/> ("[Object:]Class.member[.member...]") from <paramref name="words"/>.</summary>
    public static void WriteComponent(string path, IReadOnlyList<string> words)
    {
        int dot = path.LastIndexOf('.');
        // Besides a path with no dot, this refuses one whose single dot stands before the colon:
        // in "a.b:Body" the dot belongs to the object's name and no field is named.
        if (dot < 0 || path.IndexOf('.') == dot && path.IndexOf(':') > dot) throw new ScenarioException($"'{path}': name a component's field, as Class.field");
        // Everything before the last dot is read as an expression, so "Player:Rigidbody.Mass"
        // reads "Player:Rigidbody" and leaves "Mass" as the member to set.
        object target = ExpressionReader.Read("component", path[..dot]) ?? throw new ScenarioException($"'{path}': null before '{path[(dot + 1)..]}'");
        // A struct arrives here boxed, as a copy. Setting a member such as X of a position would
        // change that copy and leave the world untouched, so the path is refused.
        if (target.GetType().IsValueType)
            throw new ScenarioException($"'{path}': {target.GetType().Name} is a value inside another; set the whole of it instead");
        string name = path[(dot + 1)..];
        var t = target.GetType();
        var member = ExpressionReader.FindMember(t, name);
        if (member is FieldInfo f)
        {
            f.SetValue(target, Parse(words, f.FieldType, path));
            return;
        }
        // A property without a setter fails this test and falls through to the error below, like a
        // name that was not found.
        if (member is PropertyInfo p && p.CanWrite)
        {
            p.SetValue(target, Parse(words, p.PropertyType, path));
            return;
        }
        throw new ScenarioException($"'{path}': {t.Name} has no field '{name}' that can be set");
    }

    /// <summary>"position", "localposition", "rotation" (Euler degrees), "scale", "velocity", "angularvelocity" or "active" of an object.</summary>
    public static void WriteObject(string objectPath, string what, IReadOnlyList<string> words)
    {
        var obj = ExpressionReader.FindObject(objectPath) ?? throw new ScenarioException($"no object '{objectPath}'");
        // May be null; only the velocity cases insist on a body.
        var body = obj.GetComponent<Rigidbody>();
        switch (what.ToLowerInvariant())
        {
            case "position":
                {
                    var p = (Vector3)Parse(words, typeof(Vector3), what)!;
                    // An object with a Rigidbody is placed through the body, any other through its
                    // Transform. Rotation follows the same rule, while local position and scale go
                    // to the Transform in both cases.
                    if (body != null) body.Position = p;
                    else obj.Transform.Position = p;
                    break;
                }
            case "localposition": obj.Transform.LocalPosition = (Vector3)Parse(words, typeof(Vector3), what)!; break;
            case "rotation":
                {
                    var e = (Vector3)Parse(words, typeof(Vector3), what)!;
                    var q = MathUtil.Euler(e.X, e.Y, e.Z);
                    if (body != null) body.Rotation = q;
                    else obj.Transform.Rotation = q;
                    break;
                }
            case "scale": obj.Transform.LocalScale = (Vector3)Parse(words, typeof(Vector3), what)!; break;
            // Body runs before Parse, so a missing Rigidbody is reported ahead of a badly written
            // value.
            case "velocity": Body(obj, body).Velocity = (Vector3)Parse(words, typeof(Vector3), what)!; break;
            case "angularvelocity": Body(obj, body).AngularVelocity = (Vector3)Parse(words, typeof(Vector3), what)!; break;
            case "active": obj.SetActive((bool)Parse(words, typeof(bool), what)!); break;
            default: throw new ScenarioException($"'{what}': use position, localposition, rotation, scale, velocity, angularvelocity or active");
        }
    }

    static Rigidbody Body(SceneObject obj, Rigidbody? body) =>
        body ?? throw new ScenarioException($"'{obj.Path}' has no Rigidbody to give a velocity");

    /// <summary>The value of type <paramref name="type"/> written as <paramref name="words"/> (a vector as 2 to 4 numbers, in one word "x,y,z" or several).</summary>
    public static object? Parse(IReadOnlyList<string> words, Type type, string what)
    {
        if (words.Count == 0) throw new ScenarioException($"'{what}' needs a value");
        // Joining first lets "0 0.5 12" and "0,0.5,12" take the same path through Numbers.
        string text = string.Join(' ', words);
        try
        {
            // Tested first, so for a text member even "null" or "12" is kept as written.
            if (type == typeof(string)) return text;
            if (type == typeof(bool)) return bool.Parse(text);
            if (type.IsEnum) return Enum.Parse(type, text, ignoreCase: true);
            if (type == typeof(Vector2)) { var f = Numbers(text, 2); return new Vector2(f[0], f[1]); }
            if (type == typeof(Vector3)) { var f = Numbers(text, 3); return new Vector3(f[0], f[1], f[2]); }
            if (type == typeof(Vector4)) { var f = Numbers(text, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            // The FormatException is caught below and rethrown with the value and its target
            // named.
            if (type == typeof(Color)) { return Color.TryParseHex(text, out var c) ? c : throw new FormatException("a colour is written #rrggbb or #rrggbbaa"); }
            var nullable = Nullable.GetUnderlyingType(type);
            // Only the exact lower-case word gives null; any other text is parsed as the
            // underlying type, so "3" for an int? becomes 3.
            if (nullable != null) return text == "null" ? null : Parse(words, nullable, what);
            // The invariant culture keeps "0.5" the same on machines that write a decimal comma.
            if (type.IsPrimitive || type == typeof(decimal)) return Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            throw new ScenarioException($"'{text}' is not a value for {what} ({type.Name}): {e.Message}");
        }
        // Reached when no branch above knows the type, whatever the text was.
        throw new ScenarioException($"{what} is a {type.Name}; only numbers, flags, texts, enums, vectors and colours can be written");
    }

    /// <summary>
    /// Splits at commas and spaces after dropping outer brackets: "(0, 0.5, 12)" gives 0, 0.5 and
    /// 12. A wrong count throws a FormatException, which Parse turns into a scenario error.
    /// </summary>
    static float[] Numbers(string text, int count)
    {
        var parts = text.Trim('(', ')', '[', ']').Split(new[] { ',', ' ' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) throw new FormatException($"{count} numbers are expected, not {parts.Length}");
        return parts.Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
    }
}
