using Rondivex.Engine;
using Xunit;

namespace Rondivex.Engine.Tests.Rendering;

public class RenderQualityTests
{
    [Theory]
    // Within the budget, or no budget: the window's own size.
    [InlineData(540, 960, 540 * 960, 540, 960)]
    [InlineData(300, 200, 540 * 960, 300, 200)]
    [InlineData(1920, 1080, 0, 1920, 1080)]
    // Over it: the same shape, as large as the budget allows.
    [InlineData(1080, 1920, 540 * 960, 540, 960)]
    [InlineData(1920, 1080, 540 * 960, 960, 540)]
    [InlineData(3840, 2160, 1_000_000, 1333, 750)]
    // A window one pixel wide keeps at least one pixel each way.
    [InlineData(1, 100_000, 1000, 1, 1000)]
    [InlineData(0, 960, 540 * 960, 0, 960)]
    public void TheSceneIsDrawnAtTheWindowsSizeOrTheLargestOfItsShapeWithinTheBudget(int w, int h, int budget, int expectedW, int expectedH)
    {
        var (sw, sh) = RenderQuality.SceneSize(w, h, budget);
        Assert.Equal((expectedW, expectedH), (sw, sh));
        if (budget > 0) Assert.True((long)sw * sh <= budget);
    }
}
