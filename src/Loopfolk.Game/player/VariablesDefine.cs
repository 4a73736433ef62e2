namespace Loopfolk.Game.Player;

/// <summary>Names of the stored keys that more than one place reads or writes.</summary>
public static class VariablesDefine
{
    public const string playerpref_setting_sound = "playerpref_setting_sound";
    public const string playerpref_setting_music = "playerpref_setting_music";
    public const string playerpref_setting_vibrate = "playerpref_setting_vibrate";
    public const string playerpref_player_tutorial = "playerpref_player_tutorial";

    /// <summary>Prefix of the unlock lists; the theme index follows.</summary>
    public const string playerpref_player_items = "playerpref_player_items_";

    public const string playerpref_player_can_open_panel_rating = "playerpref_player_can_open_panel_rating";
}
