/*
 * Checks the easing curves by number: a theory feeds selectors 0 to 32 into one test, which
 * compares the evaluated curve with known values at progress 0, 0.5 and 1. The middle value tells
 * the shapes apart, since the start and nearly all the ends agree. Some curves leave the 0 to 1
 * range on the way, so no test value is clamped.
 */
namespace Rondivex.Engine.Tests.Tweening;

public class EasingTests
{
    // Selector, value at 0, at 0.5, at 1, from the standard formulas.
    [Theory]
    [InlineData(0, 0f, 0.25f, 1f)]
    [InlineData(1, 0f, 0.75f, 1f)]
    [InlineData(2, 0f, 0.5f, 1f)]
    [InlineData(3, 0f, 0.125f, 1f)]
    [InlineData(4, 0f, 0.875f, 1f)]
    [InlineData(5, 0f, 0.5f, 1f)]
    [InlineData(6, 0f, 0.0625f, 1f)]
    [InlineData(7, 0f, 0.9375f, 1f)]
    [InlineData(8, 0f, 0.5f, 1f)]
    [InlineData(9, 0f, 0.03125f, 1f)]
    [InlineData(10, 0f, 0.96875f, 1f)]
    [InlineData(11, 0f, 0.5f, 1f)]
    [InlineData(12, 0f, 0.2928932f, 1f)]
    [InlineData(13, 0f, 0.7071068f, 1f)]
    [InlineData(14, 0f, 0.5f, 1f)]
    [InlineData(15, 0f, 0.03125f, 1f)]
    [InlineData(16, 0f, 0.96875f, 1f)]
    [InlineData(17, 0f, 0.5f, 1f)]
    [InlineData(18, 0f, 0.1339746f, 1f)]
    [InlineData(19, 0f, 0.8660254f, 1f)]
    [InlineData(20, 0f, 0.5f, 1f)]
    [InlineData(21, 0f, 0.5f, 1f)]
    [InlineData(22, 0f, 1.0510158f, 1f)]
    [InlineData(23, 0f, 0.234375f, 1f)]
    [InlineData(24, 0f, 0.765625f, 1f)]
    [InlineData(25, 0f, 0.5f, 1f)]
    [InlineData(26, 0f, -0.0876975f, 1f)]
    [InlineData(27, 0f, 1.0876975f, 1f)]
    [InlineData(28, 0f, 0.5f, 1f)]
    [InlineData(29, 0f, -0.015625f, 1f)]
    [InlineData(30, 0f, 1.015625f, 1f)]
    [InlineData(31, 0f, 0.5f, 1f)]
    [InlineData(32, 0f, -0.0270633f, 0f)]
    public void Each_curve_has_its_standard_values_at_the_start_middle_and_end(int selector, float at0, float atHalf, float at1)
    {
        // The cast ties the enum's numeric values to the table, so renumbering its members breaks
        // these cases.
        var ease = (EaseType)selector;
        Assert.Equal(at0, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 5);
        Assert.Equal(at1, Easing.Evaluate(ease, 1f), 5);
        // Compared without tolerance: End must give the exact resting value, which for selector 32
        // is 0, not 1.
        Assert.Equal(at1, Easing.End(ease));
    }
}
