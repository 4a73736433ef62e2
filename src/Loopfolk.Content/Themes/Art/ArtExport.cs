/*
 * Builds one theme's art with a sprite factory of its own and saves the result as PNG files and a
 * text description. Each sprite is cut out of its atlas page into a separate image under
 * "sprites", while the pages, the two sheets and the text go into the folder itself. The theme has
 * to be built before the pages are read, as building is what draws into the factory. The returned
 * paths are in the order of writing.
 */
using System.Globalization;
using Loopfolk.Engine.Rendering;

namespace Loopfolk.Content.Themes.Art;

/// <summary>Writes one theme's art to a folder so it can be looked at outside the game: every sprite, the atlas pages, a contact sheet and a description.</summary>
public static class ArtExport
{
    public const string ContactSheetName = "contact-sheet.png";
    public const string IconSheetName = "icons.png";

    /// <summary>Exports theme <paramref name="themeIndex"/> into <paramref name="folder"/> (made if missing); returns the files written.</summary>
    public static IReadOnlyList<string> Export(int themeIndex, string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var factory = new SpriteFactory(name: "export-" + ThemeArt.ThemeId(themeIndex));
        var set = ThemeArt.Build(themeIndex, factory);
        string sprites = Path.Combine(folder, "sprites");
        Directory.CreateDirectory(sprites);
        var written = new List<string>();

        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in set.AllSprites)
        {
            string name = SafeName(sprite.name);
            // Two names can become equal once cleaned: "a b" and "a_b" both give "a_b", so the
            // second is saved as "a_b-2" instead of overwriting the first. The Add in the
            // condition also claims the name that ends the loop.
            for (int n = 2; !names.Add(name); n++) name = SafeName(sprite.name) + "-" + n.ToString(CultureInfo.InvariantCulture);
            string path = Path.Combine(sprites, name + ".png");
            TextureIO.SavePng(Crop(sprite), path);
            written.Add(path);
        }
        for (int i = 0; i < factory.Pages.Count; i++)
        {
            string path = Path.Combine(folder, $"atlas-{i}.png");
            TextureIO.SavePng(factory.Pages[i], path);
            written.Add(path);
        }
        string sheet = Path.Combine(folder, ContactSheetName);
        // Sprites over 400 pixels either way stay off the sheet but still have their own files.
        TextureIO.SaveSheet(set.AllSprites.Where(s => s.width <= 400 && s.height <= 400), sheet, columns: 18);
        written.Add(sheet);
        string icons = Path.Combine(folder, IconSheetName);
        TextureIO.SaveSheet(set.IconOn.Concat(set.IconOff), icons, columns: 10);
        written.Add(icons);
        string text = Path.Combine(folder, "describe.txt");
        File.WriteAllText(text, set.Describe);
        written.Add(text);
        return written;
    }

    private static string SafeName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] is not ('-' or '_')) chars[i] = '_';
        }
        return new string(chars);
    }

    private static Texture Crop(Sprite sprite)
    {
        var r = sprite.rect;
        int x = (int)r.x, y = (int)r.y, w = (int)r.width, h = (int)r.height;
        var source = sprite.texture;
        var pixels = new byte[w * h * 4];
        // The page is wider than the sprite, so rows are copied one by one at 4 bytes a pixel: x =
        // 10, y = 2 on a page 100 wide starts at byte 840.
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(source.Pixels, ((y + row) * source.Width + x) * 4, pixels, row * w * 4, w * 4);
        return new Texture(w, h, pixels, sprite.name);
    }
}
