using Loopfolk.Engine.Core;

namespace Loopfolk.Services;

/// <summary>The stand-ins that belong to one game: each lives on its engine context, made on first use.</summary>
internal static class ContextServices
{
    public static T GetOrAdd<T>(EngineContext context, Func<T> make) where T : class
    {
        if (context.GetService<T>() is { } found) return found;
        var made = make();
        context.SetService(made);
        return made;
    }
}
