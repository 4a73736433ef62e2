namespace Loopfolk.Engine.Storage;

/// <summary>
/// Fills a folder all at once: files are written into a hidden staging folder of this run's own beside
/// (or, when the folder exists, inside) the target, and only a complete set is moved into place by
/// <see cref="Commit"/>. Disposing without a commit removes the staging folder and any folder it had to
/// make above it, so a failed export leaves nothing behind.
/// </summary>
public sealed class OutputFolder : IDisposable
{
    private readonly string _target;
    private readonly List<string> _madeAbove = [];
    private bool _committed;

    private OutputFolder(string target)
    {
        _target = target;
        bool exists = PathProbe.KindOf(target) == PathKind.Directory;
        string parent = exists ? target : Path.GetDirectoryName(target)!;
        string name = exists ? ".loopfolk-export" : "." + Path.GetFileName(target);
        StagingPath = Path.ChangeExtension(AtomicFile.TempPathFor(Path.Combine(parent, name)), ".partial");
        try
        {
            MakeFoldersUpTo(parent);
            Directory.CreateDirectory(StagingPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The folder to write into; its content becomes the target's on <see cref="Commit"/>.</summary>
    public string StagingPath { get; }

    /// <summary>
    /// Starts filling <paramref name="folder"/>. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the staging folder cannot be made; then nothing is left.
    /// </summary>
    public static OutputFolder Begin(string folder)
    {
        string full = Path.GetFullPath(folder);
        if (PathProbe.KindOf(full) is PathKind.RegularFile or PathKind.Special) throw new IOException($"'{folder}' is a file, not a folder.");
        return new OutputFolder(full);
    }

    /// <summary>Moves the staged files into the target folder, replacing files of the same names.</summary>
    public void Commit()
    {
        if (_committed) throw new InvalidOperationException("The folder is already committed.");
        if (PathProbe.KindOf(_target) == PathKind.Missing) Directory.Move(StagingPath, _target); // one rename: all or nothing
        else
        {
            MoveInto(StagingPath, _target);
            Directory.Delete(StagingPath, recursive: true);
        }
        _committed = true;
    }

    public void Dispose()
    {
        if (_committed) return;
        try
        {
            if (Directory.Exists(StagingPath)) Directory.Delete(StagingPath, recursive: true);
            for (int i = _madeAbove.Count - 1; i >= 0; i--) Directory.Delete(_madeAbove[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the hidden staging folder or an empty folder can be left.
        }
    }

    private static void MoveInto(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from))
            File.Move(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true); // each file whole, old or new
        foreach (string folder in Directory.EnumerateDirectories(from))
        {
            string into = Path.Combine(to, Path.GetFileName(folder));
            if (PathProbe.KindOf(into) == PathKind.Missing) Directory.Move(folder, into);
            else MoveInto(folder, into);
        }
    }

    private void MakeFoldersUpTo(string folder)
    {
        var missing = new Stack<string>();
        for (string? f = folder; f is not null && PathProbe.KindOf(f) == PathKind.Missing; f = Path.GetDirectoryName(f)) missing.Push(f);
        while (missing.Count > 0)
        {
            string f = missing.Pop();
            Directory.CreateDirectory(f);
            _madeAbove.Add(f);
        }
    }
}
