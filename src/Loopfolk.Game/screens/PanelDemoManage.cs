using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Tweening;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>
/// The sound demo that ends the intro: a demo character and a looping beat per sound button, layered as the
/// buttons are tapped, and a mix-beat button that flies in after a few seconds and leads to the home screen.
/// </summary>
public sealed class PanelDemoManage : TorviPanel
{
    /// <summary>Real seconds from the panel showing to the mix-beat button flying in.</summary>
    public const float MixBeatDelaySeconds = 5f;

    private const float ButtonPulseScale = 1.1f;
    private const float ButtonPulseSeconds = 1f;
    private const float FxPulseScale = 1.05f;
    private const float FxPulseSeconds = 0.1f;
    private const float MixPulseScale = 1.1f;
    private const float MixPulseSeconds = 0.5f;

    public List<Button> _listeBtn = [];
    public List<GameObject> _listBopli = [];
    public Button? _btnPlayAllBeats;
    public RectTransform? _gbMidArea;
    public List<AudioClip> demoBeats = [];
    public List<int>? _listeIndexClick;
    public List<AudioSource> _audioSources = [];
    public Transform? _fx1;
    public Transform? _fx2;

    /// <summary>The skins of the demo characters (red, purple, grey), in button order.</summary>
    public List<string> _listSkin = ["skin_do", "skin_tim", "skin_xam"];

    public Sequence? sequenceOfBtnMixBeats;
    public Tween? _tweem1;

    private readonly List<Tween> _buttonPulses = [];
    private readonly List<Tween> _fxPulses = [];
    private int _shows;
    private bool _isLeaving;

    /// <summary>True once the mix-beat button is out and takes taps.</summary>
    public bool IsMixBeatOpen => _btnPlayAllBeats.IsAlive() && _btnPlayAllBeats!.gameObject.activeInHierarchy && _btnPlayAllBeats.interactable;

    protected override void Start()
    {
        _listeIndexClick ??= [];
        for (int i = 0; i < _listeBtn.Count; i++)
        {
            int index = i;
            _listeBtn[i].onClick.AddListener(() => EvOnclickBtnSound(index));
        }
        _btnPlayAllBeats?.onClick.AddListener(OnClickMixBeat);
    }

    /// <summary>A tap on sound button <paramref name="index"/>: its character takes the stage, and its beat joins the mix unless it is already in it.</summary>
    public void EvOnclickBtnSound(int index)
    {
        _listeIndexClick ??= [];
        for (int i = 0; i < _listBopli.Count; i++)
            if (_listBopli[i].IsAlive()) _listBopli[i].SetActive(i == index);
        if (_listeIndexClick.Count > 0)
        {
            if (_listeIndexClick.Contains(index)) return;
            _listeIndexClick.Add(index);
            PlayAudio(VoiceAt(index), index);
            return;
        }
        _listeIndexClick.Add(index);
        PlayAudio(VoiceAt(index), index);
        SetButtonsInteractable();
        StartButtonPulse();
    }

    /// <summary>Puts demo beat <paramref name="index"/> on <paramref name="voice"/> and plays it as a loop from its start.</summary>
    public void PlayAudio(AudioSource? voice, int index)
    {
        if (!voice.IsAlive() || (uint)index >= (uint)demoBeats.Count) return;
        voice!.clip = demoBeats[index];
        voice.loop = true;
        voice.Play();
    }

    public override void Show()
    {
        base.Show();
        AdsManager.Ensure().ShowMRECsBottom(true);
        EvOnclickBtnSound(0);
        _listeIndexClick!.Clear(); // beat 0 plays, yet the first tap still counts as the first
        StartFxPulse();
        SoundManager.Instance.StopMusic();
        SetButtonsInteractable();
        _btnPlayAllBeats?.gameObject.SetActive(false);
        _isLeaving = false;
        int show = ++_shows;
        this.ActionWaitRealTime(MixBeatDelaySeconds, () =>
        {
            if (IsOpen && show == _shows) OpenBtnMixBeat(); // not for a show that has been hidden or shown again since
        });
    }

    /// <summary>The mix-beat button flies in, then pulses until it is tapped.</summary>
    public void OpenBtnMixBeat()
    {
        if (!_btnPlayAllBeats.IsAlive()) return;
        var button = _btnPlayAllBeats!;
        button.gameObject.SetActive(true);
        button.interactable = true;
        if (button.GetComponent<HieuUngChuyenMan>() is { } transition) PanelIntoManage.Play(transition, show: true, StartMixPulse);
        else StartMixPulse();
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        foreach (var voice in _audioSources)
            if (voice.IsAlive()) voice.Stop();
        AdsManager.Ensure().HideMRECs(true);
        StopPulses(_buttonPulses);
        StopPulses(_fxPulses);
        sequenceOfBtnMixBeats?.Kill();
        sequenceOfBtnMixBeats = null;
    }

    /// <summary>Escape is swallowed until the mix-beat button is out; from then on it does what that button does.</summary>
    public override bool OnBack()
    {
        if (IsMixBeatOpen && !_isLeaving) OnClickMixBeat();
        return true;
    }

    private void OnClickMixBeat()
    {
        if (_isLeaving || !_btnPlayAllBeats.IsAlive()) return;
        _isLeaving = true;
        var button = _btnPlayAllBeats!;
        button.interactable = false;
        var sounds = SoundManager.Instance;
        sounds.PlayOneShot(sounds.GetAudioSoundFree(), sounds.sfxButtonUI);
        sequenceOfBtnMixBeats?.Kill();
        sequenceOfBtnMixBeats = null;
        // Home shows once, when the button is gone, also when its exit has both effects on and completes twice.
        if (button.GetComponent<HieuUngChuyenMan>() is { } transition) PanelIntoManage.Play(transition, show: false, GoHome);
        else GoHome();
    }

    private void GoHome()
    {
        Hide(false);
        GetPanel<HomePanel>()?.Show();
        PanelIntoManage.IsIntroDone = true; // the intro counts as done only once the player reaches home
    }

    private AudioSource? VoiceAt(int index) => (uint)index < (uint)_audioSources.Count ? _audioSources[index] : null;

    // Every sound button, not only the first three, so a layout of four buttons works the same way.
    private void SetButtonsInteractable()
    {
        foreach (var button in _listeBtn)
            if (button.IsAlive()) button.interactable = true;
    }

    private void StartButtonPulse()
    {
        StopPulses(_buttonPulses);
        foreach (var button in _listeBtn)
        {
            if (!button.IsAlive()) continue;
            var t = button.transform;
            t.localScale = System.Numerics.Vector3.One;
            _buttonPulses.Add(t.TweenScale(ButtonPulseScale, ButtonPulseSeconds).SetLoops(-1, LoopType.Yoyo));
        }
    }

    private void StartFxPulse()
    {
        StopPulses(_fxPulses);
        foreach (var fx in (Transform?[])[_fx1, _fx2])
        {
            if (!fx.IsAlive()) continue;
            fx!.localScale = System.Numerics.Vector3.One; // a pulse killed mid-way left it between sizes
            _fxPulses.Add(fx.TweenScale(FxPulseScale, FxPulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo));
        }
    }

    private void StartMixPulse()
    {
        if (!_btnPlayAllBeats.IsAlive() || _isLeaving) return;
        sequenceOfBtnMixBeats?.Kill();
        var t = _btnPlayAllBeats!.transform;
        sequenceOfBtnMixBeats = Tween.Sequence().SetTarget(t)
            .Append(t.TweenScale(MixPulseScale, MixPulseSeconds).SetEase(Ease.Linear))
            .Append(t.TweenScale(1f, MixPulseSeconds).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Ends endless pulses, so a new one never competes with an old one on the same piece.</summary>
    private static void StopPulses(List<Tween> pulses)
    {
        foreach (var pulse in pulses) pulse.Kill();
        pulses.Clear();
    }
}
