namespace Engine.Storage;

/// <summary>Why a store file could not be written, in words a player can act on.</summary>
public enum SaveProblemKind
{
    /// <summary>A folder stands where the file should be.</summary>
    FolderInPlace,
    /// <summary>A file stands where the file's folder should be.</summary>
    FileInFolderPlace,
    /// <summary>The file itself is marked read-only.</summary>
    ReadOnlyFile,
    /// <summary>The folder (or the whole disk) cannot be written.</summary>
    ReadOnlyFolder,
    DiskFull,
    Other,
}

/// <summary>A store file that could not be written; the message names the file and the cause, nothing more.</summary>
public sealed class SaveWriteException : IOException
{
    public SaveWriteException(string filePath, SaveProblemKind kind, string cause, Exception? inner = null)
        : base($"cannot write '{filePath}': {cause}", inner)
    {
        FilePath = filePath;
        Kind = kind;
        Cause = cause;
    }

    public string FilePath { get; }
    public SaveProblemKind Kind { get; }
    public string Cause { get; }
}
