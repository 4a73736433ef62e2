using System.Collections;
using Loopfolk.Engine.Animation;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Game.Stage;

/// <summary>
/// The root of a theme stage: its slots, sound templates and tray, the tutorial lock and the ad-break timer,
/// and the stage's <see cref="LoopClock"/>, whose every period end restarts all placed sounds together.
/// </summary>
public sealed class ThemeManager : Behaviour
{
    public const string KeyTutorialModeDauDai = "TutorialModeDauDai";
    public const string KeyTutorialModeTentraGame = "TutorialModeTentraGame";
    public const string KeyTutorialMode3D = "TutorialMode3D";

    /// <summary>The icon of the single-icon tutorial of a stage with <see cref="SpecialTutorial"/>.</summary>
    public const int TutorialIconDauDai = 6;

    /// <summary>The icon of the single-icon tutorial of a stage with <see cref="SpecialTutorialTentraGame"/>.</summary>
    public const int TutorialIconTentraGame = 9;

    /// <summary>The icon of the single-icon tutorial of a stage with <see cref="SpecialTutorial3D"/>.</summary>
    public const int TutorialIcon3D = 7;

    /// <summary>The icon of the general tutorial, on a stage with none of the three flags.</summary>
    public const int TutorialIconGeneral = 0;

    public SkeletonAnim? _tutorial;
    public List<SoundSlotTheme> slots = [];
    public List<Prefab<SoundBase>> soundBasePrefabs = [];
    public List<SoundButtonUI> soundButtonUIs = [];
    public List<Sprite?> sprButtonUIOns = [];
    public List<Sprite?> sprButtonUIOffs = [];
    public float timeLoop = 8f;
    public bool isThemeJingleBell;
    public bool isThemeTentraGame;
    public int currentState;
    public bool SpecialTutorial;
    public bool SpecialTutorialTentraGame;
    public bool SpecialTutorial3D;

    private GamePanel? _gamePanel;

    public ThemeManager() => Clock = new LoopClock(this);

    /// <summary>The stage's loop clock.</summary>
    public LoopClock Clock { get; }

    public List<SoundSlotTheme> SoundSlots => slots;
    public List<Prefab<SoundBase>> SoundBasePrefabs => soundBasePrefabs;
    public bool IsPlaying => Clock.IsRunning;

    /// <summary>Output frames in one period: the grid step.</summary>
    public long PeriodFrames => Clock.PeriodFrames;

    /// <summary>The output sample of the period end now running on the game side (the latest boundary).</summary>
    public long CurrentBoundarySample => Clock.CurrentBoundarySample;

    /// <summary>Times the grid restarted from a late frame instead of scheduling into the past.</summary>
    public int GridReanchors => Clock.GridReanchors;

    /// <summary>The variant the clock uses on this stage.</summary>
    public LoopVariant Variant => isThemeJingleBell ? LoopVariant.JingleBell : isThemeTentraGame ? LoopVariant.TentraGame : LoopVariant.Ordinary;

    protected override void Start()
    {
        SoundButtonUI.UiImagesToCheckOverlap = slots;
        _gamePanel = FindObjectOfType<GamePanel>(includeInactive: true);
        SetFill(0f);
        for (int i = 0; i < soundButtonUIs.Count; i++)
            soundButtonUIs[i].SetData(i, At(sprButtonUIOns, i), At(sprButtonUIOffs, i));
        SetUpTutorial();
        StartTask(ShowInterAds());
        gameObject.AddComponent<BannerClearance>(); // every stage stands on the banner while one is shown
    }

    protected override void OnDestroy()
    {
        Clock.Release(); // the ad-break timer is a task on the stage and goes with it
        // The icons' statics must not hold a destroyed stage, which holds its theme's clips and art.
        if (ReferenceEquals(SoundButtonUI.UiImagesToCheckOverlap, slots)) SoundButtonUI.UiImagesToCheckOverlap = [];
        if (SoundButtonUI.CurrentHolding is { } held && soundButtonUIs.Contains(held)) SoundButtonUI.CurrentHolding = null;
    }

    private static Sprite? At(List<Sprite?> list, int i) => i < list.Count ? list[i] : null;

    /// <summary>How much of the running period has passed, 0 to 1; 0 while the clock is stopped.</summary>
    public float PeriodFraction => Clock.PeriodFraction;

    /// <summary>Shows how much of the running period has passed on the loop bar and on the rings of the sounds waiting to enter.</summary>
    internal void SetFill(float fill)
    {
        _gamePanel?.SetFillLoop(fill);
        for (int i = 0; i < slots.Count; i++) slots[i]?.ShowPeriod(fill); // the rings of sounds waiting to enter
    }

    /// <summary>The icon the stage's tutorial is on, by the first of its flags in the order the lock tests them.</summary>
    public int TutorialIcon =>
        SpecialTutorial ? TutorialIconDauDai
        : SpecialTutorialTentraGame ? TutorialIconTentraGame
        : SpecialTutorial3D ? TutorialIcon3D
        : TutorialIconGeneral;

    /// <summary>
    /// Adds icon <paramref name="icon"/> to the tray with its look while its sound can be placed and its look once
    /// the sound is on a character. The icons' <see cref="SoundButtonUI.SetData"/> reads entry i of
    /// <see cref="sprButtonUIOffs"/> as the available look and of <see cref="sprButtonUIOns"/> as the used one.
    /// </summary>
    public void AddIcon(SoundButtonUI icon, Sprite? available, Sprite? used)
    {
        soundButtonUIs.Add(icon);
        sprButtonUIOffs.Add(available);
        sprButtonUIOns.Add(used);
    }

    private void SetUpTutorial()
    {
        if (_tutorial is null) return;
        if (SpecialTutorial) LockTutorial(KeyTutorialModeDauDai, TutorialIconDauDai);
        else if (SpecialTutorialTentraGame) LockTutorial(KeyTutorialModeTentraGame, TutorialIconTentraGame);
        else if (SpecialTutorial3D) LockTutorial(KeyTutorialMode3D, TutorialIcon3D);
        else if (!UserData.IsDoneTutorial) Lock(TutorialIconGeneral);
    }

    private void LockTutorial(string key, int icon)
    {
        if (PlayerPrefs.GetInt(key, 0) == 0) Lock(icon);
    }

    private void Lock(int tutorialIcon)
    {
        SetActiveTutorial(true);
        for (int i = 0; i < soundButtonUIs.Count; i++)
            if (i != tutorialIcon) soundButtonUIs[i].SetActiveButton(false);
    }

    /// <summary>Starts the clock (or begins its next period): every placed sound restarts at the end of this frame.</summary>
    public void StartLoop() => Clock.Start();

    protected override void Update() => Clock.Update();

    /// <summary>Schedules a placed sound's restart at the next period end, if the clock runs.</summary>
    public void Arm(SoundBase sound) => Clock.Arm(sound);

    /// <summary>Stops the clock; the running period ends without a restart or a state change.</summary>
    public void StopLoop() => Clock.Stop();

    public void SetVolumeSound(float volume)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i]?.CurrentSound is { } sound) sound.SetVolume(volume);
    }

    public void SetActiveTutorial(bool isActive)
    {
        if (_tutorial is not null && _tutorial.IsAlive()) _tutorial.gameObject.SetActive(isActive);
    }

    /// <summary>Releases the tray's tutorial lock: every icon but the tutorial's own is enabled.</summary>
    public void SetActiveButton()
    {
        // The flags in an order of their own (3D first): a stage with more than one releases around the 3D icon.
        int tutorialIcon = SpecialTutorial3D ? TutorialIcon3D
            : SpecialTutorial ? TutorialIconDauDai
            : SpecialTutorialTentraGame ? TutorialIconTentraGame
            : TutorialIconGeneral;
        for (int i = 0; i < soundButtonUIs.Count; i++)
            if (i != tutorialIcon) soundButtonUIs[i].SetActiveButton(true);
    }

    /// <summary>
    /// The ad-break timer, one task for the stage's life: it waits "inter_ad_capping_time" seconds of real time
    /// (read when it arms, counted from the next frame as a delayed call counts), then until the ads manager's
    /// interstitial interval has passed (tested from the next frame on), offers the break when allowed, and arms again.
    /// </summary>
    private IEnumerator ShowInterAds()
    {
        while (true)
        {
            int seconds = RemoteConfigControl.instance?.inter_ad_capping_time ?? RemoteConfigControl.DefaultInterAdCappingTime;
            double due = Math.Max(0, seconds), waited = 0;
            while (true)
            {
                yield return null;
                float delta = Time.unscaledDeltaTime;
                if (delta <= 0f) continue;
                waited += delta;
                if (waited >= due) break;
            }
            var ads = AdsManager.Ensure();
            do yield return null;
            while (!ads.doneAdsInterval);
            if (!ads.isDebug && ads.CheckLoadSDK()) TorviPanel.GetPanel<PanelArtBreak>()?.Show();
        }
    }
}
