namespace Loopfolk.Services.Consent;

/// <summary>Why a consent update, a form load or a form show failed.</summary>
public sealed record ConsentError(string Message)
{
    public override string ToString() => Message;
}
