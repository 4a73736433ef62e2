using Loopfolk.Engine.Core;
using Loopfolk.Engine.UI;
using Loopfolk.Game.Player;

namespace Loopfolk.Game.Recording;

/// <summary>A small dialog that tells the player what went wrong with a recording (it could not start, or the beat was not saved), with an OK button.</summary>
public sealed class MessageNotice : Behaviour
{
    public Text? _txtTitle;
    public Text? _txtMessage;
    public Button? _btnOk;

    protected override void Start() => _btnOk?.onClick.AddListener(OnClickOk);

    /// <summary>Opens the dialog with <paramref name="title"/> and <paramref name="message"/>.</summary>
    public void Show(string title, string message)
    {
        if (_txtTitle is not null) _txtTitle.text = title;
        if (_txtMessage is not null) _txtMessage.text = message;
        gameObject.SetActive(true);
    }

    /// <summary>What the OK button and Escape do: the dialog goes away.</summary>
    public void Close() => gameObject.SetActive(false);

    private void OnClickOk()
    {
        SoundManager.Instance.PlaySFXButtonUI();
        Close();
    }
}
