using System.Buffers;
using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Safe reading and writing of one kind of store file.
/// Writes go to "name.tmp" in the same folder, are flushed to the device, and then replace "name";
/// the file they replace is kept as "name.bak". A reader only ever opens "name" (and "name.bak" when
/// "name" is bad), so a temporary file left by a crash is never taken for the real one.
/// An unreadable file is renamed to "name.corrupt-N" (first free N), never deleted.
/// Not thread-safe: the owning store serialises its calls.
/// </summary>
internal sealed class StoreFile
{
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptSuffix = ".corrupt-";

    private readonly StoredTypes m_Allowed;
    private readonly ArrayBufferWriter<byte> m_Buffer = new(16 * 1024);
    private readonly Utf8JsonWriter m_Writer;

    public StoreFile(StoredTypes allowed)
    {
        m_Allowed = allowed;
        m_Writer = new Utf8JsonWriter(m_Buffer);
    }

    public static string BackupPath(string fullPath) => fullPath + BackupSuffix;
    public static string TempPath(string fullPath) => fullPath + TempSuffix;

    /// <summary>Writes <paramref name="values"/> over the file at <paramref name="fullPath"/>. I/O errors propagate.</summary>
    public void Save(string fullPath, Dictionary<string, object> values)
    {
        // One reused buffer and writer: a save allocates nothing per key.
        m_Buffer.ResetWrittenCount();
        m_Writer.Reset(m_Buffer);
        StoreFileFormat.Write(m_Writer, values);
        m_Writer.Flush();
        WriteAtomically(fullPath, m_Buffer.WrittenSpan);
    }

    private static void WriteAtomically(string fullPath, ReadOnlySpan<byte> bytes)
    {
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        string temp = TempPath(fullPath);
        try
        {
            // FileMode.Create truncates whatever a crashed write left behind.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // File.Replace keeps the old file as the backup without a moment where "name" is missing.
            if (File.Exists(fullPath))
                File.Replace(temp, fullPath, BackupPath(fullPath), ignoreMetadataErrors: true);
            else
                File.Move(temp, fullPath);
        }
        catch
        {
            TryDeleteFile(temp);
            throw;
        }
    }

    /// <summary>
    /// Reads the file at <paramref name="fullPath"/>; null when it is not on disk. A file that cannot be
    /// parsed is moved aside and logged; its backup is restored when readable, otherwise the result is
    /// empty. Either way the repaired contents are written back so the next read finds a good file.
    /// I/O errors while reading or moving aside propagate; parse errors never do.
    /// </summary>
    public Dictionary<string, object>? Load(string fullPath)
    {
        if (!File.Exists(fullPath))
            return null;

        if (StoreFileFormat.TryParse(File.ReadAllBytes(fullPath), m_Allowed, out var values, out string reason))
            return values;

        string aside = MoveAside(fullPath);
        Log.Error($"Storage: cannot read '{fullPath}' ({reason}); moved it to '{aside}'.");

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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The memory copy is still good; the next save tries the disk again and reports to its caller.
            Log.Error($"Storage: cannot write the repaired '{fullPath}': {e.Message}");
        }
        return recovered;
    }

    private Dictionary<string, object>? TryRestoreBackup(string fullPath)
    {
        string backup = BackupPath(fullPath);
        if (!File.Exists(backup))
            return null;

        if (StoreFileFormat.TryParse(File.ReadAllBytes(backup), m_Allowed, out var values, out string reason))
        {
            Log.Warning($"Storage: restored '{fullPath}' from its backup '{backup}'.");
            return values;
        }

        string aside = MoveAside(backup);
        Log.Error($"Storage: cannot read '{backup}' ({reason}); moved it to '{aside}'.");
        return null;
    }

    private static string MoveAside(string path)
    {
        for (int n = 1; ; n++)
        {
            string candidate = path + CorruptSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate))
                continue;
            File.Move(path, candidate);
            return candidate;
        }
    }

    private static void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write truncates it.
        }
    }
}
