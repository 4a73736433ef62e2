/*
 * Forwards each member to the EngineApplication of EngineContext.Current, looked up again on every
 * access, so this class keeps no state and a change of context shows at the next call.
 */
namespace Loopfolk.Engine.Core;

/// <summary>The current context's application state.</summary>
public static class Application
{
    private static EngineApplication Current => EngineContext.Current.Application;

    public static int targetFrameRate
    {
        get => Current.targetFrameRate;
        set => Current.targetFrameRate = value;
    }

    public static string persistentDataPath => Current.persistentDataPath;
    public static string identifier => Current.identifier;
    public static bool isFocused => Current.isFocused;
    public static bool isPaused => Current.isPaused;
    public static void Quit() => Current.Quit();
}
