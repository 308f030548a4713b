/*
 * Builds the JSON for interface objects in two layers: Rect and Stretch make an object with its
 * RectTransform, while Image, Text and Button return bare components for the caller to attach with
 * With. Label joins both layers in one call. FocusFirst edits a Button component already in the
 * object's list, so it has to come after the button is attached.
 */
using System.Text.Json.Nodes;
using Rondivex.Engine;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;

namespace Rondivex.ContentBuild;

/// <summary>Builders for canvas interface objects (reference resolution 1080 × 1920, origin bottom-left, y up).</summary>
public static class Ui
{
    /// <summary>
    /// An anchor of two numbers is a point, used for both AnchorMin and AnchorMax; four numbers are
    /// min x, min y, max x, max y, so { 0, 0, 1, 1 } spans the parent.
    /// </summary>
    public static JsonObject Rect(string name, float[] anchor, float[] pos, float[] size, float[]? pivot = null, bool active = true)
    {
        var o = Obj(name).With(Component<RectTransform>(
            ("AnchorMin", V(anchor[0], anchor[1])), ("AnchorMax", V(anchor.Length > 2 ? anchor[2] : anchor[0], anchor.Length > 2 ? anchor[3] : anchor[1])),
            ("Pivot", V(pivot ?? new[] { 0.5f, 0.5f })), ("AnchoredPosition", V(pos)), ("SizeDelta", V(size))));
        // Written only for inactive objects; an active one gets no such key here.
        if (!active) o["active"] = false;
        return o;
    }

    /// <summary>Fills its parent.</summary>
    public static JsonObject Stretch(string name, bool active = true) => Rect(name, new[] { 0f, 0f, 1f, 1f }, new[] { 0f, 0f }, new[] { 0f, 0f }, active: active);

    public static JsonObject Image(string? sprite, string color = "#ffffff", bool raycast = true, params (string, JsonNode?)[] more)
    {
        var fields = new List<(string, JsonNode?)> { ("Color", color), ("RaycastTarget", raycast) };
        // A null sprite leaves the field out instead of writing a null.
        if (sprite != null) fields.Add(("Sprite", sprite));
        fields.AddRange(more);
        return Component<Image>(fields.ToArray());
    }

    public static JsonObject Text(string value, float size, string color = "#ffffff", string align = "MiddleCenter", bool bold = true) =>
        Component<Text>(("Value", value), ("FontSize", size), ("Color", color), ("Alignment", align), ("Bold", bold));

    /// <summary>A button calling <paramref name="method"/> on the component at <paramref name="target"/>.</summary>
    public static JsonObject Button(string target, string? method)
    {
        // With a null method the list stays empty and the target goes unused.
        var onClick = new JsonArray();
        if (method != null) onClick.Add(new JsonObject { ["Target"] = Ref(target), ["Method"] = method });
        return Component<Button>(("OnClick", onClick));
    }

    /// <summary>Marks the button on <paramref name="o"/> as where the keys' focus starts on its panel.</summary>
    public static JsonObject FocusFirst(this JsonObject o)
    {
        foreach (var c in (JsonArray)o["components"]!)
            if ((string?)c!["type"] == "Button") c["FocusFirst"] = true;
        return o;
    }

    /// <summary>
    /// The pivot stays at Rect's default middle, and the text is bold and centred.
    /// </summary>
    public static JsonObject Label(string name, string text, float size, float[] anchor, float[] pos, float[] box, string color = "#ffffff") =>
        Rect(name, anchor, pos, box).With(Text(text, size, color));

    /// <summary>
    /// These arrays are shared by all callers, and readonly doesn't protect their elements, so
    /// never write to one.
    /// </summary>
    public static readonly float[] Centre = { 0.5f, 0.5f };
    public static readonly float[] Top = { 0.5f, 1f };
    public static readonly float[] Bottom = { 0.5f, 0f };
    public static readonly float[] TopLeft = { 0f, 1f };
    public static readonly float[] TopRight = { 1f, 1f };
    public static readonly float[] BottomRight = { 1f, 0f };
    public static readonly float[] BottomLeft = { 0f, 0f };
}
