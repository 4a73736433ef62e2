using System.Numerics;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Rendering;
using Loopfolk.Engine.Storage;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Ads;
using Loopfolk.Game.Player;

namespace Loopfolk.Game.Stage;

/// <summary>
/// One icon of the tray: pressed, dragged over a character and released, it places its sound on the first
/// slot it overlaps, in the stage's slot order. A locked icon asks for a rewarded ad instead.
/// </summary>
public sealed class SoundButtonUI : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string PlacementUnlockItem = "unlock item";

    public Image? imgIcon;
    public RectTransform? rectDrag;
    public GameObject? objLock;

    /// <summary>The drop targets in the stage's slot order, shared by all icons of the running game.</summary>
    public static List<SoundSlotTheme> UiImagesToCheckOverlap
    {
        get => s_uiImagesToCheckOverlap.Value;
        set => s_uiImagesToCheckOverlap.Value = value;
    }

    /// <summary>The icon being held in the running game; at most one at a time.</summary>
    public static SoundButtonUI? CurrentHolding
    {
        get => s_currentHolding.Value;
        set => s_currentHolding.Value = value;
    }

    private static readonly ContextLocal<List<SoundSlotTheme>> s_uiImagesToCheckOverlap = new(static () => []);
    private static readonly ContextLocal<SoundButtonUI?> s_currentHolding = new();

    [ThreadStatic] private static Vector3[]? t_corners;
    private Canvas? _canvas;
    private bool _isOn;
    private SoundSlotTheme? _currentSlot;
    private int _id;
    public Sprite? sptIconOn;
    public Sprite? sptIconOff;
    private bool _interactive = true;

    public int Id => _id;
    public bool IsOn => _isOn;
    public bool Interactive => _interactive;

    private static int Theme => GameManager.Instance.CurrentIndexTheme;

    /// <summary>True when the sound waits behind a rewarded ad.</summary>
    public bool IsLocked => UserData.IsNeedAdsUnlock(Theme, _id) && !UserData.IsUnlockItem(Theme, _id);

    private RectTransform Drag => rectDrag ??= (RectTransform)transform;

    protected override void Start() => _canvas = GetComponentInParent<Canvas>();

    public void SetData(int _id, Sprite? sprOn, Sprite? sprOff)
    {
        this._id = _id;
        sptIconOn = sprOff;
        sptIconOff = sprOn;
        SetIconButton(true);
        objLock?.SetActive(IsLocked);
    }

    public void SetActiveButton(bool isActive)
    {
        _interactive = isActive;
        SetIconButton(isActive);
        objLock?.SetActive(isActive && IsLocked);
    }

    public void SetIconButton(bool isOn)
    {
        _isOn = isOn;
        if (imgIcon is not null) imgIcon.sprite = isOn ? sptIconOn : sptIconOff;
    }

    /// <summary>The world rectangle of a rectangle transform: origin at its bottom-left corner.</summary>
    public static Rect GetWorldRect(RectTransform rectTransform)
    {
        var corners = t_corners ??= new Vector3[4]; // one buffer per game's main thread serves every call
        rectTransform.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    public SoundSlotTheme? CheckOverlappingImages()
    {
        var d = GetWorldRect(Drag);
        foreach (var target in UiImagesToCheckOverlap)
        {
            if (target is null || !target.IsAlive()) continue;
            var s = GetWorldRect(target.RectTranform);
            // Strict: rectangles that only touch along an edge or at a corner do not overlap.
            if (s.x < d.x + d.width && s.x + s.width > d.x && s.y < d.y + d.height && s.y + s.height > d.y) return target;
        }
        return null;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_interactive) return;
        if (IsLocked)
        {
            int theme = Theme, id = _id;
            AdsManager.Ensure().ShowRewardVideo(() =>
            {
                if (objLock.IsAlive()) objLock!.SetActive(false);
                UserData.SetUnlockItem(theme, id);
            }, PlacementUnlockItem);
            return;
        }
        if (CurrentHolding is not null && CurrentHolding.IsAlive()) return;
        CurrentHolding = this;
        if (_id == ThemeManager.TutorialIconGeneral && !UserData.IsDoneTutorial) GameManager.CurrentThemes?.SetActiveTutorial(false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_interactive || !_isOn || !ReferenceEquals(CurrentHolding, this)) return;
        // Pointer positions are already in canvas units, so the canvas's scale factor is 1 here.
        Drag.anchoredPosition += eventData.delta;
        var target = CheckOverlappingImages();
        if (target is not null)
        {
            if (_currentSlot is not null && !ReferenceEquals(_currentSlot, target)) _currentSlot.SetHighlight(false);
            _currentSlot = target;
            target.SetHighlight(true);
        }
        else if (_currentSlot is not null)
        {
            _currentSlot.SetHighlight(false);
            _currentSlot = null;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_interactive) return;
        CurrentHolding = null;
        var target = CheckOverlappingImages();
        // A used icon never places its sound a second time.
        if (target is null || target.CurrentSound is not null || !_isOn)
        {
            if (_currentSlot is not null && _currentSlot.IsAlive()) _currentSlot.SetHighlight(false);
            _currentSlot = null;
            Drag.anchoredPosition = Vector2.Zero;
            if (_id == ThemeManager.TutorialIconGeneral && !UserData.IsDoneTutorial) GameManager.CurrentThemes?.SetActiveTutorial(true);
            return;
        }
        target.SetHighlight(false);
        _currentSlot = null;
        target.SetSound(_id, this);
        SetIconButton(false);
        Drag.anchoredPosition = Vector2.Zero;
        CompleteTutorial();
    }

    private void CompleteTutorial()
    {
        var stage = GameManager.CurrentThemes;
        if (stage is null) return;
        if (stage.SpecialTutorial && _id == ThemeManager.TutorialIconDauDai && PlayerPrefs.GetInt(ThemeManager.KeyTutorialModeDauDai, 0) == 0)
            Complete(stage, ThemeManager.KeyTutorialModeDauDai);
        if (stage.SpecialTutorialTentraGame)
        {
            if (_id == ThemeManager.TutorialIconTentraGame && PlayerPrefs.GetInt(ThemeManager.KeyTutorialModeTentraGame, 0) == 0)
                Complete(stage, ThemeManager.KeyTutorialModeTentraGame);
        }
        else if (stage.SpecialTutorial3D)
        {
            if (_id == ThemeManager.TutorialIcon3D && PlayerPrefs.GetInt(ThemeManager.KeyTutorialMode3D, 0) == 0)
                Complete(stage, ThemeManager.KeyTutorialMode3D);
        }
        else if (_id == ThemeManager.TutorialIconGeneral && !UserData.IsDoneTutorial) Complete(stage, null);
    }

    private static void Complete(ThemeManager stage, string? key)
    {
        stage.SetActiveTutorial(false);
        stage.SetActiveButton();
        UserData.IsDoneTutorial = true;
        if (key is not null) PlayerPrefs.SetInt(key, 1);
    }
}
