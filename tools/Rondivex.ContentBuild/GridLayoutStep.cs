using System.Numerics;
using System.Text.Json.Nodes;
using Rondivex.Game;
using static Rondivex.ContentBuild.Json;

namespace Rondivex.ContentBuild;

/// <summary>
/// The authoring pass of <see cref="GridObjects"/>: every object of a template that carries the component gets
/// its direct children placed (and, when asked, scaled) by the grid rule, after the fields are validated the
/// way an edit would validate them. The game itself never moves them.
/// </summary>
public static class GridLayoutStep
{
    public static JsonObject Apply(JsonObject obj)
    {
        if (obj["children"] is JsonArray children)
        {
            foreach (var child in children.OfType<JsonObject>()) Apply(child);
            var grid = GridOf(obj);
            if (grid != null) Layout(grid, children.OfType<JsonObject>().ToList());
        }
        return obj;
    }

    static GridObjects? GridOf(JsonObject obj)
    {
        if (obj["components"] is not JsonArray comps) return null;
        var c = comps.OfType<JsonObject>().FirstOrDefault(x => (string?)x["type"] == nameof(GridObjects));
        if (c == null) return null;
        var g = new GridObjects();
        if (c["spacing"] is JsonArray s) g.spacing = new Vector2((float)s[0]!, (float)s[1]!);
        if (c["constraint"] is JsonValue k) g.constraint = Enum.Parse<GridObjects.Constraint>(k.ToString());
        if (c["constraintCount"] is JsonValue n) g.constraintCount = (int)n;
        if (c["adjustLocalScale"] is JsonValue a) g.adjustLocalScale = (bool)a;
        if (c["localScale"] is JsonArray l) g.localScale = new Vector3((float)l[0]!, (float)l[1]!, (float)l[2]!);
        g.OnValidate();
        // The validated values are what the template stores.
        c["spacing"] = V(g.spacing.X, g.spacing.Y);
        c["constraintCount"] = g.constraintCount;
        c["localScale"] = V(g.localScale.X, g.localScale.Y, g.localScale.Z);
        return g;
    }

    static void Layout(GridObjects g, List<JsonObject> children)
    {
        var cells = GridObjects.Cells(children.Count, g.spacing, g.constraint, g.constraintCount);
        for (int i = 0; i < children.Count; i++)
        {
            // The grid lies on the local x–z plane: the grid object's own height sets the children's.
            children[i]["position"] = V(cells[i].X, 0f, cells[i].Z);
            if (g.adjustLocalScale) children[i]["scale"] = V(g.localScale.X, g.localScale.Y, g.localScale.Z);
        }
    }
}
