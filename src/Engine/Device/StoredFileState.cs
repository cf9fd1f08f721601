namespace Mirovan.Engine.Device;

/// <summary>What <see cref="StoredFiles.Read(string, long)"/> found at a stored file's name.</summary>
public enum StoredFileState
{
    /// <summary>Nothing is there: no such file, a folder on the way missing, or a link inside the folder to nothing.</summary>
    Absent,

    /// <summary>A regular file inside the folder, read whole.</summary>
    Read,

    /// <summary>Certainly not a file this system wrote (past its cap, no regular file, a link out of the folder or in a loop): it was moved aside unread.</summary>
    SetAside,

    /// <summary>It cannot be read now (permission denied, an I/O error, ...): it is left as it is and the launch halts.</summary>
    CannotReadNow,
}
