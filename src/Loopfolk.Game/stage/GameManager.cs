using System.Collections;
using System.Globalization;
using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.Tasks;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Game.Stage;

/// <summary>The catalogue of theme stages and the one stage that is live.</summary>
/// <remarks>
/// A template with content to make first (its entry in <see cref="themeContents"/>) is not built in the frame it
/// is played: the game screen shows "Setting the stage…" while the content is made on worker threads, then the
/// stage is built asleep in one frame, its textures reach the GPU one a frame, and it wakes in the stage canvas in
/// the next, so that no frame carries it all. Playing a theme releases every other theme's content.
/// </remarks>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>
    /// The number of themes: one stage template each in <see cref="themes"/>, one card each on the home screen,
    /// one row each in the ad-unlock table; a theme index runs from 0 to one less.
    /// </summary>
    public const int ThemeCount = 9;

    public const string KeyIdThemeCurent = "IdThemeCurent";

    /// <summary>The name of what the stage canvas shows while a stage is being set.</summary>
    public const string SettingStageName = "SettingStage";

    public const string SettingStageText = "Setting the stage…";

    /// <summary>Frames after a stage wakes until its content is told the stage is up.</summary>
    private const int SettleFrames = 10;

    /// <summary>Frames watched after a stage wakes, for the longest-frame figure of the switch.</summary>
    private const int WatchFramesAfterWake = 30;

    public List<Prefab<ThemeManager>> themes = [];

    /// <summary>Per theme index, what its template needs made before it builds; null (or no entry) where it builds at once.</summary>
    public List<IStageContent?> themeContents = [];

    public Transform? transSpawnTheme;

    private int _currentIndexTheme;
    private FrameTask? _setting;
    private GameObject? _settingStage;

    // The longest frame from a theme's pick until its stage has run a while, logged for the memory benchmark.
    private int _watchTheme = -1;
    private int _watchFramesLeft;
    private int _watchFrames;
    private double _watchStartSeconds;
    private double _watchLastSeconds;
    private double _watchLongestSeconds;

    /// <summary>The live stage of the running game, or null.</summary>
    public static ThemeManager? CurrentThemes
    {
        get => s_currentThemes.Value is { } stage && stage.IsAlive() ? stage : null;
        private set => s_currentThemes.Value = value;
    }

    private static readonly ContextLocal<ThemeManager?> s_currentThemes = new();

    public int CurrentIndexTheme => _currentIndexTheme;

    protected override void Start()
    {
        TorviPanel.HideAll();
        if (gameObject.Context.GetService<StartRequest>()?.Theme is int theme)
        {
            PlayTheme(theme);
            return;
        }
        // A first start goes through the intro and its sound demo, which lead home.
        if (!PanelIntoManage.IsIntroDone && TorviPanel.GetPanel<PanelIntoManage>() is { } intro)
        {
            intro.Show();
            return;
        }
        TorviPanel.GetPanel<HomePanel>()?.Show();
    }

    /// <summary>True while a played theme's stage is being set (its content made, its textures uploaded).</summary>
    public bool IsSettingStage => _setting is not null;

    public void PlayTheme(int indexTheme)
    {
        if (!IsValid(indexTheme)) return;
        ClearTheme();
        PlayerPrefs.SetInt(KeyIdThemeCurent, indexTheme);
        _currentIndexTheme = indexTheme;
        for (int i = 0; i < themeContents.Count; i++)
            if (i != indexTheme) themeContents[i]?.Release();
        StartWatch(indexTheme);
        Spawn(indexTheme);
        TorviPanel.GetPanel<GamePanel>()?.Show();
    }

    public void ClearTheme()
    {
        StopSetting();
        var stage = CurrentThemes;
        if (stage is not null) Destroy(stage.gameObject);
        CurrentThemes = null;
    }

    public void ReplayTheme()
    {
        ClearTheme();
        int index = _currentIndexTheme;
        this.ActionWaitForEndOfFrame(() =>
        {
            if (!IsValid(index)) return;
            // The theme's content is made and its textures are on the GPU already: the stage is rebuilt at once.
            if (ContentOf(index) is { IsReady: false }) Spawn(index);
            else CurrentThemes = Instantiate(themes[index], transSpawnTheme);
        });
    }

    private IStageContent? ContentOf(int indexTheme) => indexTheme < themeContents.Count ? themeContents[indexTheme] : null;

    private void Spawn(int indexTheme)
    {
        if (ContentOf(indexTheme) is { } content) _setting = StartTask(SetStage(indexTheme, content));
        else CurrentThemes = Instantiate(themes[indexTheme], transSpawnTheme);
    }

    private IEnumerator SetStage(int indexTheme, IStageContent content)
    {
        var speck = ShowSettingStage(out var asleep);
        // The stage played before is destroyed at the end of this frame; the making starts after it, so the
        // memory of the theme it showed can be had back first.
        yield return null;
        content.Prepare();
        while (!content.IsReady)
        {
            if (content.Error is { } error)
            {
                Log.Error("GameManager", $"Theme {indexTheme} could not be made: {error.Message}");
                _setting = null;
                DestroySettingStage();
                yield break;
            }
            yield return null;
        }
        // Built under an inactive parent, the stage sleeps (no Awake, nothing drawn) until it is moved to the canvas.
        var stage = Instantiate(themes[indexTheme], asleep);
        // The icons ask whether their sounds are unlocked as the stage starts; the first such question of a run
        // costs a few tens of milliseconds (the stored lists are read as JSON), so it is asked once now instead.
        _ = UserData.IsUnlockItem(indexTheme, 0);
        yield return null;
        // Each frame the speck draws one of the stage's textures, so the renderer uploads them one at a time.
        foreach (var texture in content.Textures)
        {
            speck.texture = texture;
            yield return null;
        }
        stage.transform.SetParent(transSpawnTheme, false);
        CurrentThemes = stage;
        _setting = null;
        DestroySettingStage();
        // Past its first frames (its Start and first draws), the stage has what it needs: the rest can go.
        for (int i = 0; i < SettleFrames; i++) yield return null;
        if (ReferenceEquals(CurrentThemes, stage)) content.Settle();
    }

    /// <summary>A label in the middle of the stage canvas, an inactive parent for the sleeping stage, and the speck.</summary>
    private RawImage ShowSettingStage(out Transform asleep)
    {
        DestroySettingStage();
        var root = GameObject.Create<RectTransform>(SettingStageName, transSpawnTheme);
        _settingStage = root;
        ((RectTransform)root.transform).Stretch();
        var label = GameObject.Create<RectTransform>("Label", root.transform);
        ((RectTransform)label.transform).sizeDelta = new Vector2(900f, 120f);
        var text = label.AddComponent<Text>();
        text.text = SettingStageText;
        text.fontSize = 56f;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(1f, 1f, 1f, 0.85f);
        text.raycastTarget = false;
        var speck = GameObject.Create<RectTransform>("Upload", root.transform);
        ((RectTransform)speck.transform).sizeDelta = new Vector2(1f, 1f);
        var image = speck.AddComponent<RawImage>();
        image.color = new Color(1f, 1f, 1f, 1f / 255f); // drawn, so uploaded, but not to be seen
        image.uvRect = new Rect(0f, 0f, 1f / 2048f, 1f / 2048f);
        image.raycastTarget = false;
        var sleeping = GameObject.Create<RectTransform>("Asleep", root.transform);
        sleeping.SetActive(false);
        asleep = sleeping.transform;
        return image;
    }

    private void StopSetting()
    {
        if (_setting is not null) StopTask(_setting);
        _setting = null;
        DestroySettingStage(); // with the sleeping stage, if one was built
    }

    private void DestroySettingStage()
    {
        if (_settingStage is not null && _settingStage.IsAlive()) Destroy(_settingStage);
        _settingStage = null;
    }

    private void StartWatch(int indexTheme)
    {
        _watchTheme = indexTheme;
        _watchFramesLeft = -1; // until the stage wakes
        _watchFrames = 0;
        _watchStartSeconds = _watchLastSeconds = gameObject.Context.Time.realtimeSinceStartupAsDouble;
        _watchLongestSeconds = 0;
    }

    protected override void Update()
    {
        if (_watchTheme < 0) return;
        double now = gameObject.Context.Time.realtimeSinceStartupAsDouble; // this frame's start: the last frame's length is now − last
        _watchLongestSeconds = Math.Max(_watchLongestSeconds, now - _watchLastSeconds);
        _watchLastSeconds = now;
        _watchFrames++;
        if (_watchFramesLeft < 0)
        {
            if (CurrentThemes is not null) _watchFramesLeft = WatchFramesAfterWake;
            else if (_setting is null && _settingStage is null) _watchTheme = -1; // left before the stage was set
            return;
        }
        if (--_watchFramesLeft > 0) return;
        Log.Debug("GameManager", string.Create(CultureInfo.InvariantCulture,
            $"Theme {_watchTheme} set: {_watchFrames} frames, {now - _watchStartSeconds:F2} s, longest frame {_watchLongestSeconds * 1000:F1} ms"));
        _watchTheme = -1;
    }

    private bool IsValid(int indexTheme)
    {
        if (indexTheme >= 0 && indexTheme < themes.Count) return true;
        Log.Error("GameManager", $"Theme {indexTheme} does not exist; there are {themes.Count} themes.");
        return false;
    }
}
