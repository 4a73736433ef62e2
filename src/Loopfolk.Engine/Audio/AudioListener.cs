namespace Loopfolk.Engine.Audio;

/// <summary>The ear of the scene; its <see cref="volume"/> scales the whole mix.</summary>
public static class AudioListener
{
    /// <summary>Master volume of the current context's mix, 0 to 1.</summary>
    public static float volume
    {
        get => System.MasterVolume;
        set => System.MasterVolume = value;
    }

    private static AudioSystem System => AudioSystem.GetOrInstall(Core.EngineContext.Current);
}
