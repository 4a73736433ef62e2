namespace Loopfolk.Engine.Core;

/// <summary>The liveness test for engine objects; a null reference counts as dead.</summary>
public static class ObjectExtensions
{
    /// <summary>True for an object that exists and whose destruction has not been requested.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && obj.Alive;
}
