using System.Runtime.InteropServices;
using Raylib_cs;
using Rondivex.Engine;
using Image = Raylib_cs.Image;

namespace Rondivex.Desktop;

/// <summary>
/// The window's own icon (_NET_WM_ICON on X11), for the task bars and window switchers that show a window's icon
/// rather than its desktop entry's. The pictures are painted on a worker once the first frame is on screen, so the
/// start does not wait for them, and handed to the window in the first frame after they are ready.
/// </summary>
internal sealed class WindowIcon(Func<IReadOnlyList<SpritePicture>>? paint)
{
    Task<IReadOnlyList<SpritePicture>>? painting;
    bool done = paint == null;

    /// <summary>Called after each presented frame: starts the painting after the first, sets the icon when it is ready.</summary>
    public void AfterFrame()
    {
        if (done) return;
        painting ??= Task.Run(paint!);
        if (!painting.IsCompleted) return;
        done = true;
        if (painting.IsCompletedSuccessfully) Set(painting.Result);
        else Log.Warning("desktop: the window's icon could not be painted: " + painting.Exception?.InnerException?.Message);
    }

    static unsafe void Set(IReadOnlyList<SpritePicture> pictures)
    {
        if (pictures.Count == 0) return;
        var images = new Image[pictures.Count];
        var pins = new GCHandle[pictures.Count];
        try
        {
            for (int i = 0; i < pictures.Count; i++)
            {
                pins[i] = GCHandle.Alloc(pictures[i].Rgba, GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = pictures[i].Width, Height = pictures[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window library copies the pixels before it returns.
            fixed (Image* first = images) Raylib.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins)
                if (pin.IsAllocated) pin.Free();
        }
    }
}
