namespace Loopfolk.Services.Ads;

/// <summary>A failure the network reports: a code and a message.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFillCode = 204;
    public const int NoNetworkCode = -1009;
    public const int NotReadyCode = -24;
    public const int AlreadyShowingCode = -23;
    public const int DisplayFailedCode = -4205;

    public override string ToString() => $"{Code}: {Message}";
}
