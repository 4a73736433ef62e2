using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>
/// The settings panel: music, sound and vibration switches and an exit button. Over a running stage it is a
/// pause screen: the loops go on in time at volume 0 while the background music plays, and come back when
/// it closes.
/// </summary>
public sealed class SettingPanel : TorviPanel
{
    public const string PlacementExit = "exit";

    public Button? _btnMusic;
    public Button? _btnSound;
    public Button? _btnVibration;
    public Button? _btnExit;
    public Image? _imgMusic;
    public Sprite? _onMusic;
    public Sprite? _offmusic;
    public Image? _imgSound;
    public Sprite? _onSound;
    public Sprite? _offSound;
    public Image? _imgVibration;
    public Sprite? _onVibration;
    public Sprite? _offVibration;
    public RectTransform? _containerBtnSettings;
    public GameObject? _contanierSettings;
    public HieuUngChuyenMan? _fxAreaSetting;
    private bool _intoSettingsOrPause;

    // An exit runs from the tap through the ad request and the area's exit transition to the hide. The
    // transition calls back once per effect it plays, so only the callback of the exit still under way hides.
    private bool _isExiting;
    private int _exitCount;

    /// <summary>True when the panel opens as settings (switches shown), false as a bare pause screen.</summary>
    public bool IsSettingsMode => _intoSettingsOrPause;

    /// <summary>True from an exit tap (or back request) until the panel hides.</summary>
    public bool IsExiting => _isExiting;

    protected override void Start()
    {
        _btnMusic?.onClick.AddListener(OnClickMusic);
        _btnSound?.onClick.AddListener(OnClickSound);
        _btnVibration?.onClick.AddListener(OnClickVibration);
        _btnExit?.onClick.AddListener(OnClickExit);
    }

    /// <summary>Sets the mode before showing: true shows the switches with the buttons at rest, false hides them and raises the buttons.</summary>
    public void SettingsOrPause(bool value)
    {
        _intoSettingsOrPause = value;
        if (_contanierSettings is not null) _contanierSettings.SetActive(value);
        if (_containerBtnSettings is not null) _containerBtnSettings.anchoredPosition = value ? Vector2.Zero : new Vector2(0f, 35f);
    }

    public override void Show()
    {
        base.Show();
        _isExiting = false;
        var ads = AdsManager.Ensure();
        ads.HideMrecCollap(true, false);
        ads.ShowBanner();
        ads.ShowMRECsCustom();
        _fxAreaSetting?.Show();
        RefreshImages();
        if (GameManager.CurrentThemes is { } stage)
        {
            stage.SetVolumeSound(0);
            SoundManager.Instance.PlayMusic();
        }
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        _isExiting = false;
        var ads = AdsManager.Ensure();
        ads.HideMRECs(true);
        ads.ShowMrecCollap(false);
        if (GameManager.CurrentThemes is { } stage)
        {
            stage.SetVolumeSound(1);
            SoundManager.Instance.StopMusic();
        }
    }

    /// <summary>Escape does what the exit button does; while an exit is under way it is swallowed.</summary>
    public override bool OnBack()
    {
        OnClickExit();
        return true;
    }

    private void OnClickMusic()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        bool on = !GlobalData.IsMusicOn;
        GlobalData.IsMusicOn = on;
        SetImage(_imgMusic, on, _onMusic, _offmusic);
        if (!_intoSettingsOrPause) return;
        if (on) SoundManager.Instance.PlayMusic();
        else SoundManager.Instance.StopMusic();
    }

    private void OnClickSound()
    {
        bool on = !GlobalData.IsSoundOn;
        GlobalData.IsSoundOn = on;
        SetImage(_imgSound, on, _onSound, _offSound);
        SoundManager.Instance.PlaySFXButtonUI(); // after the flip: a click is heard only when sound has just come on
    }

    private void OnClickVibration()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        bool on = !GlobalData.IsVibrateOn;
        GlobalData.IsVibrateOn = on;
        SetImage(_imgVibration, on, _onVibration, _offVibration);
    }

    private void OnClickExit()
    {
        if (_isExiting) return;
        _isExiting = true;
        int exit = ++_exitCount;
        SoundManager.Instance.PlaySFXButtonUI();
        AdsManager.Ensure().ShowAdUnit(() => PlayExit(exit), PlacementExit, null, false);
    }

    private void PlayExit(int exit)
    {
        if (!IsCurrentExit(exit)) return;
        var fx = _fxAreaSetting;
        // Without an effect the transition never calls back, and the panel would stay open for good.
        if (fx is null || !fx.IsAlive() || !(fx.isMoving || fx.isScale))
        {
            Hide(false);
            return;
        }
        fx.Hide(() =>
        {
            if (IsCurrentExit(exit)) Hide(false);
        });
    }

    private bool IsCurrentExit(int exit) => _isExiting && exit == _exitCount && this.IsAlive();

    private void RefreshImages()
    {
        SetImage(_imgMusic, GlobalData.IsMusicOn, _onMusic, _offmusic);
        SetImage(_imgSound, GlobalData.IsSoundOn, _onSound, _offSound);
        SetImage(_imgVibration, GlobalData.IsVibrateOn, _onVibration, _offVibration);
    }

    private static void SetImage(Image? image, bool on, Sprite? onSprite, Sprite? offSprite)
    {
        if (image is not null) image.sprite = on ? onSprite : offSprite;
    }
}
