namespace Loopfolk.Game.Stage;

/// <summary>The kind of stage, which decides what its sounds play at each period end (<see cref="SoundBase.StartFor"/>).</summary>
public enum LoopVariant
{
    /// <summary>Ordinary themes: each sound plays its clips in turn, a self-timed one on its own timer (<see cref="SoundBase.PlaySoundLoop()"/>).</summary>
    Ordinary,

    /// <summary>First alternating kind: the state's clip (<see cref="SoundBase.PlaySoundLoop(int)"/>).</summary>
    JingleBell,

    /// <summary>Second alternating kind: the state's clip, a self-timed sound from its middle in state 1 (<see cref="SoundBase.PlaySoundLoop_TentraGame(int)"/>).</summary>
    TentraGame,
}
