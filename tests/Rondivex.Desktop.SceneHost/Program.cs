using System.Globalization;
using Rondivex.Engine;

namespace Rondivex.Desktop.SceneHost;

/// <summary>
/// Opens one of the test scenes in a window: --scene showcase|boxes [--count N] [--screenshot FILE]
/// [--frames N] [--width W] [--height H] [--no-shadows] [--press X,Y] (holds a touch at that screen point)
/// [--placement FILE] (the saved window place, read at the start and written at the end)
/// [--allocation FROM,TO] (runs TO frames on the fixed clock and prints the bytes the main thread allocated a
/// frame over frames FROM to TO, and the collections then); scenes: showcase, boxes, reveal, surfaces (one surface of each
/// kind the world shader draws, soft shadows), surfaces-hard (the same with hard shadows);
/// or --minimal-window: a bare window's first frame, for start-up comparisons.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The start-up baseline: nothing of the engine is touched before the bare window's first frame.
        if (args.Length == 1 && args[0] == "--minimal-window") return StartupClock.MinimalWindow();
        string scene = "showcase";
        int count = 400;
        System.Numerics.Vector2? press = null;
        int allocationFrom = -1, allocationTo = -1;
        var options = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : "";
            int NextInt() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
            switch (args[i])
            {
                case "--scene": scene = Next(); break;
                case "--count": count = NextInt(); break;
                case "--screenshot": options.ScreenshotPath = Next(); break;
                case "--frames": options.ScreenshotFrames = NextInt(); break;
                case "--width": options.Width = NextInt(); break;
                case "--height": options.Height = NextInt(); break;
                case "--no-shadows": options.Shadows = false; break;
                case "--pixel-budget": options.PixelBudget = NextInt(); break;
                case "--placement": options.PlacementFile = Next(); break;
                case "--allocation":
                    var span = Next().Split(',');
                    if (span.Length == 2 && int.TryParse(span[0], CultureInfo.InvariantCulture, out var from) && int.TryParse(span[1], CultureInfo.InvariantCulture, out var to))
                        (allocationFrom, allocationTo) = (from, to);
                    break;
                case "--press":
                    var xy = Next().Split(',');
                    if (xy.Length == 2 && float.TryParse(xy[0], CultureInfo.InvariantCulture, out var px) && float.TryParse(xy[1], CultureInfo.InvariantCulture, out var py))
                        press = new System.Numerics.Vector2(px, py);
                    break;
                default:
                    Console.Error.WriteLine($"unknown argument '{args[i]}'");
                    return 2;
            }
        }
        var runtime = TestScenes.CreateRuntime(options.Width, options.Height);
        switch (scene)
        {
            case "showcase": TestScenes.Showcase(runtime); break;
            case "boxes": TestScenes.Boxes(runtime, count); break;
            case "reveal": TestScenes.Reveal(runtime, count); break;
            case "surfaces": TestScenes.Surfaces(runtime, LightShadows.Soft); break;
            case "surfaces-hard": TestScenes.Surfaces(runtime, LightShadows.Hard); break;
            default:
                Console.Error.WriteLine($"unknown scene '{scene}'");
                return 2;
        }
        if (press.HasValue) runtime.Input.PressPointer(press.Value);
        if (allocationTo > allocationFrom && allocationFrom >= 0) return CountAllocation(runtime, options, allocationFrom, allocationTo);
        return new DesktopHost(runtime, options).Run();
    }

    static int CountAllocation(Runtime runtime, DesktopOptions options, int from, int to)
    {
        int frame = 0, collections = 0;
        long bytes = 0;
        var counted = new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Shadows = options.Shadows,
            Uncapped = true,
            FixedFrameClock = true,
            PauseWhenInactive = false,
            MaxFrames = to,
            // Must not allocate itself.
            FrameTimeObserver = _ =>
            {
                frame++;
                if (frame == from)
                {
                    bytes = GC.GetAllocatedBytesForCurrentThread();
                    collections = GC.CollectionCount(0);
                }
                else if (frame == to)
                {
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    collections = GC.CollectionCount(0) - collections;
                }
            },
        };
        int code = new DesktopHost(runtime, counted).Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocation: {bytes / (double)(to - from):F1} bytes a frame over frames {from}-{to}, {collections} collections, {frame} frames"));
        return code;
    }
}
