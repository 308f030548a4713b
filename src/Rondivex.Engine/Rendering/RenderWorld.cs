namespace Rondivex.Engine;

/// <summary>
/// The drawable parts of a runtime: cameras, lights and renderers register here while they are enabled
/// on active objects, so the host draws them without walking the whole hierarchy every frame.
/// Added to a runtime on first use.
/// </summary>
public sealed class RenderWorld : IRuntimeSystem
{
    readonly RegisteredSet<Camera> cameras = new();
    readonly RegisteredSet<Light> lights = new();
    readonly RegisteredSet<MeshRenderer> meshes = new();
    readonly RegisteredSet<LineRenderer> lines = new();
    readonly RegisteredSet<SpriteRenderer> sprites = new();
    readonly RegisteredSet<TextMesh> texts = new();
    readonly RegisteredSet<ParticleSystem> particles = new();

    public static RenderWorld Of(Runtime runtime) => runtime.GetSystem<RenderWorld>() ?? runtime.AddSystem(new RenderWorld());

    /// <summary>The current runtime's render world, or null when no runtime runs.</summary>
    public static RenderWorld? Current => Runtime.HasCurrent ? Of(Runtime.Current) : null;

    public IReadOnlyList<Camera> Cameras => cameras.Items;
    public IReadOnlyList<Light> Lights => lights.Items;
    public IReadOnlyList<MeshRenderer> Meshes => meshes.Items;
    public IReadOnlyList<LineRenderer> Lines => lines.Items;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites.Items;
    public IReadOnlyList<TextMesh> Texts => texts.Items;
    public IReadOnlyList<ParticleSystem> Particles => particles.Items;

    /// <summary>The first enabled camera on an object tagged "MainCamera", in the order they were enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            // By index: a foreach over the read-only view would box its enumerator, and this is asked many times a frame.
            var items = cameras.Items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].Tag == "MainCamera") return items[i];
            return null;
        }
    }

    /// <summary>The light that shades the scene: the brightest enabled one.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            var items = lights.Items;
            for (int i = 0; i < items.Count; i++)
                if (best == null || items[i].Intensity > best.Intensity) best = items[i];
            return best;
        }
    }

    /// <summary>Slots held by all the lists, live or not yet closed holes.</summary>
    internal int SlotCount => cameras.Slots + lights.Slots + meshes.Slots + lines.Slots + sprites.Slots + texts.Slots + particles.Slots;

    internal void Add(Component c)
    {
        switch (c)
        {
            case Camera cam: cameras.Add(cam); break;
            case Light l: lights.Add(l); break;
            case MeshRenderer m: meshes.Add(m); break;
            case LineRenderer lr: lines.Add(lr); break;
            case SpriteRenderer s: sprites.Add(s); break;
            case TextMesh t: texts.Add(t); break;
            case ParticleSystem p: particles.Add(p); break;
        }
    }

    internal void Remove(Component c)
    {
        switch (c)
        {
            case Camera cam: cameras.Remove(cam); break;
            case Light l: lights.Remove(l); break;
            case MeshRenderer m: meshes.Remove(m); break;
            case LineRenderer lr: lines.Remove(lr); break;
            case SpriteRenderer s: sprites.Remove(s); break;
            case TextMesh t: texts.Remove(t); break;
            case ParticleSystem p: particles.Remove(p); break;
        }
    }
}
