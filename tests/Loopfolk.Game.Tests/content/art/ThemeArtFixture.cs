using Loopfolk.Content.Themes.Art;
using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Tests.Content.Art;

/// <summary>The nine themes' art, built once into one factory for the whole test class.</summary>
public sealed class ThemeArtFixture
{
    public SpriteFactory Factory { get; } = new(name: "art-tests");

    public ThemeArtSet this[int theme] => ThemeArt.Build(theme, Factory);

    public static TheoryData<int> Themes => [.. Enumerable.Range(0, GameManager.ThemeCount)];
}
