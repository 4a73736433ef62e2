namespace Loopfolk.Game.Recording;

/// <summary>One saved beat of the library: its id (which names its WAV file), name, theme and length.</summary>
public sealed class PlayerData
{
    public int playerId;
    public string playerName = "";
    public int IdTheme;
    public TimeSpan TotalTime;
}
