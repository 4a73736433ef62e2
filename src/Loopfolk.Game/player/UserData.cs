using System.Text.Json;
using Loopfolk.Engine.Core;
using Loopfolk.Engine.Storage;
using Loopfolk.Game.Stage;

namespace Loopfolk.Game.Player;

/// <summary>Tutorial progress, the rating switch and the sounds unlocked by rewarded ads.</summary>
public static class UserData
{
    /// <summary>Per theme index (one row per theme), the sound ids that need a rewarded ad before first use.</summary>
    private static readonly int[][] s_adLocked =
    [
        [5, 6, 7, 8, 14, 17],
        [4, 5, 8, 10, 11, 15],
        [3, 6, 9],
        [2, 8, 14, 15, 18],
        [3, 5, 7, 11, 13, 16, 18],
        [3, 5, 7, 11, 13, 16, 18],
        [1, 5, 10, 15, 19],
        [2, 6, 7, 11, 16, 18],
        [1, 5, 10, 14, 15],
    ];

    public static bool IsDoneTutorial
    {
        get => PlayerPrefs.GetInt(VariablesDefine.playerpref_player_tutorial, 0) == 1;
        set => PlayerPrefs.SetInt(VariablesDefine.playerpref_player_tutorial, value ? 1 : 0);
    }

    public static bool canOpenPanelRating
    {
        set => PlayerPrefs.SetInt(VariablesDefine.playerpref_player_can_open_panel_rating, value ? 1 : 0);
    }

    /// <summary>The stored can-open flag of the rating prompt, which decides when it is offered.</summary>
    public static bool CanOpenPanelRating => PlayerPrefs.GetInt(VariablesDefine.playerpref_player_can_open_panel_rating, 0) == 1;

    public static bool IsNeedAdsUnlock(int _theme, int _id)
        => _theme is >= 0 and < GameManager.ThemeCount && Array.IndexOf(s_adLocked[_theme], _id) >= 0;

    /// <summary>
    /// Runs the JSON reader and writer of the unlock lists once, off the main thread: their first use in a run
    /// compiles them, some tens of milliseconds that would otherwise fall into the frame a stage is built in.
    /// </summary>
    public static void WarmUp() => _ = JsonSerializer.Serialize(JsonSerializer.Deserialize<List<int>>("[0]"));

    public static bool IsUnlockItem(int type, int id) => GetListItemUnlock(type)?.Contains(id) ?? false;

    public static void SetUnlockItem(int type, int id)
    {
        var list = GetListItemUnlock(type);
        if (list is null) return;
        if (!list.Contains(id)) list.Add(id);
        PlayerPrefs.SetString(KeyOf(type), JsonSerializer.Serialize(list));
    }

    /// <summary>The theme's unlock list; a stored value that is not a JSON array of integers reads as empty.</summary>
    private static List<int>? GetListItemUnlock(int type)
    {
        if (type is < 0 or >= GameManager.ThemeCount) return null;
        string stored = PlayerPrefs.GetString(KeyOf(type), "[]");
        try
        {
            return JsonSerializer.Deserialize<List<int>>(stored) ?? [];
        }
        catch (JsonException)
        {
            Log.Warning("UserData", $"Unlock list of theme {type} is not a list of numbers; reading it as empty.");
            return [];
        }
    }

    private static string KeyOf(int type) => VariablesDefine.playerpref_player_items + type.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
