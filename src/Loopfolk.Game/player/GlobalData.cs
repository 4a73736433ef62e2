/*
 * Holds no copy of a switch, so SoundManager, which asks before it starts a sound, music or pulse,
 * follows a change at its next request.
 */
using Loopfolk.Engine.Storage;

namespace Loopfolk.Game.Player;

/// <summary>The three settings switches, read from and written to the preference store each time.</summary>
public static class GlobalData
{
    public static bool IsSoundOn
    {
        // A missing key reads as 1, so sound starts on; a stored value other than 1 reads as off.
        get => PlayerPrefs.GetInt(VariablesDefine.playerpref_setting_sound, 1) == 1;
        set => PlayerPrefs.SetInt(VariablesDefine.playerpref_setting_sound, value ? 1 : 0);
    }

    public static bool IsMusicOn
    {
        get => PlayerPrefs.GetInt(VariablesDefine.playerpref_setting_music, 1) == 1;
        // Only stores the choice: music already playing goes on until SoundManager.StopMusic is
        // called.
        set => PlayerPrefs.SetInt(VariablesDefine.playerpref_setting_music, value ? 1 : 0);
    }

    public static bool IsVibrateOn
    {
        get => PlayerPrefs.GetInt(VariablesDefine.playerpref_setting_vibrate, 1) == 1;
        set => PlayerPrefs.SetInt(VariablesDefine.playerpref_setting_vibrate, value ? 1 : 0);
    }
}
