namespace Loopfolk.Engine.Core;

/// <summary>The log of the current engine context; every entry names its area.</summary>
public static class Log
{
    private static Logger Current => EngineContext.Current.Log;

    public static void Debug(string area, string message) => Current.Debug(area, message);
    public static void Info(string area, string message) => Current.Info(area, message);
    public static void Warning(string area, string message) => Current.Warning(area, message);
    public static void Error(string area, string message) => Current.Error(area, message);
}
