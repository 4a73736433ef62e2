namespace Loopfolk.Game.Engagement;

/// <summary>One reminder text: the notification's title and its body.</summary>
public sealed record NotiContent
{
    public string Tittle { get; init; } = "";
    public string Des { get; init; } = "";
}
