using System.Numerics;

namespace Rondivex.Engine;

/// <summary>
/// A thick line through a list of points, drawn as a flat band that turns to face the camera (a beam).
/// Its colour is <see cref="Color"/> times the material's colour (and "_TintColor"); a material texture
/// is stretched across the band's width, so a soft texture such as the "beam" sprite gives a glow.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Points = new();

    /// <summary>Width of the band at its start, in world units.</summary>
    public float Width = 0.1f;

    /// <summary>Width at its end; a negative value keeps <see cref="Width"/> all along.</summary>
    public float EndWidth = -1f;

    public Color Color = Color.White;

    /// <summary>Points are world positions when true, positions in the object's space when false.</summary>
    public bool UseWorldSpace = true;

    /// <summary>Adds its light to what is behind instead of covering it, so a beam glows (its core turns white-hot).</summary>
    public bool Additive;

    public int PositionCount
    {
        get => Points.Count;
        set
        {
            value = Math.Max(0, value);
            while (Points.Count > value) Points.RemoveAt(Points.Count - 1);
            while (Points.Count < value) Points.Add(Points.Count > 0 ? Points[^1] : Vector3.Zero);
        }
    }

    /// <summary>Sets one point; an index past the end is logged and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= Points.Count)
        {
            Log.Warning($"{Object.Path}: LineRenderer.SetPosition({index}) is outside its {Points.Count} points");
            return;
        }
        Points[index] = position;
    }

    public Vector3 GetPosition(int index) => index >= 0 && index < Points.Count ? Points[index] : Vector3.Zero;

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        Points.Clear();
        Points.AddRange(positions);
    }

    /// <summary>The points in world space.</summary>
    public Vector3 WorldPoint(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The colour drawn: <see cref="Color"/> times the material's surface colour.</summary>
    public Color DrawnColor
    {
        get
        {
            var m = SurfaceColor(Material);
            return new Color(Color.R * m.R, Color.G * m.G, Color.B * m.B, Color.A * m.A);
        }
    }
}
