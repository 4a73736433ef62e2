using System.Numerics;
using Loopfolk.Content.Themes;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Rendering.Fonts;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Engagement;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;
using static Loopfolk.Content.Layout;

namespace Loopfolk.Content.Scenes;

/// <summary>The main scene ("Game"): the game manager with its nine themes, the stage canvas and the panels above it.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Registers the scene with the nine themes, or with the small development theme in every place.</summary>
    public static void Register(EngineContext context, bool developmentTheme = false)
    {
        // The main scene's own interface, in pages of 1024 (its few panels and buttons leave most of a 2048 page
        // empty, on the GPU too); each theme draws into a factory of its own.
        var art = new SpriteFactory(1024, name: "game");
        var themes = new ThemeLibrary(context.Workers, context.GetService<Themes.Music.ThemeClipCache>());
        Panels.PanelTemplates.Register(context, art);
        // While the scene loads, workers make the likely first theme, draw the home screen's cards and warm the unlock lists' reader.
        context.Scenes.Register(new SceneDefinition(Name, _ => Build(art, themes, developmentTheme),
            developmentTheme ? null : (_, _) => Task.WhenAll(PrepareLastTheme(context, themes),
                Task.Run(() => Panels.HomePanelTemplate.DrawArt(art)), Task.Run(Loopfolk.Game.Player.UserData.WarmUp))));
    }

    /// <summary>
    /// The scene's preparation, on a worker while the loading bar runs: the theme asked for on the command
    /// line, else the one played last (theme 0 on a first start), is the likely next one, so its sounds and
    /// art are made before anything is chosen.
    /// </summary>
    private static async Task PrepareLastTheme(EngineContext context, ThemeLibrary themes)
    {
        var read = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The store and the services belong to the main thread.
        context.MainThreadQueue.Post(() => read.TrySetResult(context.GetService<StartRequest>()?.Theme
            ?? Loopfolk.Engine.Storage.PlayerPrefs.GetInt(GameManager.KeyIdThemeCurent, 0)));
        int last = await read.Task.ConfigureAwait(false);
        if (last is >= 0 and < GameManager.ThemeCount) await themes.Prepare(last).ConfigureAwait(false);
    }

    private static void Build(SpriteFactory art, ThemeLibrary themes, bool developmentTheme)
    {
        new GameObject("Main Camera").AddComponent<Camera>().backgroundColor = Color.FromHex("#33295C");
        if (!AdsManager.instance.IsAlive()) AdsManager.Ensure();
        AppOpenAdManager.Ensure();
        _ = Loading_AOA.Instance; // the overlay of a return to the game, kept across scene loads
        AnalyticsManager.Ensure();
        if (RemoteConfigControl.instance is null || !RemoteConfigControl.instance.IsAlive())
            DontDestroyOnLoadHelper(new GameObject("RemoteConfig").AddComponent<RemoteConfigControl>());
        GDPRManager.Ensure(); // started here when the loading scene was skipped: ads wait on the consent answer

        var stageCanvas = GameObject.Create<RectTransform>("StageCanvas").AddComponent<Canvas>();
        var panelsObject = GameObject.Create<RectTransform>("PanelCanvas");
        var panels = panelsObject.AddComponent<Canvas>();
        panels.sortingOrder = 10;
        TorviPanel.parent = panels.transform;

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.transSpawnTheme = stageCanvas.transform;
        if (developmentTheme)
        {
            var theme = DevTheme.Template(art);
            for (int i = 0; i < GameManager.ThemeCount; i++) manager.themes.Add(theme);
        }
        else
        {
            for (int i = 0; i < GameManager.ThemeCount; i++)
            {
                manager.themes.Add(ThemeStage.Template(i, themes));
                manager.themeContents.Add(themes[i]);
            }
        }

        // The home screen, the game screen and the no-internet notice (which watches the network from the
        // start) exist from the start; the other panels are made when first shown.
        TorviPanel.GetPanel<HomePanel>();
        TorviPanel.GetPanel<GamePanel>();
        TorviPanel.GetPanel<PanelNoInternet>();
        new GameObject("RatingOffer").AddComponent<RatingOffer>();
        NotificationManager.Ensure(Engagement.ReminderTexts.Config()); // when the loading screen was skipped
        new GameObject("BackNavigator").AddComponent<BackNavigator>();
        Effects.Decor.EnsureFrameRateReadout(art);
    }

    private static void DontDestroyOnLoadHelper(Component c) => EngineObject.DontDestroyOnLoad(c);
}
