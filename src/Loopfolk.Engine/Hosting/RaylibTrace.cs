using Raylib_cs;

namespace Loopfolk.Engine.Hosting;

/// <summary>The level of raylib's own console lines, remembered so a quiet stretch can put it back.</summary>
internal static class RaylibTrace
{
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.Warning;

    public static void Set(TraceLogLevel level)
    {
        Level = level;
        Raylib.SetTraceLogLevel(level);
    }

    /// <summary>Runs <paramref name="action"/> with raylib's lines switched off.</summary>
    public static void Quietly(Action action)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            action();
        }
        finally
        {
            Raylib.SetTraceLogLevel(Level);
        }
    }
}
