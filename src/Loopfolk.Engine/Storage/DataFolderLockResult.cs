namespace Loopfolk.Engine.Storage;

/// <summary>The outcome of taking a data folder's lock.</summary>
public enum DataFolderLockResult
{
    Acquired,

    /// <summary>Another running game holds the folder.</summary>
    Held,

    /// <summary>No lock file can be made in the folder.</summary>
    Unavailable,
}
