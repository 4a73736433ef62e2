/*
 * Forwards each read to the screen of whichever engine context is current at that moment.
 */
namespace Loopfolk.Engine.Core;

/// <summary>The current context's screen.</summary>
public static class Screen
{
    public static int width => EngineContext.Current.Screen.width;
    public static int height => EngineContext.Current.Screen.height;
    public static float dpi => EngineContext.Current.Screen.dpi;
}
