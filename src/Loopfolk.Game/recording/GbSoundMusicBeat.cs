using System.Collections;
using System.Globalization;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>
/// One row of the beat list: the theme's icon, the name, the length, the waveform with the playing
/// progress over it, and the play/stop, export and delete buttons. A row whose WAV file is gone says so
/// and offers only delete.
/// </summary>
public sealed class GbSoundMusicBeat : Behaviour
{
    public int IDOfGbSound = -1;

    public Image? _imageFill;
    public Button? _btnPlayMusic;
    public Image? _imgPlayMusic;
    public Sprite? _playSprite;
    public Sprite? _pauseSprite;
    public Text? _txtNameSound;
    public Text? _txtTimeSound;
    public Image? _iconTheme;
    public Button? _btnDeleteSound;
    public Button? _btnExport;
    public BarGraph? _waveform;

    /// <summary>Shown instead of the length and the waveform when the beat's WAV file is missing.</summary>
    public GameObject? _objMissing;

    public string wavFilePath = "";

    private string _musicName = "";
    private int _musicId;
    private bool _isPlaying;
    private bool _aptectFilling;
    private float _totalTime;
    private bool _missing;
    private PanelListMyBeat? _list;

    public int MusicId => _musicId;
    public string MusicName => _musicName;
    public bool IsPlaying => _isPlaying;
    public bool IsMissing => _missing;

    protected override void Start()
    {
        _btnDeleteSound?.onClick.AddListener(OnClickDelete);
        _btnExport?.onClick.AddListener(OnClickExport);
    }

    /// <summary>Fills the row with one beat of the library and attaches the play handler.</summary>
    public void AddContentForGbSoundMusic(int id, string name, Sprite? iconTheme, TimeSpan timeTotal, PanelListMyBeat list, float[]? waveform)
    {
        _list = list;
        _musicName = name;
        _musicId = id;
        wavFilePath = InGameAudioRecorder.WavPathOf(Application.persistentDataPath, id);
        if (_txtNameSound is not null) _txtNameSound.text = name;
        if (_txtTimeSound is not null) _txtTimeSound.text = FormatLength(timeTotal);
        if (_iconTheme is not null) _iconTheme.sprite = iconTheme;
        if (waveform is not null) SetWaveform(waveform);
        _btnPlayMusic?.onClick.AddListener(OnClickPlay);
        SetMissing(!File.Exists(wavFilePath));
    }

    /// <summary>Shows the beat's peaks, scaled so its loudest bar fills the strip (a quiet mix keeps its shape).</summary>
    public void SetWaveform(float[] peaks)
    {
        if (_waveform is null) return;
        float loudest = peaks.Length == 0 ? 0f : peaks.Max();
        _waveform.values = loudest > 0.01f ? [.. peaks.Select(p => p / loudest)] : peaks;
    }

    /// <summary>"{0:D2} min {1:D2}s" of the minutes part and the whole seconds: 83.6 s shows as 01 min 23s.</summary>
    public static string FormatLength(TimeSpan length)
        => string.Format(CultureInfo.InvariantCulture, "{0:D2} min {1:D2}s", Math.Abs(length.Minutes), Math.Abs(length.Seconds));

    private void OnClickPlay()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        if (_isPlaying)
        {
            _isPlaying = false;
            ShowPlayButton(false);
            _aptectFilling = false;
            SetFill(0f);
            _list?.TurnOffAudioSource(IDOfGbSound, true);
            return;
        }
        wavFilePath = InGameAudioRecorder.WavPathOf(Application.persistentDataPath, _musicId);
        if (!File.Exists(wavFilePath))
        {
            Log.Error(InGameAudioRecorder.Area, "File not found: " + wavFilePath);
            SetMissing(true);
            return;
        }
        _aptectFilling = true;
        StartTask(LoadAudio(wavFilePath));
        _isPlaying = true;
        ShowPlayButton(true);
    }

    private IEnumerator LoadAudio(string path)
    {
        var request = MediaRequest.GetAudioClip(new Uri(path).AbsoluteUri);
        yield return request;
        if (!_isPlaying) yield break; // stopped while it loaded
        if (request.clip is { } clip)
        {
            _totalTime = clip.length;
            StartTask(Filling());
            _list?.TurnOnAudioSource(clip, IDOfGbSound);
            Log.Info(InGameAudioRecorder.Area, "Audio playing...");
            yield break;
        }
        Log.Error(InGameAudioRecorder.Area, "Failed to load audio file: " + request.error);
        // Nothing plays, so the row does not look as if it did.
        _isPlaying = false;
        _aptectFilling = false;
        ShowPlayButton(false);
        _list?.ShowNotice($"\u201C{_musicName}\u201D could not be played: {request.error}");
    }

    private IEnumerator Filling()
    {
        float time = 0f;
        float total = _totalTime;
        SetFill(0f);
        while (_aptectFilling)
        {
            time += Time.deltaTime;
            SetFill(total > 0f ? time / total : 1f);
            if (time > total)
            {
                _list?.TurnOffAudioSource(IDOfGbSound, true); // the voice lets the played sound go; the music comes back
                break;
            }
            yield return null;
        }
        SetFill(0f);
        _isPlaying = false;
        _aptectFilling = false;
        ShowPlayButton(false);
    }

    /// <summary>Back to idle when another row starts playing; the background music stays off.</summary>
    public void ResetGbSoundMusicBeat()
    {
        _aptectFilling = false;
        SetFill(0f);
        _list?.TurnOffAudioSource(IDOfGbSound, false);
        _isPlaying = false;
        ShowPlayButton(false);
    }

    private void OnClickDelete()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        var confirm = TorviPanel.GetPanel<PanelMessAttentionDeleteSound>();
        if (confirm is null) return;
        confirm.UpdateIdOfSoundWantDelete(_musicId, _musicName);
        confirm.Show();
    }

    private void OnClickExport()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        _list?.Export(this);
    }

    private void SetFill(float amount)
    {
        if (_imageFill is not null) _imageFill.fillAmount = amount;
        if (_waveform is not null) _waveform.progress = amount;
    }

    private void ShowPlayButton(bool playing)
    {
        if (_imgPlayMusic is not null) _imgPlayMusic.sprite = playing ? _pauseSprite : _playSprite;
    }

    private void SetMissing(bool missing)
    {
        _missing = missing;
        _objMissing?.SetActive(missing);
        _txtTimeSound?.gameObject.SetActive(!missing);
        _waveform?.gameObject.SetActive(!missing);
        _imageFill?.gameObject.SetActive(!missing);
        if (_btnPlayMusic is not null) _btnPlayMusic.interactable = !missing;
        if (_btnExport is not null) _btnExport.interactable = !missing;
        if (missing && _isPlaying) ResetGbSoundMusicBeat();
    }
}
