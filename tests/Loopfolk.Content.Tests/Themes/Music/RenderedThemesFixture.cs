using Loopfolk.Content.Themes.Music;
using Loopfolk.Game.Stage;

namespace Loopfolk.Content.Tests.Themes.Music;

/// <summary>All nine themes rendered once, as the game renders them, for the tests that measure them.</summary>
public sealed class RenderedThemesFixture
{
    public RenderedTheme[] Themes { get; } = [.. Enumerable.Range(0, GameManager.ThemeCount).Select(ThemeMusic.Render)];
}
