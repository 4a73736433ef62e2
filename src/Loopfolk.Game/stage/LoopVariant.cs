namespace Loopfolk.Game.Stage;

/// <summary>Which play operation the loop clock calls on the placed sounds at each period end.</summary>
public enum LoopVariant
{
    /// <summary>Ordinary themes: <see cref="SoundBase.PlaySoundLoop()"/>.</summary>
    Ordinary,

    /// <summary>First alternating kind: <see cref="SoundBase.PlaySoundLoop(int)"/>.</summary>
    JingleBell,

    /// <summary>Second alternating kind: <see cref="SoundBase.PlaySoundLoop_TentraGame(int)"/>.</summary>
    TentraGame,
}
