using Loopfolk.Engine.UI;
using Loopfolk.Game.Stage;
using Torvi.Runtime;

namespace Loopfolk.Game.Screens;

/// <summary>The home screen as far as the stage needs it: one button per theme.</summary>
public sealed class HomePanel : TorviPanel
{
    public List<Button> themeButtons = [];

    protected override void Start()
    {
        for (int i = 0; i < themeButtons.Count; i++)
        {
            int index = i;
            themeButtons[i].onClick.AddListener(() =>
            {
                Hide(false);
                GameManager.Instance.PlayTheme(index);
            });
        }
    }
}
