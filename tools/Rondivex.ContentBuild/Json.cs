using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rondivex.ContentBuild;

/// <summary>Small builders for the content files' JSON: objects, components and vectors.</summary>
public static class Json
{
    public static JsonArray V(params float[] values)
    {
        var a = new JsonArray();
        // Rounded to three decimals to keep the files short: two thirds is written as 0.667.
        foreach (var v in values) a.Add(JsonValue.Create(MathF.Round(v, 3)));
        return a;
    }

    public static JsonObject Obj(string name, string? tag = null, JsonArray? position = null, JsonArray? scale = null, JsonArray? rotation = null)
    {
        var o = new JsonObject { ["name"] = name };
        if (tag != null) o["tag"] = tag;
        if (position != null) o["position"] = position;
        if (rotation != null) o["rotation"] = rotation;
        if (scale != null) o["scale"] = scale;
        return o;
    }

    /// <summary>
    /// A component of type <typeparamref name="T"/>, named as the code names it, with each field checked against what
    /// content may set on <typeparamref name="T"/>: a misspelt or vanished field stops the tool instead of writing a file
    /// the game would refuse.
    /// </summary>
    public static JsonObject Component<T>(params (string key, JsonNode? value)[] fields) where T : Rondivex.Engine.Component
    {
        foreach (var (key, _) in fields)
            if (!Rondivex.Engine.ContentFields.CanSet(typeof(T), key))
                throw new InvalidOperationException($"{typeof(T).Name} has no field or property '{key}' that content can set");
        return Component(typeof(T).Name, fields);
    }

    static JsonObject Component(string type, params (string key, JsonNode? value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) c[k] = v;
        return c;
    }

    public static JsonObject With(this JsonObject o, params JsonObject[] components)
    {
        // The array is made on the first call and appended to afterwards, so repeated calls add
        // up.
        if (o["components"] is not JsonArray arr) o["components"] = arr = new JsonArray();
        foreach (var c in components) arr.Add(c);
        return o;
    }

    public static JsonObject Children(this JsonObject o, IEnumerable<JsonObject> children)
    {
        if (o["children"] is not JsonArray arr) o["children"] = arr = new JsonArray();
        foreach (var c in children) arr.Add(c);
        return o;
    }

    public static JsonObject Ref(string path) => new() { ["ref"] = path };
    public static JsonObject Template(string path) => new() { ["template"] = path };

    static readonly JsonSerializerOptions Pretty = new() { WriteIndented = true };

    public static void Write(string path, JsonNode node, string? comment = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Number arrays (vectors, colours) read best on one line.
        var text = System.Text.RegularExpressions.Regex.Replace(node.ToJsonString(Pretty),
            @"\[\s*(-?[0-9.eE+-]+(?:,\s*-?[0-9.eE+-]+)*)\s*\]",
            m => "[" + System.Text.RegularExpressions.Regex.Replace(m.Groups[1].Value, @",\s*", ", ") + "]");
        // Added after the number arrays are joined, so the comment's own text is left as it is; a
        // reader of the file has to skip // lines.
        if (comment != null) text = "// " + comment + "\n" + text;
        File.WriteAllText(path, text + "\n");
    }

    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
