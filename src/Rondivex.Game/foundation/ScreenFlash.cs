using System.Collections;
using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// A full-screen flash over the game that fades out in real time: the moment something went wrong (a forbidden
/// object swallowed, the ball broken) is unmistakable. Lives on a hidden image that covers the canvas and lets
/// every press through.
/// </summary>
public sealed class ScreenFlash : Component
{
    public float peak = 0.55f;
    public float seconds = 0.35f;

    Image? image;
    Routine? running;

    protected override void OnCreate()
    {
        image = GetComponent<Image>();
        if (image != null) image.Enabled = false;
    }

    /// <summary>Flashes the screen in <paramref name="colour"/>.</summary>
    public void Flash(Color colour)
    {
        if (image == null) return;
        if (running != null) StopRoutine(running);
        running = StartRoutine(Fade(colour));
    }

    IEnumerator Fade(Color colour)
    {
        image!.Enabled = true;
        float start = Engine.Time.RealNow;
        while (Engine.Time.RealNow - start < seconds)
        {
            float t = (Engine.Time.RealNow - start) / seconds;
            image.Color = colour.WithAlpha(peak * (1f - t) * (1f - t));
            yield return null;
        }
        image.Enabled = false;
        running = null;
    }
}
