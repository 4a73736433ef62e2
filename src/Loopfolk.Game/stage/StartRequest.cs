namespace Loopfolk.Game.Stage;

/// <summary>
/// What the command line asks the main scene to open, kept on the engine context: a theme straight away,
/// without the home screen or the intro.
/// </summary>
public sealed class StartRequest
{
    public int? Theme { get; init; }
}
