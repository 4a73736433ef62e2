using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>The intro questionnaire: pages of topic and preference buttons that lead into the sound demo.</summary>
public sealed class PanelIntoManage : TorviPanel
{
    /// <summary>Our own key: 1 once a player has gone through the intro and the demo to the home screen.</summary>
    public const string KeyIntroDone = "loopfolk_intro_done";

    public static bool IsIntroDone
    {
        get => Loopfolk.Engine.Storage.PlayerPrefs.GetInt(KeyIntroDone, 0) == 1;
        set => Loopfolk.Engine.Storage.PlayerPrefs.SetInt(KeyIntroDone, value ? 1 : 0);
    }
}
