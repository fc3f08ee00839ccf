using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Safe reading and writing of one kind of store file.
/// A write goes to "name.tmp" in the same folder and is flushed to the device; the current "name" is copied
/// to "name.bak" (through "name.bak.tmp" and a rename), and then "name.tmp" is renamed over "name" and the
/// folder is flushed, so "name" is always a whole file and a power cut cannot lose the rename.
/// A reader only ever opens "name" and "name.bak", so a temporary file left by a crash is never taken for the
/// real one. An unreadable file is renamed to "name.corrupt-N" (first free N), never deleted.
/// Not thread-safe: the owning store serialises its calls.
/// </summary>
internal sealed class StoreFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>Far above any real save; a bigger file is not read into memory.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly StoredTypes m_Allowed;
    private readonly ArrayBufferWriter<byte> m_Buffer = new(16 * 1024);
    // Backups with a folder in their place that have been named in the log already: one line each, not one per write.
    private readonly HashSet<string> m_BlockedBackupsNamed = new(StringComparer.Ordinal);
    private readonly Utf8JsonWriter m_Writer;

    public StoreFile(StoredTypes allowed)
    {
        m_Allowed = allowed;
        m_Writer = new Utf8JsonWriter(m_Buffer);
    }

    public static string BackupPath(string fullPath) => fullPath + BackupSuffix;
    public static string TempPath(string fullPath) => fullPath + TempSuffix;
    private static string BackupTempPath(string fullPath) => fullPath + BackupSuffix + TempSuffix;

    /// <summary>Writes <paramref name="values"/> over the file. Failures throw <see cref="SaveWriteException"/>.</summary>
    public void Save(string fullPath, Dictionary<string, object> values, FileStamp stamp = default)
    {
        string temp = Prepare(fullPath, values, stamp);
        Commit(temp, fullPath);
    }

    /// <summary>
    /// First half of a write: checks the target and writes the flushed temporary file, whose path it returns.
    /// Nothing the readers look at has changed yet. Failures throw <see cref="SaveWriteException"/>.
    /// </summary>
    public string Prepare(string fullPath, Dictionary<string, object> values, FileStamp stamp)
    {
        CheckTarget(fullPath);
        // One reused buffer and writer: a save allocates nothing per key.
        m_Buffer.ResetWrittenCount();
        m_Writer.Reset(m_Buffer);
        StoreFileFormat.Write(m_Writer, values, stamp);
        m_Writer.Flush();

        string temp = TempPath(fullPath);
        try
        {
            WriteFlushed(temp, m_Buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteFile(temp);
            throw Classify(fullPath, e);
        }
        return temp;
    }

    /// <summary>Second half of a write: keeps the old file as the backup and renames the temporary file over it.</summary>
    public void Commit(string temp, string fullPath)
    {
        try
        {
            if (File.Exists(fullPath))
                KeepBackup(fullPath);
            File.Move(temp, fullPath, overwrite: true);
            FolderFlush.Flush(Path.GetDirectoryName(fullPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDeleteFile(temp);
            throw Classify(fullPath, e);
        }
    }

    /// <summary>Drops a prepared write that will not be committed.</summary>
    public static void Abandon(string temp) => TryDeleteFile(temp);

    private void KeepBackup(string fullPath)
    {
        string backup = BackupPath(fullPath);
        string backupTemp = BackupTempPath(fullPath);
        if (Directory.Exists(backup) || Directory.Exists(backupTemp))
        {
            // The folder may hold someone's files: leave it, and save without a backup rather than not at all.
            if (NoteBlockedBackup(Directory.Exists(backup) ? backup : backupTemp))
                Log.Warning($"Storage: a folder is in the place of the backup '{(Directory.Exists(backup) ? backup : backupTemp)}'; saving goes on without that backup.");
            return;
        }
        // A copy and a rename rather than moving "name" away: there is never a moment without "name".
        WriteFlushed(backupTemp, File.ReadAllBytes(fullPath));
        File.Move(backupTemp, backup, overwrite: true);
    }

    /// <summary>True the first time a backup path blocked by a folder is met, so it is named once.</summary>
    public bool NoteBlockedBackup(string path) => m_BlockedBackupsNamed.Add(path);

    private static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        // FileMode.Create truncates whatever a crashed write left behind.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Refuses, before anything is written, the cases the player can fix by hand.</summary>
    private static void CheckTarget(string fullPath)
    {
        var problem = Probe(fullPath, out bool folderMissing);
        if (problem != null)
            throw problem;
        if (!folderMissing)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Classify(fullPath, e);
        }
    }

    /// <summary>
    /// What would stop a write to <paramref name="fullPath"/> that the player can fix by hand, found without
    /// changing anything; null when nothing is in the way (a missing folder is made by the write).
    /// </summary>
    public static SaveWriteException? Probe(string fullPath, out bool folderMissing)
    {
        folderMissing = false;
        if (Directory.Exists(fullPath))
            return new SaveWriteException(fullPath, SaveProblemKind.FolderInPlace, "a folder is in the file's place");
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                    return new SaveWriteException(fullPath, SaveProblemKind.FileInFolderPlace, $"a file is in the place of the folder '{up}'");
                if (Directory.Exists(up))
                {
                    if (IsReadOnlyFolder(up))
                        return new SaveWriteException(fullPath, SaveProblemKind.ReadOnlyFolder, $"the folder '{up}' is read-only");
                    break;
                }
            }
            folderMissing = true;
            return null;
        }
        if (!string.IsNullOrEmpty(folder) && IsReadOnlyFolder(folder))
            return new SaveWriteException(fullPath, SaveProblemKind.ReadOnlyFolder, $"the folder '{folder}' is read-only");
        if (File.Exists(fullPath) && IsReadOnlyFile(fullPath))
            return new SaveWriteException(fullPath, SaveProblemKind.ReadOnlyFile, "the file is read-only");
        return null;
    }

    // The permission bits say what the owner meant even where the system would let us through (an administrator
    // account writes anywhere), so a file or folder marked read-only is left alone either way.
    private const UnixFileMode AnyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    private static bool IsReadOnlyFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
        return (File.GetUnixFileMode(path) & AnyWrite) == 0;
    }

    private static bool IsReadOnlyFolder(string path) =>
        !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & AnyWrite) == 0;

    private static SaveWriteException Classify(string fullPath, Exception e)
    {
        if (e is SaveWriteException known)
            return known;
        string folder = Path.GetDirectoryName(fullPath) ?? "";
        if (Directory.Exists(fullPath))
            return new SaveWriteException(fullPath, SaveProblemKind.FolderInPlace, "a folder is in the file's place", e);
        if (e is UnauthorizedAccessException)
        {
            return File.Exists(fullPath) && IsReadOnlyFile(fullPath)
                ? new SaveWriteException(fullPath, SaveProblemKind.ReadOnlyFile, "the file is read-only", e)
                : new SaveWriteException(fullPath, SaveProblemKind.ReadOnlyFolder, $"the folder '{folder}' is read-only", e);
        }
        string message = e.Message;
        if (message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return new SaveWriteException(fullPath, SaveProblemKind.ReadOnlyFolder, $"the folder '{folder}' is on a read-only disk", e);
        if (message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || message.Contains("not enough space", StringComparison.OrdinalIgnoreCase))
            return new SaveWriteException(fullPath, SaveProblemKind.DiskFull, "the disk is full", e);
        return new SaveWriteException(fullPath, SaveProblemKind.Other, message, e);
    }

    /// <summary>
    /// Reads one file as it is: missing, readable (with its stamp), unreadable (then moved aside and logged) or
    /// blocked (a folder in its place, or the system refused to read it; left alone).
    /// </summary>
    public StoreFileRead Read(string fullPath)
    {
        if (Directory.Exists(fullPath))
            return StoreFileRead.Blocked("a folder is in the file's place");
        if (!File.Exists(fullPath))
            return StoreFileRead.Missing;

        byte[]? bytes = null;
        string reason;
        try
        {
            long length = new FileInfo(fullPath).Length;
            if (length > MaxFileBytes)
                reason = string.Create(CultureInfo.InvariantCulture, $"the file is {length} bytes, far more than any save");
            else
            {
                bytes = File.ReadAllBytes(fullPath);
                reason = "";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return StoreFileRead.Blocked(e.Message);
        }

        if (bytes != null && StoreFileFormat.TryParse(bytes, m_Allowed, out var values, out var stamp, out reason))
            return StoreFileRead.Readable(values, stamp);

        try
        {
            string aside = MoveAside(fullPath);
            Log.Error($"Storage: cannot read '{fullPath}' ({reason}); moved it to '{aside}'.");
            return StoreFileRead.Unreadable(reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It cannot even be renamed: leave it where it is, and keep every writer away from it.
            Log.Error($"Storage: cannot read '{fullPath}' ({reason}) nor move it aside ({e.Message}); it is left alone.");
            return StoreFileRead.Blocked(reason);
        }
    }

    /// <summary>
    /// Reads the file at <paramref name="fullPath"/>; null when it is not on disk. A file that cannot be
    /// parsed is moved aside and logged; its backup is restored when readable, otherwise the result is
    /// empty. Either way the repaired contents are written back so the next read finds a good file.
    /// A file the system refuses to read throws <see cref="IOException"/>; parse errors never do.
    /// </summary>
    public Dictionary<string, object>? Load(string fullPath)
    {
        var read = Read(fullPath);
        switch (read.Status)
        {
            case StoreFileStatus.Missing:
                return null;
            case StoreFileStatus.Readable:
                return read.Values;
            case StoreFileStatus.Blocked:
                throw new IOException($"cannot read '{fullPath}': {read.Problem}");
        }

        var recovered = TryRestoreBackup(fullPath);
        if (recovered == null)
        {
            recovered = new Dictionary<string, object>(StringComparer.Ordinal);
            Log.Warning($"Storage: '{fullPath}' starts empty; there is no readable backup.");
        }

        try
        {
            Save(fullPath, recovered);
        }
        catch (SaveWriteException e)
        {
            // The memory copy is still good; the next save tries the disk again and reports to its caller.
            Log.Error($"Storage: cannot write the repaired '{fullPath}': {e.Cause}");
        }
        return recovered;
    }

    private Dictionary<string, object>? TryRestoreBackup(string fullPath)
    {
        var backup = Read(BackupPath(fullPath));
        if (backup.Status != StoreFileStatus.Readable)
            return null;
        Log.Warning($"Storage: restored '{fullPath}' from its backup '{BackupPath(fullPath)}'.");
        return backup.Values;
    }

    /// <summary>Renames a file to the first free "path" + <paramref name="suffix"/> + N and returns the new path.</summary>
    public static string MoveAside(string path, string suffix = CorruptSuffix)
    {
        for (int n = 1; ; n++)
        {
            string candidate = path + suffix + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
                continue;
            File.Move(path, candidate);
            FolderFlush.Flush(Path.GetDirectoryName(path));
            return candidate;
        }
    }

    public static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write truncates it.
        }
    }
}

internal enum StoreFileStatus { Missing, Readable, Unreadable, Blocked }

/// <summary>One file as a reader found it.</summary>
internal readonly record struct StoreFileRead(StoreFileStatus Status, Dictionary<string, object>? Values, FileStamp Stamp, string Problem)
{
    public static StoreFileRead Missing => new(StoreFileStatus.Missing, null, default, "");
    public static StoreFileRead Readable(Dictionary<string, object> values, FileStamp stamp) => new(StoreFileStatus.Readable, values, stamp, "");
    public static StoreFileRead Unreadable(string reason) => new(StoreFileStatus.Unreadable, null, default, reason);
    public static StoreFileRead Blocked(string problem) => new(StoreFileStatus.Blocked, null, default, problem);
}
