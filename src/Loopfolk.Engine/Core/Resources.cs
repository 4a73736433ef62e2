/*
 * Forwards lookups to the registry of whichever EngineContext is current at each call, caching
 * nothing itself.
 */
namespace Loopfolk.Engine.Core;

/// <summary>The current context's resource registry.</summary>
public static class Resources
{
    /// <summary>
    /// Gives null both for an unregistered path and for an asset that is not a T.
    /// </summary>
    public static T? Load<T>(string path) where T : class => EngineContext.Current.Resources.Load<T>(path);
    public static List<T> LoadAll<T>() where T : class => EngineContext.Current.Resources.LoadAll<T>();
}
