using Rondivex.Engine;
using Rondivex.Game;

namespace Rondivex.ContentBuild;

/// <summary>
/// The game's icon for the desktop: the logo's emblem painted at each size of the hicolor icon theme, into
/// <c>hicolor/N×N/apps/ID.png</c> under a folder, as the packages install them.
/// </summary>
public static class DesktopIcons
{
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    public static IReadOnlyList<string> Write(string folder)
    {
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            var picture = GameArt.Pictures.PaintAt("app_icon", size, size)
                ?? throw new InvalidOperationException("the art registry has no app_icon picture");
            var dir = Path.Combine(folder, "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, AppIdentity.Id + ".png");
            PngFile.Write(picture, path);
            written.Add(path);
        }
        return written;
    }
}
