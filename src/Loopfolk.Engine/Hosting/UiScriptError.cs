namespace Loopfolk.Engine.Hosting;

/// <summary>A script line that cannot run: its number (from 1) and what is wrong with it.</summary>
public sealed class UiScriptError(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
