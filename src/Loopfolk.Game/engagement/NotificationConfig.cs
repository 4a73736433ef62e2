namespace Loopfolk.Game.Engagement;

/// <summary>The reminder texts, an asset that Content writes.</summary>
public sealed class NotificationConfig
{
    public NotiContent[] _notiContents = [];

    public IReadOnlyList<NotiContent> NotiContents => _notiContents;
}
