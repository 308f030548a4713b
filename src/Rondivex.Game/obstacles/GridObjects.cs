using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// An authoring aid: lays the direct children of its object out in an even grid on the local x–z plane,
/// centred on the origin, optionally giving them one local scale. The content build applies it to the
/// templates it writes (<see cref="Cells"/>); during play the component does nothing, so the children stay
/// where the template stored them.
/// </summary>
public sealed class GridObjects : Component
{
    public enum Constraint { FixedColumnCount = 0, FixedRowCount = 1 }

    public Vector2 spacing;
    public Constraint constraint = Constraint.FixedColumnCount;
    public int constraintCount = 2;
    public bool adjustLocalScale = true;
    public Vector3 localScale = Vector3.One;

    /// <summary>Keeps the fields in range after an edit: at least one column (or row), no negative scale or spacing.</summary>
    public void OnValidate()
    {
        constraintCount = Math.Max(constraintCount, 1);
        localScale = Vector3.Max(localScale, Vector3.Zero);
        spacing = Vector2.Max(spacing, Vector2.Zero);
    }

    /// <summary>Arranges this object's children by the grid rule (an authoring step, never called during play).</summary>
    public void Layout()
    {
        OnValidate();
        var cells = Cells(Object.Children.Count, spacing, constraint, constraintCount);
        for (int i = 0; i < cells.Length; i++)
        {
            var t = Object.Children[i].Transform;
            t.LocalPosition = cells[i];
            if (adjustLocalScale) t.LocalScale = localScale;
        }
    }

    /// <summary>
    /// The local positions of <paramref name="count"/> children: child i goes to column i mod c, row i div c
    /// (or the other way round for a fixed row count), cells <paramref name="spacing"/> apart, and the whole
    /// grid is shifted so that its bounding box is centred on the origin.
    /// </summary>
    public static Vector3[] Cells(int count, Vector2 spacing, Constraint constraint, int constraintCount)
    {
        int c = Math.Max(constraintCount, 1);
        var cells = new Vector3[count];
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            int column = constraint == Constraint.FixedColumnCount ? i % c : i / c;
            int row = constraint == Constraint.FixedColumnCount ? i / c : i % c;
            var p = new Vector3(spacing.X * column, 0f, spacing.Y * row);
            cells[i] = p;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (count == 0) return cells;
        var centre = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        for (int i = 0; i < count; i++) cells[i] -= centre;
        return cells;
    }
}
