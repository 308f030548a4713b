using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop;

internal enum CasterState { Moving, NewlyStill, Still }

/// <summary>
/// Which shadow casters stand still: a caster whose mesh and model matrix stayed the same for
/// <see cref="StillAfter"/> frames joins the still layer; one that moves again, or is no longer drawn, leaves it,
/// and when it stood inside the still layer's box, the layer has to be drawn anew without it.
/// </summary>
internal sealed class ShadowCasters
{
    /// <summary>Frames a caster must keep its place before it counts as still (a caster pausing for one frame stays moving).</summary>
    public const int StillAfter = 2;

    sealed class Entry
    {
        public MeshData? Mesh;
        public Matrix4x4 Model;
        public Vector3 Centre;
        public float Radius;
        public int SameFrames;
        public bool InStill;
        public int Seen;
    }

    readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshRenderer> gone = new();
    readonly Stack<Entry> spare = new();
    int frame;
    bool stillLeft;
    Frustum stillBox;

    /// <summary>Makes room for <paramref name="casters"/> casters, so counting them later allocates nothing.</summary>
    public void Reserve(int casters)
    {
        // All three, even when entries are at hand: a frame in which many casters go at once (a level's objects
        // swallowed, platforms culled) fills the list of those gone and the spares in one go.
        entries.EnsureCapacity(casters);
        gone.EnsureCapacity(casters);
        spare.EnsureCapacity(casters);
        while (entries.Count + spare.Count < casters) spare.Push(new Entry());
    }

    /// <summary>Starts a frame; <paramref name="stillBox"/> is the volume the still layer was drawn for.</summary>
    public void BeginFrame(Frustum stillBox)
    {
        frame++;
        stillLeft = false;
        this.stillBox = stillBox;
    }

    /// <summary>Counts a caster drawn this frame; with <paramref name="layers"/> false everything counts as moving.</summary>
    public CasterState See(MeshRenderer renderer, MeshData mesh, in Matrix4x4 model, Vector3 centre, float radius, bool layers)
    {
        if (!entries.TryGetValue(renderer, out var e))
        {
            e = spare.Count > 0 ? spare.Pop() : new Entry();
            e.Mesh = null;
            e.InStill = false;
            entries[renderer] = e;
        }
        e.Seen = frame;
        if (ReferenceEquals(e.Mesh, mesh) && e.Model == model) e.SameFrames++;
        else
        {
            Leave(e);
            e.Mesh = mesh;
            e.Model = model;
            e.SameFrames = 0;
        }
        e.Centre = centre;
        e.Radius = radius;
        if (!layers || e.SameFrames < StillAfter) return CasterState.Moving;
        if (e.InStill) return CasterState.Still;
        e.InStill = true;
        return CasterState.NewlyStill;
    }

    /// <summary>Whether the caster counted this frame is a moving one.</summary>
    public bool IsMoving(MeshRenderer renderer) => entries.TryGetValue(renderer, out var e) && !e.InStill;

    void Leave(Entry e)
    {
        if (e.InStill && stillBox.Sees(e.Centre, e.Radius)) stillLeft = true;
        e.InStill = false;
    }

    /// <summary>Ends the frame: forgets casters not drawn in it. True when a caster left the still layer inside its box.</summary>
    public bool EndFrame()
    {
        gone.Clear();
        foreach (var (renderer, e) in entries)
            if (e.Seen != frame)
            {
                Leave(e);
                gone.Add(renderer);
            }
        foreach (var r in gone)
        {
            spare.Push(entries[r]);
            entries.Remove(r);
        }
        return stillLeft;
    }
}
