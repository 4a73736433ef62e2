using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Recording;

/// <summary>
/// The list of saved beats: one row per beat of the library, in the order they were saved, each played on
/// the screen's own voice with the background music silenced meanwhile. Opening it leaves any stage; its
/// back button returns home. With no beats it shows a short hint instead.
/// </summary>
public sealed class PanelListMyBeat : TorviPanel
{
    public const string PlacementBackMyBeat = "Back_MyBeat";

    public Button? _btnBack;
    public Prefab<GbSoundMusicBeat>? _gbSoundMusic;
    public List<GbSoundMusicBeat> _listenGb = [];
    public Transform? _contentScrollView;

    /// <summary>One icon per theme, by theme index; a beat of a theme with none shows <see cref="_fallbackIcon"/>.</summary>
    public List<Sprite?> _listeIconTheme = [];
    public Sprite? _fallbackIcon;

    /// <summary>Voice 0 plays the beats; every voice stops when the screen hides.</summary>
    public List<AudioSource> ListAudioSource = [];

    /// <summary>Shown instead of the rows when the library is empty.</summary>
    public GameObject? _objEmptyState;

    /// <summary>A line at the foot of the list that says where an export went, or what went wrong.</summary>
    public Text? _txtNotice;

    /// <summary>Where exports go; the user's music folder when empty.</summary>
    public string? exportFolder;

    protected override void Start() => _btnBack?.onClick.AddListener(Back);

    public override void Show()
    {
        base.Show();
        SoundManager.Instance.PlayMusic();
        _listenGb = [];
        ShowNotice(null);
        BuildRows();
        GameManager.Instance.ClearTheme();
        // Hiding a game screen that is already hidden would flash it over this list for a tenth of a second.
        if (GetPanel<GamePanel>() is { IsOpen: true } game) game.Hide(false);
    }

    public override void Hide(bool isDestroy)
    {
        base.Hide(isDestroy);
        _listenGb = [];
        foreach (var voice in ListAudioSource)
        {
            if (voice.isPlaying) voice.Stop();
            voice.clip = null; // a beat's sound is held as float samples (46 MB for two minutes): let it go
        }
    }

    /// <summary>Escape does what the back button does.</summary>
    public override bool OnBack()
    {
        Back();
        return true;
    }

    private void Back()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        AdsManager.Ensure().ShowAdUnit(() =>
        {
            GetPanel<HomePanel>()?.Show();
            Hide(false);
        }, PlacementBackMyBeat, null, false);
    }

    private void BuildRows()
    {
        var library = new DataJson();
        var content = _contentScrollView;
        if (content is not null)
        {
            for (int i = content.childCount - 1; i >= 0; i--)
            {
                var old = content.GetChild(i).gameObject;
                old.SetActive(false); // out of the layout at once; the object goes at the end of the frame
                Destroy(old);
            }
        }
        library.LoadData();
        string folder = Application.persistentDataPath;
        for (int k = 0; k < library.playerList.Count; k++)
        {
            var beat = library.playerList[k];
            Log.Info(InGameAudioRecorder.Area, "dataManager.playerList.count: " + library.playerList.Count);
            if (_gbSoundMusic is null || content is null) break;
            var row = Instantiate(_gbSoundMusic, content);
            row.gameObject.name = "Beat" + k.ToString(System.Globalization.CultureInfo.InvariantCulture); // a path of its own for each row
            string wav = InGameAudioRecorder.WavPathOf(folder, beat.playerId);
            var peaks = BeatWaveform.Load(wav);
            row.AddContentForGbSoundMusic(beat.playerId, beat.playerName, IconOf(beat.IdTheme), beat.TotalTime, this, peaks);
            row.IDOfGbSound = k;
            _listenGb.Add(row);
            if (peaks is null && !row.IsMissing) MakeWaveformLater(row, wav);
        }
        _objEmptyState?.SetActive(_listenGb.Count == 0);
    }

    /// <summary>The icon of theme <paramref name="theme"/>, or the fallback for an index the list has no icon for.</summary>
    public Sprite? IconOf(int theme)
        => theme >= 0 && theme < _listeIconTheme.Count && _listeIconTheme[theme] is { } icon ? icon : _fallbackIcon;

    /// <summary>A beat saved without a waveform (by an older version) gets one on a worker, kept for the next showing.</summary>
    private void MakeWaveformLater(GbSoundMusicBeat row, string wav)
    {
        var queue = gameObject.Context.MainThreadQueue;
        gameObject.Context.Workers.Keep(Task.Run(() =>
        {
            if (!BeatWaveform.TrySave(wav, out _) || BeatWaveform.Load(wav) is not { } peaks) return;
            queue.Post(() =>
            {
                if (row.IsAlive()) row.SetWaveform(peaks);
            });
        }));
    }

    /// <summary>Stops every other row, silences the music and plays <paramref name="clip"/> on voice 0.</summary>
    public void TurnOnAudioSource(AudioClip clip, int id)
    {
        foreach (var row in _listenGb)
            if (row.IDOfGbSound != id && row.IsAlive()) row.ResetGbSoundMusicBeat();
        SoundManager.Instance.StopMusic();
        if (ListAudioSource.Count == 0) return;
        var voice = ListAudioSource[0];
        voice.clip = clip;
        voice.Play();
    }

    /// <summary>Stops voice 0, and brings the music back when <paramref name="playmusicBg"/> is set.</summary>
    public void TurnOffAudioSource(int id, bool playmusicBg)
    {
        if (ListAudioSource.Count > 0)
        {
            if (ListAudioSource[0].isPlaying) ListAudioSource[0].Stop();
            ListAudioSource[0].clip = null; // the panel lives on: a clip left on its voice would be held for the session
        }
        if (playmusicBg) SoundManager.Instance.PlayMusic();
    }

    /// <summary>Copies the row's beat into the music folder and says where it went.</summary>
    public void Export(GbSoundMusicBeat row)
    {
        string folder = Path.Combine(string.IsNullOrEmpty(exportFolder) ? BeatExport.MusicFolder() : exportFolder, BeatExport.SubFolder);
        string? written = BeatExport.Export(row.wavFilePath, row.MusicName, folder, out string? error);
        if (written is null)
        {
            Log.Error(InGameAudioRecorder.Area, $"Could not export {row.wavFilePath}: {error}");
            ShowNotice($"\u201C{row.MusicName}\u201D could not be exported: {error}");
            return;
        }
        Log.Info(InGameAudioRecorder.Area, "Exported to " + written);
        ShowNotice("Saved to " + written);
    }

    /// <summary>Shows <paramref name="message"/> at the foot of the list, or clears it.</summary>
    public void ShowNotice(string? message)
    {
        if (_txtNotice is null) return;
        _txtNotice.text = message ?? "";
        _txtNotice.gameObject.SetActive(!string.IsNullOrEmpty(message));
    }
}
