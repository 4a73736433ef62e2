using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Game.Stage;

/// <summary>The catalogue of theme stages and the one stage that is live.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string KeyIdThemeCurent = "IdThemeCurent";

    public List<Prefab<ThemeManager>> themes = [];
    public Transform? transSpawnTheme;

    private int _currentIndexTheme;

    /// <summary>The live stage, or null. A stage of an earlier game (a disposed context) reads as null.</summary>
    public static ThemeManager? CurrentThemes
    {
        get => field.IsAlive() ? field : null;
        private set;
    }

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

    public void PlayTheme(int indexTheme)
    {
        if (!IsValid(indexTheme)) return;
        ClearTheme();
        PlayerPrefs.SetInt(KeyIdThemeCurent, indexTheme);
        _currentIndexTheme = indexTheme;
        CurrentThemes = Instantiate(themes[indexTheme], transSpawnTheme);
        TorviPanel.GetPanel<GamePanel>()?.Show();
    }

    public void ClearTheme()
    {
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
            if (IsValid(index)) CurrentThemes = Instantiate(themes[index], transSpawnTheme);
        });
    }

    private bool IsValid(int indexTheme)
    {
        if (indexTheme >= 0 && indexTheme < themes.Count) return true;
        Log.Error("GameManager", $"Theme {indexTheme} does not exist; there are {themes.Count} themes.");
        return false;
    }
}
