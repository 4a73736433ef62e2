/*
 * Proves that values behind static members follow the current engine context. A table pairs each
 * piece of state with a way to change it and a way to read it, and one theory runs every entry
 * through three hosts: two that overlap and one made after both are gone. A second test does the
 * same with two full stages, switching between them in the middle of a drag. Which game a static
 * call reaches depends on the context made current last: creating a host makes its own current,
 * and MakeCurrent switches back.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Stage;
using Loopfolk.Game.Tests.Stage;
using Loopfolk.Services;
using Loopfolk.Services.Consent;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Runtime;

/// <summary>
/// The state the game reaches through statics belongs to one game's engine context: two games in one process
/// (two tests side by side) each see only their own, and a game made after another one starts clean.
/// </summary>
public sealed class TwoGamesTests
{
    /// <summary>
    /// Has no template registered, so GetPanel can return one just when a live panel is known to
    /// the current game.
    /// </summary>
    private sealed class ProbePanel : TorviPanel;

    /// <summary>
    /// Derives from Singleton to reach its inherited quitting flag, which the table could not read
    /// or set from outside.
    /// </summary>
    private sealed class ProbeSingleton : Singleton<ProbeSingleton>
    {
        public static bool Quitting => _applicationIsQuitting;
        public static void Quit() => _applicationIsQuitting = true;
    }

    private sealed class ProbeAsset : SingletonAsset<ProbeAsset>;

    /// <summary>Every piece of it: how a game changes it, and how it reads (a fresh game reads its start value).</summary>
    private static readonly Dictionary<string, (Action Change, Func<object?> Read)> s_state = new()
    {
        ["SoundButtonUI.UiImagesToCheckOverlap"] = (
            () => SoundButtonUI.UiImagesToCheckOverlap = [new GameObject("Slot").AddComponent<SoundSlotTheme>()],
            () => SoundButtonUI.UiImagesToCheckOverlap.Count),
        ["SoundButtonUI.CurrentHolding"] = (
            () => SoundButtonUI.CurrentHolding = new GameObject("Icon").AddComponent<SoundButtonUI>(),
            () => SoundButtonUI.CurrentHolding),
        ["SoundSlotTheme.IsMuteAll"] = (() => SoundSlotTheme.IsMuteAll = true, () => SoundSlotTheme.IsMuteAll),
        ["GameManager.CurrentThemes"] = (PlayATheme, () => GameManager.CurrentThemes),
        ["TorviPanel.parent"] = (() => TorviPanel.parent = new GameObject("Panels").transform, () => TorviPanel.parent),
        ["TorviPanel registry"] = (
            () => new GameObject("Probe").AddComponent<ProbePanel>(),
            () => TorviPanel.GetPanel<ProbePanel>()), // none registered and no template: null
        ["TorviPanel.HiddenUI"] = (
            () => TorviPanel.HiddenUI(true),
            () =>
            {
                // Reading has to make a new panel, because the hidden state is visible here just
                // through its effect: Show(0f) gives a showing panel in a fresh game and a
                // transparent one after HiddenUI(true).
                var panel = new GameObject("Shown").AddComponent<ProbePanel>();
                panel.Show(0f); // transparent while the interface is hidden
                return panel.IsShowing;
            }),
        ["Singleton.Instance"] = (() => _ = ProbeSingleton.Instance, () => ProbeSingleton.IsAvailable),
        ["Singleton quitting flag"] = (ProbeSingleton.Quit, () => ProbeSingleton.Quitting),
        ["SingletonAsset.Instance"] = (
            () =>
            {
                // The theory reads Instance once before this change, so an earlier lookup that
                // found nothing must not prevent the asset from being found now.
                EngineContext.Current.Resources.Register("Probe", new ProbeAsset());
                _ = ProbeAsset.Instance;
            },
            () => ProbeAsset.Instance),
        ["AdsManager.instance"] = (() => AdsManager.Ensure(), () => AdsManager.instance),
        ["AdsManager.actionFullAds"] = (() => AdsManager.actionFullAds = () => { }, () => AdsManager.actionFullAds),
        ["AdsManager.forceAdsPosition"] = (() => AdsManager.forceAdsPosition = "exit", () => AdsManager.forceAdsPosition),
        ["AdsManager.actionRewarded"] = (() => AdsManager.actionRewarded = () => { }, () => AdsManager.actionRewarded),
        ["AdsManager.rewardAdsPosition"] = (() => AdsManager.rewardAdsPosition = "unlock item", () => AdsManager.rewardAdsPosition),
        ["AppOpenAdManager.instance"] = (() => AppOpenAdManager.Ensure(), () => AppOpenAdManager.instance),
        ["AppOpenAdManager.actionFullAds"] = (() => AppOpenAdManager.actionFullAds = () => { }, () => AppOpenAdManager.actionFullAds),
        ["AppOpenAdManager.ResumeFromAds"] = (() => AppOpenAdManager.ResumeFromAds = true, () => AppOpenAdManager.ResumeFromAds),
        ["RemoteConfigControl.instance"] = (
            () => new GameObject("RemoteConfig").AddComponent<RemoteConfigControl>(),
            () => RemoteConfigControl.instance),
        ["ServicesManager.instance"] = (() => ServicesManager.Ensure(), () => ServicesManager.instance),
        ["GDPRManager.instance"] = (() => GDPRManager.Ensure(), () => GDPRManager.instance),
        ["AnalyticsManager.instance"] = (() => AnalyticsManager.Ensure(), () => AnalyticsManager.instance),
        ["Toast.Current"] = (() => Toast.Show("Hello"), () => Toast.Current),
        ["ConsentFormView.Current"] = (() => ConsentFormView.Open(_ => { }), () => ConsentFormView.Current),
        ["Haptics.PulseCount"] = (Haptics.PlayLightImpact, () => Haptics.PulseCount),
    };

    /// <summary>
    /// Passes the names, not the delegates, so a failing case is listed by its state. A new table
    /// entry becomes a test case without further work.
    /// </summary>
    public static TheoryData<string> States => [.. s_state.Keys];

    [Theory]
    [MemberData(nameof(States))]
    public void Two_games_in_one_process_keep_their_own_state_and_a_later_game_starts_clean(string state)
    {
        var (change, read) = s_state[state];
        // Not in a using declaration, because this host has to be disposed by hand before the
        // third one is created.
        var first = new HeadlessHost();
        object? start = read();
        change();
        object? changed = read();
        // Guards the rest of the test: if the change had no visible effect, the later comparisons
        // would prove nothing.
        Assert.NotEqual(start, changed);

        using (var second = new HeadlessHost()) // made current: what follows runs in the second game
        {
            Assert.Equal(start, read());
            // Changes the same state in the second game. For CurrentHolding, a shared field would
            // now hold the second game's icon and the check after the switch would fail.
            change();

            // The second host is still alive here, so both games' state exists at once and just
            // the current context differs.
            first.Context.MakeCurrent();
            Assert.Equal(changed, read()); // the first game's own, untouched by the second's change
        }
        first.Dispose();

        using var third = new HeadlessHost();
        // Both earlier games were changed and disposed, so a leftover from either would show up as
        // a difference from the start value.
        Assert.Equal(start, read());
    }

    [Fact]
    public void Two_stages_played_side_by_side_keep_their_own_solo_held_icon_and_drop_targets()
    {
        // Both rigs exist before either plays, and the one made last is current, so all work on a
        // stage goes through In.
        using var a = new StageRig(capture: false);
        using var b = new StageRig(capture: false);

        In(a, () =>
        {
            a.Play();
            a.DragIcon(0, StageRig.SlotCentre(0));
            a.Slot(0).OnMuteOther(); // a solo on game A's stage
            // The pointer goes down and moves but is not released, so game A is left in mid-drag
            // while game B plays.
            a.Host.PointerDown(StageRig.IconCentre(1)); // and an icon held there
            a.Host.PointerMove(StageRig.IconCentre(1) + new System.Numerics.Vector2(0, 200));
        });

        In(b, () =>
        {
            b.Play();
            b.DragIcon(0, StageRig.SlotCentre(1)); // not refused for A's held icon

            Assert.NotNull(b.Slot(1).CurrentSound);
            Assert.False(b.Slot(1).IsMute); // A's solo does not reach B
            Assert.False(SoundSlotTheme.IsMuteAll);
            // Compared by reference: the drop targets must be B's own slot collection, not one
            // with similar content.
            Assert.Same(b.Stage.slots, SoundButtonUI.UiImagesToCheckOverlap);
            Assert.Same(b.Stage, GameManager.CurrentThemes);
            Assert.Same(b.Manager, GameManager.Instance);
        });

        In(a, () =>
        {
            Assert.Same(a.Icon(1), SoundButtonUI.CurrentHolding);
            // Finishes the drag begun in the first block. It can land on slot 1 just if A's held
            // icon and drop targets outlasted B's start and B's own drop.
            a.Host.PointerMove(StageRig.SlotCentre(1));
            a.Host.PointerUp(StageRig.SlotCentre(1)); // B's stage start left A's drop targets and solo alone

            Assert.NotNull(a.Slot(1).CurrentSound);
            Assert.True(a.Slot(1).IsMute); // it joins muted, under A's solo
            Assert.True(SoundSlotTheme.IsMuteAll);
            Assert.Same(a.Stage, GameManager.CurrentThemes);
        });
    }

    /// <summary>
    /// Makes the rig's context current before running the action and does not restore the previous
    /// one, so static reads after it still refer to this rig.
    /// </summary>
    private static void In(StageRig rig, Action act)
    {
        rig.Host.Context.MakeCurrent();
        act();
    }

    /// <summary>
    /// The smallest setup that fills GameManager.CurrentThemes: one theme whose factory makes a
    /// bare ThemeManager. The list must be assigned before PlayTheme, and 0 is its one valid index.
    /// </summary>
    private static void PlayATheme()
    {
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.themes = [new Prefab<ThemeManager>("stage", () => new GameObject("Stage").AddComponent<ThemeManager>())];
        manager.PlayTheme(0);
    }
}
