/*
 * Checks that adding a component marked with RequireTransform replaces the object's transform with
 * the required type, keeps its parent, and does so even while lifecycle calls are deferred.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;

namespace Loopfolk.Engine.Tests.Core;

public sealed class RequireTransformTests
{
    private sealed class WideTransform : Transform;

    [RequireTransform(typeof(WideTransform))]
    private class NeedsWide : Behaviour;

    /// <summary>
    /// Carries no attribute of its own, so the test also covers a requirement inherited from the
    /// base class.
    /// </summary>
    private sealed class DerivedNeedsWide : NeedsWide;

    [Fact]
    public void Adding_the_component_swaps_the_transform_at_once_even_inside_a_template_build()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        GameObject go;
        Transform seen;
        using (host.Context.DeferLifecycle())
        {
            go = new GameObject("child", parent.transform);
            go.AddComponent<DerivedNeedsWide>();
            // Read after AddComponent, because the swap makes any earlier reference stale; the
            // grandchild is then attached to the new transform.
            seen = go.transform;
            new GameObject("grandchild", seen);
        }

        Assert.IsType<WideTransform>(seen);
        Assert.Same(seen, go.transform);
        Assert.Same(parent.transform, seen.parent);
        Assert.NotNull(seen.Find("grandchild"));
    }
}
