using System.Globalization;
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Analytics;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>
/// The hub of the main scene: one card per theme (one of them gently pulsing at a time), the settings
/// button and the way to the saved beats. A theme tap starts that theme's stage.
/// </summary>
public sealed class HomePanel : TorviPanel
{
    public const string PlacementExit = "exit";
    public const string EventSelectTheme = "select_theme";
    public const string ModeTheme = "theme";

    /// <summary>"UnlockMode" + 1 or 2: 1 gives theme card 1 or 2 its unlocked picture.</summary>
    public const string KeyUnlockMode = "UnlockMode";

    private const float PulseScale = 1.1f;
    private const float PulseHalfSeconds = 1f;
    private const float SettingsRearmSeconds = 0.5f;

    /// <summary>Theme cards; the card at position i starts the theme of index i.</summary>
    public List<Button> _listeBtnBopli = [];
    public Button? _btnSettings;

    /// <summary>Entry 0 is theme card 1's unlocked picture, entry 1 that of theme card 2.</summary>
    public List<Sprite> _lstUnLock = [];
    public Button? _btnMyBeats;

    /// <summary>The views that show native ads; entries may be empty.</summary>
    public List<GameObject?> _gbNative = [];

    /// <summary>The theme id of each theme index, as the theme choice is reported.</summary>
    public List<string> themeNames =
        ["tentra_game", "original_normal", "3D", "original_horror", "prismo_normal", "prismo_horror", "wobbie_normal", "wobbie_horror", "chrismax"];

    private int _indexBtnZoom = -1;
    private Tween? _tween;
    private Transform? _pulseCard;
    private Vector3 _pulseFrom;
    private float _pulse; // 0 to 2 over one card's turn
    private Action? _pulseDone;

    protected override void Start()
    {
        _btnSettings?.onClick.AddListener(EvClickBtnSettings);
        for (int i = 0; i < _listeBtnBopli.Count; i++)
        {
            int index = i;
            _listeBtnBopli[i].onClick.AddListener(() => EvClickBtnBopli(index));
        }
        _btnMyBeats?.onClick.AddListener(EvClickBtnMyBeats);
    }

    public override void Show()
    {
        base.Show();
        SetActiveNative(true);
        SoundManager.Instance.PlayMusic();
        AdsManager.Ensure().ShowMrecCollap(false);
        ShowUnlockedPicture(1);
        ShowUnlockedPicture(2);
        // A show over a pulse that is still running would leave two pulse chains, one of them beyond Hide's reach.
        _tween?.Kill();
        _indexBtnZoom = -1;
        ZoomInOut();
        OnenableBtnBopli(true);
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        SetActiveNative(false);
        // The collapsible rectangle belongs to this screen: left wanted, it would come back over a stage's tray.
        AdsManager.Ensure().HideMrecCollap(true, true);
        _tween?.Kill(); // not completed: the card keeps the scale it has until its next turn
        _tween = null;
    }

    /// <summary>Escape on the home screen does nothing.</summary>
    public override bool OnBack() => true;

    public void SetActiveNative(bool isActive)
    {
        foreach (var view in _gbNative)
            if (view.IsAlive()) view!.SetActive(isActive);
    }

    public void EvClickBtnBopli(int index)
    {
        if (index < 0 || index >= themeNames.Count)
        {
            Log.Warning("Home", $"No theme id for theme button {index}.");
            return;
        }
        AnalyticsManager.Ensure().LogEventInGame(EventSelectTheme, ModeTheme, themeNames[index]);
        OnenableBtnBopli(false); // until the next Show, so a second quick tap cannot start a second theme
        Hide(false);
        SoundManager.Instance.PlaySFXButtonUI();
        if (UserData.IsDoneTutorial) AdsManager.Ensure().ShowAdUnit(() => { }, PlacementExit, null, false);
        GameManager.Instance.PlayTheme(index); // at once: the stage comes up behind any interstitial
    }

    /// <summary>Starts the pulse of the next theme card: up to 1.1 and back over 2 s, then the card after it.</summary>
    public void ZoomInOut()
    {
        if (_listeBtnBopli.Count == 0) return;
        NextPulseCard();
        // One tween drives every card's turn, restarted from its own completion: the pulse allocates nothing while
        // the home screen stands.
        _tween = Tween.To(this, static p => p._pulse, static (p, v) => p.ShowPulse(v), 2f, 2 * PulseHalfSeconds)
            .SetEase(Ease.Linear)
            .OnComplete(_pulseDone ??= PulseDone);
    }

    private void PulseDone()
    {
        if (_listeBtnBopli.Count == 0 || _tween is not { IsActive: true } pulse) return;
        NextPulseCard();
        pulse.Restart();
    }

    private void NextPulseCard()
    {
        _indexBtnZoom++;
        if (_indexBtnZoom >= _listeBtnBopli.Count) _indexBtnZoom = 0;
        _pulseCard = _listeBtnBopli[_indexBtnZoom].transform;
        _pulseFrom = _pulseCard.localScale; // a card left part-way by Hide grows from where it stands
        _pulse = 0f;
    }

    /// <summary>0 to 1 grows the card to the pulse scale, 1 to 2 brings it back to 1; the ends are set exactly.</summary>
    private void ShowPulse(float pulse)
    {
        _pulse = pulse;
        if (_pulseCard is not { } card || !card.IsAlive()) return;
        var peak = new Vector3(PulseScale);
        card.localScale = pulse >= 2f ? Vector3.One
            : pulse >= 1f ? Vector3.Lerp(peak, Vector3.One, pulse - 1f)
            : Vector3.Lerp(_pulseFrom, peak, pulse);
    }

    public void OnenableBtnBopli(bool value)
    {
        foreach (var button in _listeBtnBopli) button.interactable = value;
    }

    private void EvClickBtnSettings()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        var button = _btnSettings!;
        button.interactable = false;
        // Real time, so the button also re-arms while an ad covers the screen.
        this.ActionWaitRealTime(SettingsRearmSeconds, () =>
        {
            if (button.IsAlive()) button.interactable = true;
        });
        var settings = GetPanel<SettingPanel>();
        settings?.SettingsOrPause(true);
        settings?.Show();
    }

    private void EvClickBtnMyBeats()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        GetPanel<PanelListMyBeat>()?.Show();
        Hide(false);
    }

    /// <summary>Theme card 1 or 2 takes its unlocked picture when "UnlockMode" + its number holds 1.</summary>
    private void ShowUnlockedPicture(int card)
    {
        if (PlayerPrefs.GetInt(KeyUnlockMode + card.ToString(CultureInfo.InvariantCulture), 0) != 1) return;
        if (card >= _listeBtnBopli.Count || card - 1 >= _lstUnLock.Count) return;
        var button = _listeBtnBopli[card];
        var image = button.targetGraphic as Image ?? button.GetComponent<Image>();
        if (image is not null) image.sprite = _lstUnLock[card - 1];
    }
}
