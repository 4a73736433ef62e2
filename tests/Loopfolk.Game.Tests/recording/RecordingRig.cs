using System.Numerics;
using Loopfolk.Engine.Audio;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Hosting;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;
using Loopfolk.Game.Recording;
using Loopfolk.Game.Screens;
using Loopfolk.Game.Stage;
using Loopfolk.Game.Tests.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Tests.Recording;

/// <summary>
/// The tiny stage of <see cref="StageRig"/> (its mix captured) with the recording around it, in small
/// templates: a game screen bar with home, replay and record buttons, the time display and the pulse, the
/// three recording dialogs and the notice as full-screen shades inside it; the beat list with a row
/// template, one voice and an icon for each of nine themes; the delete confirmation; a bare home screen;
/// a silent sound manager, the back navigator and a record of every interstitial offer.
/// </summary>
internal sealed class RecordingRig : IDisposable
{
    public RecordingRig()
    {
        Stage = new StageRig();
        Host = Stage.Host;
        PanelIntoManage.IsIntroDone = true;
        MakeSoundManager();
        TorviPanel.parent = Stage.Canvas;
        Register(BuildGamePanel);
        Register(BuildList);
        Register(BuildDeleteConfirmation);
        Register(() => Root<HomePanel>("HomePanel"));
        new GameObject("BackNavigator").AddComponent<BackNavigator>();
        AdsManager.Ensure().AdUnitRequested += (placement, _) => AdRequests.Add(placement);
        Host.Step();
        Game = TorviPanel.GetPanel<GamePanel>()!;
        Control = Game.GetComponent<MixSoundManager>()!;
    }

    public StageRig Stage { get; }
    public HeadlessHost Host { get; }
    public GamePanel Game { get; }
    public MixSoundManager Control { get; }
    public List<string> AdRequests { get; } = [];
    public List<Sprite> ThemeIcons { get; } = [.. Enumerable.Range(0, 9).Select(i => Sprite.Whole(Texture.White, $"theme{i}"))];
    public Sprite FallbackIcon { get; } = Sprite.Whole(Texture.White, "fallback");
    public Sprite PlaySprite { get; } = Sprite.Whole(Texture.White, "play");
    public Sprite PauseSprite { get; } = Sprite.Whole(Texture.White, "pause");
    public AudioSource Music => SoundManager.Instance.audioSourceMusic!;

    public InGameAudioRecorder Recorder => InGameAudioRecorder.Instance;
    public PanelListMyBeat List => TorviPanel.GetPanel<PanelListMyBeat>()!;
    public PanelMessAttentionDeleteSound Confirm => TorviPanel.GetPanel<PanelMessAttentionDeleteSound>()!;
    public MessageToShot TooShort => Control.MessageToShot!.GetComponent<MessageToShot>()!;
    public MessageRecord SaveDialog => Control.MessageRecord!.GetComponent<MessageRecord>()!;
    public MessSetName Naming => SaveDialog._gbMessSetName!.GetComponent<MessSetName>()!;
    public MessageNotice Notice => Control._messageNotice!;
    public string DisplayText => Control._txtTime!.text;
    public bool DisplayShown => Control._areaDisplayTime!.activeInHierarchy;
    public bool IsRecordingStored => Loopfolk.Engine.Storage.PlayerPrefs.GetInt(SoundSlotTheme.KeyIsRecording, 0) == 1;

    /// <summary>Plays the stage, places sound 0 on slot 0 (which enables the record button) and lets the screen settle.</summary>
    public void PlayWithASound()
    {
        Stage.Play();
        Stage.DragIcon(0, StageRig.SlotCentre(0));
        Host.StepSeconds(1);
    }

    /// <summary>Taps the middle of an element where it is now, and lets the press and release frames run.</summary>
    public void Tap(Component element) => Host.Tap(((RectTransform)element.transform).WorldRect.center);

    /// <summary>Presses the record button (the click itself, no frame passes).</summary>
    public void PressRecord() => Control._btnRecord!.onClick.Invoke();

    /// <summary>Presses record and waits for the recording to start.</summary>
    public void StartRecording()
    {
        Tap(Control._btnRecord!);
        Host.StepSeconds(0.5);
    }

    /// <summary>Records about <paramref name="seconds"/> of the count and presses record again: the save dialog opens when it is long enough.</summary>
    public void RecordFor(double seconds)
    {
        StartRecording();
        Host.StepSeconds(seconds - 0.5);
        Host.StepSeconds(1.1); // past the button's lockout if the recording was short
        Tap(Control._btnRecord!);
    }

    /// <summary>Records <paramref name="seconds"/>, saves and names the beat <paramref name="name"/>: the list opens.</summary>
    public void RecordAndSave(string name, double seconds = 25)
    {
        RecordFor(seconds);
        Tap(SaveDialog._btnSave!);
        Host.TypeText(name);
        Tap(Naming._btnSave!);
        Host.StepSeconds(0.5);
    }

    public List<GbSoundMusicBeat> Rows => List._listenGb;

    /// <summary>Runs frames that take no time until the game's background work (a beat loading) is done and published.</summary>
    public void Settle()
    {
        var spin = new SpinWait();
        for (int i = 0; i < 100_000 && Host.Context.Workers.IsBusy; i++)
        {
            Host.StepFrame(0);
            spin.SpinOnce();
        }
        Host.StepFrame(0); // the result is published as this frame drains its queue
        Host.StepFrame(0); // and what waits on it goes on in the next
    }

    /// <summary>Taps a row's play button and lets its beat load.</summary>
    public void Play(GbSoundMusicBeat row)
    {
        Tap(row._btnPlayMusic!);
        Settle();
    }

    public void Dispose()
    {
        Stage.Dispose();
    }

    private void Register<T>(Func<T> build) where T : TorviPanel
        => Host.Context.Resources.Register("Panels/" + typeof(T).Name, new Prefab<T>(typeof(T).Name, build));

    private void MakeSoundManager()
    {
        using (Host.Context.DeferLifecycle())
        {
            var go = new GameObject("SoundManager");
            var manager = go.AddComponent<SoundManager>();
            manager.audioSourceMusic = new GameObject("Music", go.transform).AddComponent<AudioSource>();
            manager.audioSourceMusic.loop = true;
            manager.bgMusic = [Silence("music", 4f)];
            for (int i = 0; i < 3; i++) manager.audioSourceSounds.Add(new GameObject($"Sfx{i}", go.transform).AddComponent<AudioSource>());
            manager.sfxButtonUI = Silence("click", 0.2f);
        }
    }

    private static AudioClip Silence(string name, float seconds)
        => AudioClip.Create(name, (int)(seconds * 48_000), 1, 48_000, new float[(int)(seconds * 48_000)]);

    private static T Root<T>(string name) where T : TorviPanel, new()
    {
        var root = StageRig.Rect(null, name, 0, 0, 1080, 1920);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        root.gameObject.AddComponent<Image>();
        var panel = root.gameObject.AddComponent<T>();
        panel.canvasGroup = group;
        return panel;
    }

    private static Button Button(Transform parent, string name, float x, float y)
    {
        var rect = StageRig.Rect(parent, name, x, y, 160, 100);
        rect.gameObject.AddComponent<Image>();
        return rect.gameObject.AddComponent<Button>();
    }

    private static Text Label(Transform parent, string name, float x, float y)
    {
        var label = StageRig.Rect(parent, name, x, y, 600, 60).gameObject.AddComponent<Text>();
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A dialog: a hidden full-screen shade under the game screen bar's root, which takes every tap below it.</summary>
    private static GameObject Dialog(Transform bar, string name)
    {
        var rect = StageRig.Rect(bar, name, 0, -1700, 1080, 1920);
        rect.gameObject.AddComponent<Image>();
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    private static GamePanel BuildGamePanel()
    {
        var root = StageRig.Rect(null, "GamePanel", 0, 1700, 1080, 220);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = group.blocksRaycasts = false;
        var panel = root.gameObject.AddComponent<GamePanel>();
        panel.canvasGroup = group;
        panel._btnBackHome = Button(root, "BtnBackHome", 0, 60);
        panel._btnReplay = Button(root, "BtnReplay", 200, 60);
        var control = root.gameObject.AddComponent<MixSoundManager>();
        control._fxButtonRecord = StageRig.Rect(root, "FxRecord", 440, 60, 160, 100);
        control._btnRecord = Button(root, "BtnRecord", 440, 60);
        var display = StageRig.Rect(root, "DisplayTime", 400, -100, 300, 80);
        control._areaDisplayTime = display.gameObject;
        control._txtTime = Label(display, "Text", 0, 0);

        var tooShort = Dialog(root, "MessageToShot").AddComponent<MessageToShot>();
        tooShort._btnResume = Button(tooShort.transform, "BtnResume", 200, 800);
        tooShort._btnAbandon = Button(tooShort.transform, "BtnAbandon", 600, 800);
        tooShort._btnExit = Button(tooShort.transform, "BtnExit", 880, 1300);
        control.MessageToShot = tooShort.gameObject;

        var naming = Dialog(root, "MessSetName").AddComponent<MessSetName>();
        var fieldRect = StageRig.Rect(naming.transform, "Field", 200, 1000, 680, 100);
        fieldRect.gameObject.AddComponent<Image>();
        var field = fieldRect.gameObject.AddComponent<InputField>();
        field.textComponent = Label(fieldRect, "Text", 0, 20);
        naming._txtNameSet = field;
        naming._objEmptyHint = Label(naming.transform, "Hint", 200, 920).gameObject;
        naming._btnSave = Button(naming.transform, "BtnSave", 460, 700);
        naming._btnExit = Button(naming.transform, "BtnExit", 880, 1300);

        var save = Dialog(root, "MessageRecord").AddComponent<MessageRecord>();
        save._btnSave = Button(save.transform, "BtnSave", 200, 800);
        save._btnAbandon = Button(save.transform, "BtnAbandon", 600, 800);
        save._btnExit = Button(save.transform, "BtnExit", 880, 1300);
        save._gbMessSetName = naming.gameObject;
        control.MessageRecord = save.gameObject;

        var notice = Dialog(root, "MessageNotice").AddComponent<MessageNotice>();
        notice._txtTitle = Label(notice.transform, "Title", 200, 1100);
        notice._txtMessage = Label(notice.transform, "Message", 200, 1000);
        notice._btnOk = Button(notice.transform, "BtnOk", 460, 700);
        control._messageNotice = notice;
        return panel;
    }

    private PanelListMyBeat BuildList()
    {
        var list = Root<PanelListMyBeat>("PanelListMyBeat");
        var root = list.transform;
        list._btnBack = Button(root, "BtnBack", 20, 1780);
        var content = StageRig.Rect(root, "Content", 40, 200, 1000, 1500);
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 20f;
        list._contentScrollView = content;
        list._objEmptyState = Label(root, "Empty", 200, 900).gameObject;
        list._txtNotice = Label(root, "Notice", 100, 80);
        list._listeIconTheme = [.. ThemeIcons];
        list._fallbackIcon = FallbackIcon;
        list.ListAudioSource = [new GameObject("Voice0", root).AddComponent<AudioSource>()];
        list._gbSoundMusic = new Prefab<GbSoundMusicBeat>("Row", BuildRow);
        return list;
    }

    private GbSoundMusicBeat BuildRow()
    {
        var rect = StageRig.Rect(null, "Row", 0, 0, 1000, 160);
        var row = rect.gameObject.AddComponent<GbSoundMusicBeat>();
        row._iconTheme = StageRig.Rect(rect, "Icon", 0, 0, 140, 140).gameObject.AddComponent<Image>();
        row._txtNameSound = Label(rect, "Name", 160, 90);
        row._txtTimeSound = Label(rect, "Time", 160, 40);
        row._imageFill = StageRig.Rect(rect, "Fill", 160, 0, 400, 40).gameObject.AddComponent<Image>();
        row._imageFill.type = ImageType.Filled;
        row._imageFill.fillMethod = FillMethod.Horizontal;
        row._imageFill.fillAmount = 0f;
        row._waveform = StageRig.Rect(rect, "Wave", 160, 0, 400, 40).gameObject.AddComponent<BarGraph>();
        row._objMissing = Label(rect, "Missing", 160, 40).gameObject;
        row._btnPlayMusic = Button(rect, "BtnPlay", 580, 30);
        row._imgPlayMusic = row._btnPlayMusic.GetComponent<Image>();
        row._playSprite = PlaySprite;
        row._pauseSprite = PauseSprite;
        row._imgPlayMusic!.sprite = PlaySprite;
        row._btnExport = Button(rect, "BtnExport", 700, 30);
        row._btnDeleteSound = Button(rect, "BtnDelete", 820, 30);
        return row;
    }

    private static PanelMessAttentionDeleteSound BuildDeleteConfirmation()
    {
        var confirm = Root<PanelMessAttentionDeleteSound>("PanelMessAttentionDeleteSound");
        confirm._btnDelete = Button(confirm.transform, "BtnDelete", 300, 800);
        confirm._btnExit = Button(confirm.transform, "BtnExit", 600, 800);
        confirm._txtMessage = Label(confirm.transform, "Message", 200, 1000);
        return confirm;
    }
}
