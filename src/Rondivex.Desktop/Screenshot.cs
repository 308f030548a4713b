/*
 * Reads the drawn frame back from the screen and writes it to a path, reporting a failed export or
 * a file error as a logged false.
 */
using Raylib_cs;
using Rondivex.Engine;

namespace Rondivex.Desktop;

/// <summary>Saves what the window shows as a PNG. Call after drawing a frame and before presenting it.</summary>
internal static class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // raylib queues draw calls; whatever is still queued would be missing from the image
            // read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            // The pixels lie in unmanaged memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
            if (ok) Log.Info($"screenshot saved to {full}");
            else Log.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
