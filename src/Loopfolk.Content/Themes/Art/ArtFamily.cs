namespace Loopfolk.Content.Themes.Art;

/// <summary>The drawing style shared by the normal and horror themes of one line.</summary>
internal enum ArtFamily
{
    Tentra,
    Original,
    Figure3D,
    Prismo,
    Wobbie,
    Chrismax,
}
