using Rondivex.Engine;
using Image = Rondivex.Engine.Image;
using Sprite = Rondivex.Engine.Sprite;

namespace Rondivex.Desktop;

/// <summary>
/// Puts the pictures and font sizes of what is loaded but not shown yet (a panel still hidden, a particle burst
/// not played) on the graphics card ahead of time, one a frame, so that the frame a panel first appears does
/// not also paint and upload it: that frame is the one a player is looking at. Pictures are painted on a
/// worker thread, one at a time, and only uploaded here. The scene is looked through again every half
/// second and right after a scene loads, which finds what a newly loaded scene brings; the same look tells
/// the world renderer how many meshes the scene holds, so it sizes its lists ahead.
/// </summary>
internal sealed class PictureWarmup(TextureLibrary textures, FontLibrary fonts)
{
    const int LookEveryFrames = 30;

    readonly Queue<Sprite> sprites = new();
    readonly Queue<(int px, bool bold)> sizes = new();
    readonly HashSet<(int px, bool bold)> sizesSeen = new();
    int frames;
    int sceneLooked = -1;
    Sprite? painting;
    Task? paint;
    WorldRenderer? world;
    AssetLibrary? assets;

    public void Step(Runtime runtime, WorldRenderer? worldRenderer = null)
    {
        // The first frames are left alone: they decide how soon the game is on screen.
        if (++frames < 3) return;
        bool newScene = runtime.SceneLoadCount != sceneLooked;
        if (newScene || sprites.Count == 0 && sizes.Count == 0 && frames % LookEveryFrames == 0)
        {
            sceneLooked = runtime.SceneLoadCount;
            world = worldRenderer;
            assets = runtime.Content.Assets;
            world?.BeginLook();
            var roots = runtime.Roots;
            for (int i = 0; i < roots.Count; i++) Look(roots[i], 1f);
            world?.EndLook();
        }
        if (paint != null)
        {
            if (!paint.IsCompleted) return;
            // A picture that failed to paint is left to the frame that draws it, which reports it.
            if (paint.IsCompletedSuccessfully) textures.Get(painting!);
            paint = null;
            painting = null;
            return;
        }
        if (sprites.TryDequeue(out var sprite))
        {
            if (textures.Has(sprite)) return;
            painting = sprite;
            paint = Task.Run(sprite.Prepare);
        }
        else if (sizes.TryDequeue(out var size)) fonts.Get(size.px, size.bold);
    }

    void Look(SceneObject o, float scale)
    {
        if (o.GetComponent<Canvas>() is { } canvas) scale = canvas.ScaleFactor;
        if (o.GetComponent<Image>()?.Sprite is { } s) Want(s);
        if (o.GetComponent<SpriteRenderer>()?.Sprite is { } r) Want(r);
        if (o.GetComponent<ParticleSystem>() is { } ps) Want(ps.Sprite ?? StockPictures.SoftDotSprite);
        if (world != null && o.GetComponent<MeshRenderer>() is { } mesh) world.Expect(mesh, assets!);
        if (o.GetComponent<Text>() is { } text)
        {
            var size = (FontLibrary.SizeFor(text.FontSize * scale), text.Bold);
            if (sizesSeen.Add(size)) sizes.Enqueue(size);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Look(children[i], scale);
    }

    void Want(Sprite s)
    {
        if (!textures.Has(s) && !sprites.Contains(s)) sprites.Enqueue(s);
    }
}
