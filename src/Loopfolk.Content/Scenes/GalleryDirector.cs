/*
 * Drives the gallery's heading and pop-up: Start shows the heading, hooks the open button and sets
 * off two waits. The button and the waits share Open and Close, which look the panel up anew on
 * each call and do nothing when there is none.
 */
using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Screens;
using Torvi.Runtime;

namespace Loopfolk.Content.Scenes;

/// <summary>Plays the gallery's show: the heading's entrance, and the pop-up opened and closed on a timer and by buttons.</summary>
public sealed class GalleryDirector : Behaviour
{
    public HieuUngChuyenMan? heading;
    public Button? openButton;
    public float openAfterSeconds = 1f;
    public float closeAfterSeconds = 4f;

    protected override void Start()
    {
        heading?.Show();
        openButton?.onClick.AddListener(Toggle);
        this.ActionWaitTime(openAfterSeconds, Open);
        // Counted from Start like the wait above, not from the opening: the defaults leave the
        // pop-up open from about 1 to 4 seconds.
        this.ActionWaitTime(closeAfterSeconds, Close);
    }

    private static void Open()
    {
        var panel = TorviPanel.GetPanel<GalleryPanel>();
        if (panel is null) return;
        panel.Show();
        var close = panel.transform.Find("Card/BtnClose")?.GetComponent<Button>();
        // The count check keeps a reopened panel from collecting Close a second time.
        if (close is not null && close.onClick.ListenerCount == 0) close.onClick.AddListener(Close);
    }

    private static void Close()
    {
        var panel = TorviPanel.GetPanel<GalleryPanel>();
        if (panel is not null && panel.IsShowing) panel.Hide(false);
    }

    private static void Toggle()
    {
        var panel = TorviPanel.GetPanel<GalleryPanel>();
        if (panel is null) return;
        if (panel.IsShowing) Close();
        else Open();
    }
}
