/*
 * Checks what happens after a release: GpuTextureTable hands back the copies of released textures
 * when DropReleased is called, and a released SpriteFactory starts over with no pages or sprites.
 * The table here holds plain strings, so the test needs no graphics device.
 */
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Engine.Tests.Rendering;

public sealed class TextureReleaseTests
{
    [Fact]
    public void A_renderer_frees_the_copies_of_released_textures_at_its_next_frame_start_and_keeps_the_others()
    {
        var table = new GpuTextureTable<string>();
        var (a, b, c) = (new Texture(4, 4, name: "a"), new Texture(4, 4, name: "b"), new Texture(4, 4, name: "c"));
        table.Set(a, "gpu-a");
        table.Set(b, "gpu-b");
        table.Set(c, "gpu-c");
        var freed = new List<string>();

        a.Release();
        c.Release();
        // The copies reach the list through this callback, one call for each released texture that
        // the table still holds.
        table.DropReleased(freed.Add);

        // Sorted before comparing, so the order of freeing is not part of the rule.
        Assert.Equal(["gpu-a", "gpu-c"], freed.Order());
        Assert.Equal(1, table.Count);
        Assert.False(table.TryGet(a, out _));
        Assert.True(table.TryGet(b, out var kept) && kept == "gpu-b");

        freed.Clear();
        table.DropReleased(freed.Add); // nothing new released: nothing freed
        Assert.Empty(freed);
        b.Release();
        table.DropReleased(freed.Add);
        Assert.Equal(["gpu-b"], freed);
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void A_released_factory_releases_its_pages_forgets_its_sprites_and_draws_later_ones_on_new_pages()
    {
        var factory = new SpriteFactory(pageSize: 64);
        var first = factory.Get("dot", 8, 8, c => c.Clear(SKColors.Red));
        var page = first.texture;

        factory.Release();

        Assert.True(page.IsReleased);
        Assert.Empty(factory.Pages);
        Assert.Null(factory.Find("dot"));
        // Same key as before: a cache that outlived the release would return a sprite on the
        // released page.
        var again = factory.Get("dot", 8, 8, c => c.Clear(SKColors.Red));
        Assert.NotSame(first, again);
        Assert.NotSame(page, again.texture);
        Assert.False(again.texture.IsReleased);
    }
}
