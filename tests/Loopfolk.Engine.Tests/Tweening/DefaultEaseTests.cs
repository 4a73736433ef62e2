/*
 * Pins the ease a tween gets when none is set: half-way, easing out gives 1 - 0.5 * 0.5 = 0.75,
 * where linear would give 0.5.
 */
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Tweening;

namespace Loopfolk.Engine.Tests.Tweening;

public sealed class DefaultEaseTests
{
    [Fact]
    public void A_tween_without_an_ease_eases_out()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        float value = 0f;
        Tween.To(() => value, v => value = v, 1f, 0.5f);

        host.Step(); // a quarter second of half a second

        Assert.Equal(0.75f, value, 1e-5f);
    }
}
