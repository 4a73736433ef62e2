namespace Loopfolk.Engine.Storage;

/// <summary>What a path names once symbolic links are followed.</summary>
public enum PathKind
{
    /// <summary>Nothing, or a symbolic link that leads nowhere.</summary>
    Missing,
    RegularFile,
    Directory,

    /// <summary>A device, a named pipe or a socket: something that is written into, never replaced.</summary>
    Special,
}
