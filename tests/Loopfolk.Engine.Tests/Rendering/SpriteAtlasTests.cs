/*
 * Checks how SpriteFactory places sprites on pages: packing with padding, caching by key, extruded
 * edges, drawing from many threads, the size limit and sprites drawn alone. AssertPackedCleanly is
 * the common layout check for the sequential and the parallel packing test. It grows each sprite
 * by Pad, so the factory under test must be built with that same padding. The drawing callbacks
 * mostly fill one flat colour, since place and identity matter here more than the art.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using SkiaSharp;

namespace Loopfolk.Engine.Tests.Rendering;

[Collection(SoloCollection.Name)]
public sealed class SpriteAtlasTests
{
    private const int Pad = 2;

    private static void Fill(SKCanvas canvas, SKColor color) => canvas.Clear(color);

    /// <summary>
    /// The area a sprite really takes up on its page: a 10 by 10 sprite at (2, 2) claims (0, 0) to
    /// (14, 14).
    /// </summary>
    private static Rect Padded(Sprite s) => new(s.rect.x - Pad, s.rect.y - Pad, s.rect.width + 2 * Pad, s.rect.height + 2 * Pad);

    private static void AssertPackedCleanly(IReadOnlyList<Sprite> sprites)
    {
        foreach (var s in sprites)
        {
            var p = Padded(s);
            Assert.True(p.xMin >= 0 && p.yMin >= 0 && p.xMax <= s.texture.Width && p.yMax <= s.texture.Height, $"{s.name} {s.rect} leaves its page");
        }
        // Starting j at i + 1 compares each pair once, so 60 sprites give 1770 pairs.
        for (int i = 0; i < sprites.Count; i++)
        {
            for (int j = i + 1; j < sprites.Count; j++)
            {
                // Sprites on different pages may have the same coordinates, so only those sharing
                // a texture instance can collide.
                if (ReferenceEquals(sprites[i].texture, sprites[j].texture))
                {
                    Assert.False(Padded(sprites[i]).Overlaps(Padded(sprites[j])), $"{sprites[i].name} and {sprites[j].name} overlap");
                }
            }
        }
    }

    [Fact]
    public void Sprites_of_mixed_sizes_pack_without_overlap_and_a_full_page_opens_another()
    {
        var factory = new SpriteFactory(pageSize: 128, padding: Pad);
        var sprites = new List<Sprite>();
        // The fixed seed gives the same sizes on every run. Next excludes its upper bound, so
        // sides run from 4 to 39.
        var random = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            int w = random.Next(4, 40), h = random.Next(4, 40);
            sprites.Add(factory.Get($"s{i}", w, h, c => Fill(c, SKColors.Red)));
        }

        AssertPackedCleanly(sprites);
        // With padding the average sprite is about 25.5 pixels a side, so 60 of them need some
        // 39,000 pixels, while one page has 16,384.
        Assert.True(factory.Pages.Count > 1);
        Assert.All(sprites, s => Assert.Contains(s.texture, factory.Pages));
        Assert.All(factory.Pages, p => Assert.Equal((128, 128), (p.Width, p.Height)));
        Assert.Equal(60, factory.Count);
    }

    [Fact]
    public void A_cached_key_returns_the_same_sprite_without_drawing_again()
    {
        var factory = new SpriteFactory(pageSize: 256);
        int draws = 0;
        var first = factory.Get("dot", 10, 10, c => { draws++; Fill(c, SKColors.Blue); });
        // Other size, other colour, same key: the lookup goes by the key alone, so the first 10 by
        // 10 sprite comes back and this callback does not run.
        var second = factory.Get("dot", 30, 30, c => { draws++; Fill(c, SKColors.Green); });

        Assert.Same(first, second);
        Assert.Equal(1, draws);
        Assert.Same(first, factory.Find("dot"));
    }

    [Fact]
    public void Edge_pixels_are_extruded_into_the_padding_and_the_page_is_marked_changed()
    {
        var factory = new SpriteFactory(pageSize: 64, padding: Pad);
        var sprite = factory.Get("split", 4, 4, c =>
        {
            using var paint = new SKPaint { Color = SKColors.Blue };
            c.Clear(SKColors.Red);
            c.DrawRect(2, 0, 2, 4, paint); // left half red, right half blue
        });
        var page = sprite.texture;
        // Takes page coordinates, not sprite ones, so it can read the padding outside the sprite's
        // rect.
        Color32 At(int x, int y)
        {
            int i = (y * page.Width + x) * 4;
            return new Color32(page.Pixels[i], page.Pixels[i + 1], page.Pixels[i + 2], page.Pixels[i + 3]);
        }
        int x0 = (int)sprite.rect.x, y0 = (int)sprite.rect.y;
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);

        Assert.Equal(red, At(x0 - 1, y0));
        Assert.Equal(red, At(x0 - 2, y0 - 2)); // the corner of the pad repeats the corner pixel
        // The sprite covers columns and rows 0 to 3, so + 5 is the outer of the two padding pixels
        // past the right or lower edge.
        Assert.Equal(blue, At(x0 + 5, y0 + 3));
        Assert.Equal(blue, At(x0 + 3, y0 + 5));
        Assert.True(page.Version > 0);
    }

    [Fact]
    public void Sprites_drawn_on_many_threads_each_get_their_own_place_and_one_sprite_per_key()
    {
        var factory = new SpriteFactory(pageSize: 256, padding: Pad);
        var results = new Sprite[400];
        // Indexes i and i + 200 ask for one key with different sizes: k0 is wanted as 8 by 8 and
        // as 13 by 12. Whichever call is served first sets the size, and both must get that
        // sprite. Each index writes its own array slot, so the results need no lock.
        Parallel.For(0, results.Length, i => results[i] = factory.Get($"k{i % 200}", 8 + i % 13, 8 + i % 7, c => Fill(c, SKColors.White)));

        var distinct = results.Distinct().ToList();
        Assert.Equal(200, distinct.Count);
        for (int i = 0; i < 200; i++) Assert.Same(results[i], results[i + 200]);
        AssertPackedCleanly(distinct);
    }

    [Fact]
    public void A_sprite_larger_than_a_page_is_refused()
    {
        var factory = new SpriteFactory(pageSize: 64);
        // 62 pixels alone would fit a page of 64, so the padding has to count towards the limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => factory.Get("big", 62, 10, c => { }));
    }

    [Fact]
    public void A_sprite_drawn_alone_gets_a_frozen_page_of_its_size_opaque_only_where_the_drawing_covers_it()
    {
        var factory = new SpriteFactory(pageSize: 128, padding: Pad);
        var packed = factory.Get("packed", 20, 20, c => Fill(c, SKColors.Red));
        var backdrop = factory.GetAlone("backdrop", 54, 96, c => Fill(c, SKColors.Teal));
        var holed = factory.GetAlone("holed", 54, 96, c =>
        {
            Fill(c, SKColors.Teal);
            // Clear mode sets the covered pixels to transparent whatever the paint's colour. This
            // one is the very last pixel, so an opacity check that stops early would miss it.
            using var clear = new SKPaint { BlendMode = SKBlendMode.Clear };
            c.DrawRect(53, 95, 1, 1, clear); // one see-through pixel in a corner
        });
        var later = factory.Get("later", 20, 20, c => Fill(c, SKColors.Red));

        Assert.Equal((54, 96, new Rect(0, 0, 54, 96)), (backdrop.texture.Width, backdrop.texture.Height, backdrop.rect));
        Assert.True(backdrop.texture.IsFrozen);
        Assert.True(backdrop.texture.IsOpaque);
        Assert.False(holed.texture.IsOpaque);
        Assert.Same(packed.texture, later.texture); // the atlas page goes on filling: nothing was packed onto the alone pages
        factory.Seal();
        Assert.False(packed.texture.IsOpaque); // an atlas page's free space is see-through, even under opaque sprites
        // The key is already known, so the red drawing is ignored and no page is added: one atlas
        // page and two alone pages make three.
        Assert.Same(backdrop, factory.GetAlone("backdrop", 54, 96, c => Fill(c, SKColors.Red)));
        Assert.Equal(3, factory.Pages.Count);
    }
}
