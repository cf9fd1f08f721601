namespace Mirovan.Engine.Device;

/// <summary>
/// The save side of a <see cref="GenerationalFile"/>: whether there are changes to write, whether the
/// current file may be kept as the previous generation, and whether a deletion asks for the previous
/// generation to be dropped. A write replaces the file atomically; the file it replaces stays as the
/// previous generation only when it read at load (or was written since) and nothing was deleted since
/// the last write, so a removed value stays in no file. A failed write is logged and stays pending; while the
/// stored files' policy holds the file (a launch that halts on a file it cannot read), nothing is written.
/// The owner serialises calls under its own lock.
/// </summary>
internal sealed class GenerationalSaveState
{
    private readonly string _path;
    private readonly string _what;
    private readonly string _pendingNote;
    private readonly bool _ownerOnly;
    private readonly DeviceLog _log;
    private readonly StoredFiles _files;
    private bool _currentReadable;
    private bool _forgetPrevious;

    /// <param name="path">The file written.</param>
    /// <param name="what">The owner's name in log lines ("Preferences").</param>
    /// <param name="pendingNote">What a failed write's log line says stays pending ("the changes stay pending").</param>
    /// <param name="ownerOnly">Whether the file is readable and writable by its owner only.</param>
    /// <param name="log">Where a failed write is logged.</param>
    /// <param name="files">The policy that may hold the file's writes.</param>
    public GenerationalSaveState(string path, string what, string pendingNote, bool ownerOnly, DeviceLog log, StoredFiles files)
    {
        _files = files;
        _path = path;
        _what = what;
        _pendingNote = pendingNote;
        _ownerOnly = ownerOnly;
        _log = log;
    }

    /// <summary>The previous generation of the file.</summary>
    public string PreviousPath => _path + GenerationalFile.PreviousSuffix;

    /// <summary>True while there are changes that <see cref="Write"/> has not written yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True while a value was removed since the last write, so that the next write drops the previous generation.</summary>
    public bool DropsPrevious => _forgetPrevious;

    /// <summary>Takes what the load found: a current file that read may become the previous generation.</summary>
    public void Loaded(GenerationalFile.Outcome outcome) => _currentReadable = outcome.CurrentReadable;

    /// <summary>A value was set.</summary>
    public void Changed() => IsDirty = true;

    /// <summary>A value was removed: the next write drops the previous generation too.</summary>
    public void Deleted()
    {
        IsDirty = true;
        _forgetPrevious = true;
    }

    /// <summary>Writes <paramref name="serialise"/>'s bytes when something changed; false when the write failed or is held.</summary>
    public bool Write(Func<byte[]> serialise)
    {
        if (!IsDirty)
        {
            return true;
        }

        if (!_files.MayWrite(_path))
        {
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            bool keepPrevious = _currentReadable && !_forgetPrevious;
            _files.Write(_path, serialise(), _ownerOnly, keepPrevious ? PreviousPath : null);
            if (_forgetPrevious)
            {
                _files.Delete(PreviousPath);
            }

            IsDirty = false;
            _currentReadable = true;
            _forgetPrevious = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{_what}: writing {_path} failed, {_pendingNote}: {e.Message}");
            return false;
        }
    }
}
