/*
 * Saves a texture and a contact sheet as PNG files and loads them again to compare sizes and
 * pixels. xUnit creates a new instance of the class for each test, so each gets its own folder,
 * which Dispose deletes.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Engine.Tests.Rendering;

[Collection(SoloCollection.Name)]
public sealed class TextureIOTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("loopfolk-png-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_texture_survives_a_png_round_trip_premultiplied()
    {
        byte[] pixels =
        [
            255, 0, 0, 255, /**/ 0, 0, 0, 0,
            100, 50, 0, 128, /**/ 10, 20, 30, 40,
        ];
        string path = Path.Combine(_dir, "t.png");
        TextureIO.SavePng(new Texture(2, 2, pixels), path);

        var loaded = TextureIO.LoadPng(path);

        Assert.Equal((2, 2), (loaded.Width, loaded.Height));
        // PNG stores straight alpha, so colours are divided by alpha on saving and multiplied on
        // loading, and rounding may shift a value by one.
        for (int i = 0; i < pixels.Length; i++) Assert.InRange(loaded.Pixels[i], pixels[i] - 1, pixels[i] + 1);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_contact_sheet_lays_sprites_out_in_a_grid()
    {
        var factory = new SpriteFactory(256);
        var sprites = Enumerable.Range(0, 5).Select(i => factory.Circle(20 + i, Color.Red)).ToList();
        string path = Path.Combine(_dir, "sheet.png");

        TextureIO.SaveSheet(sprites, path, columns: 3, gap: 8);

        var sheet = TextureIO.LoadPng(path);
        // Cells take the largest sprite, 24 pixels, and five sprites in three columns need two
        // rows: 104 by 72.
        Assert.Equal((3 * (24 + 8) + 8, 2 * (24 + 8) + 8), (sheet.Width, sheet.Height));
        int centre = ((8 + 10) * sheet.Width + 8 + 10) * 4; // middle of the first circle
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, sheet.Pixels[centre..(centre + 4)]);
    }
}
