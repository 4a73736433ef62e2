/*
 * Checks the easing curves as pure functions of progress from 0 to 1, with no host or tween. Exact
 * end points are tested for the whole enum, midpoints for the one-sided curves, and symmetry for
 * the in-out ones.
 */
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class EasingTests
{
    [Fact]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // Compared without a tolerance, so a curve whose formula only comes close at its ends
            // fails here.
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    /// <summary>
    /// An In curve and its Out partner mirror each other, so their midpoints add up to 1: InBack
    /// -0.0876975 and OutBack 1.0876975, for example.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.292893f)]
    [InlineData(Ease.OutSine, 0.707107f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.866025f)]
    [InlineData(Ease.InBack, -0.0876975f)] // dips below the start
    [InlineData(Ease.OutBack, 1.0876975f)] // overshoots the end
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Eases_pass_their_known_midpoints(Ease ease, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 1e-5f);

    [Fact]
    public void In_out_eases_are_half_way_at_the_middle_and_symmetric()
    {
        // Written out by hand, so a new in-out ease has to be added here, while the end-point test
        // finds it through the enum.
        Ease[] inOut = [Ease.InOutSine, Ease.InOutQuad, Ease.InOutCubic, Ease.InOutQuart, Ease.InOutQuint,
                        Ease.InOutExpo, Ease.InOutCirc, Ease.InOutBack, Ease.InOutElastic, Ease.InOutBounce];
        foreach (var ease in inOut)
        {
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
            // For InOutQuad, 0.2 gives 2 * 0.04 = 0.08 and 0.8 gives 0.92, which is 1 - 0.08.
            Assert.Equal(1f - Easing.Evaluate(ease, 0.2f), Easing.Evaluate(ease, 0.8f), 1e-5f);
        }
    }
}
