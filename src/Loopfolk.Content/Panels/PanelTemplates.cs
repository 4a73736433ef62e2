/*
 * Ties each panel type of the main scene to the code that builds it. Register stores a Prefab for
 * each under the path PathOf gives, and the panel is built when that prefab is used, not at
 * registration. Types and the calls in Register are separate lists, so a new panel has to be added
 * to both.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Engagement;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Content.Panels;

/// <summary>The templates of the main scene's panels, registered at "Panels/" + the panel type's name.</summary>
public static class PanelTemplates
{
    /// <summary>Every panel type the main scene can look up, each with its template.</summary>
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(HomePanel), typeof(GamePanel), typeof(SettingPanel), typeof(PanelTutInGamePlay),
        typeof(PanelIntoManage), typeof(PanelDemoManage), typeof(PanelListMyBeat), typeof(PanelMessAttentionDeleteSound),
        typeof(PanelArtBreak), typeof(LoadingAdsPanel), typeof(PanelRatings), typeof(PanelNoInternet),
    ];

    /// <summary>
    /// The path follows the class name, so HomePanel gives "Panels/HomePanel" and renaming a panel
    /// class moves its template.
    /// </summary>
    public static string PathOf(Type panelType) => "Panels/" + panelType.Name;

    public static void Register(EngineContext context, SpriteFactory art)
    {
        Add(context, () => HomePanelTemplate.Build(art));
        Add(context, () => GamePanelTemplate.Build(art));
        Add(context, () => SettingPanelTemplate.Build(art));
        Add(context, () => TutorialPanelTemplate.Build(art));
        Add(context, () => IntroPanelTemplate.Build(art));
        Add(context, () => DemoPanelTemplate.Build(art));
        Add(context, () => MyBeatsPanelTemplate.Build(art));
        Add(context, () => DeleteBeatPanelTemplate.Build(art));
        Add(context, () => ArtBreakPanelTemplate.Build(art));
        Add(context, () => RatingsPanelTemplate.Build(art));
        Add(context, () => NoInternetPanelTemplate.Build(art));
        Add(context, () => LoadingAdsPanelTemplate.Build(art));
        Templates.AdTemplates.Register(context, art);
    }

    /// <summary>
    /// T is inferred from what the template's Build returns, and that type alone decides the path
    /// and the prefab's name.
    /// </summary>
    private static void Add<T>(EngineContext context, Func<T> build) where T : TorviPanel
        => context.Resources.Register(PathOf(typeof(T)), new Prefab<T>(typeof(T).Name, build));
}
