using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>Fades the opacity of the image on its own object in real time, so it also runs while the game is paused.</summary>
public sealed class ImageFader : Component
{
    Routine? fading;

    public void Fade(float from, float to, float time)
    {
        var image = GetComponent<Image>();
        if (image == null)
        {
            Log.Warning($"ImageFader on '{Object.Path}': there is no image on this object to fade");
            return;
        }
        if (fading != null) StopRoutine(fading);
        image.Opacity = from;
        fading = StartRoutine(Run(image, from, to, time));
    }

    static IEnumerator Run(Image image, float from, float to, float time)
    {
        float start = Engine.Time.RealNow;
        while (true)
        {
            float t = time <= 0 ? 1f : (Engine.Time.RealNow - start) / time;
            if (t >= 1f) break;
            image.Opacity = from + (to - from) * t;
            yield return null;
        }
        image.Opacity = to;
    }
}
