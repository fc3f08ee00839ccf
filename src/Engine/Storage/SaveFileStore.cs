using System.Diagnostics.CodeAnalysis;

namespace Engine.Storage;

/// <summary>
/// Key-value save files with an in-memory copy per file. Paths are relative to <see cref="DataFolder"/>
/// ("Save/Player.svd"); folders are created on the first write. Values keep the exact type they were
/// written with: bool, int, float, double, string or DateTime (with its kind).
/// Disk writes are atomic and keep the previous file as "name.bak"; see <see cref="CacheFile"/> for what
/// happens to a file that cannot be read. Not thread-safe: call it from one thread.
/// </summary>
public sealed class SaveFileStore
{
    private readonly Dictionary<string, Dictionary<string, object>> m_Files = new(StringComparer.Ordinal);
    private readonly StoreFile m_StoreFile = new(StoredTypes.All);
    private readonly string m_FolderPrefix;
    private long m_Generation;

    public SaveFileStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        m_FolderPrefix = DataFolder + Path.DirectorySeparatorChar;
    }

    public string DataFolder { get; }

    /// <summary>The per-user data folder for an application (XDG data home on Linux).</summary>
    public static string DefaultDataFolder(string applicationName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify), applicationName);

    /// <summary>Where <paramref name="path"/> lives on disk. Throws for paths outside the data folder.</summary>
    public string PathOnDisk(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Path.IsPathRooted(path))
            throw new ArgumentException($"Save path '{path}' must be relative to the data folder.", nameof(path));
        string full = Path.GetFullPath(Path.Combine(DataFolder, path));
        if (!full.StartsWith(m_FolderPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"Save path '{path}' leaves the data folder.", nameof(path));
        return full;
    }

    /// <summary>
    /// Loads the disk file into memory, replacing any memory copy; with no disk file the memory copy
    /// stays as it is. A file that cannot be parsed does not throw: it is renamed to "name.corrupt-N",
    /// logged, and replaced by its backup when that is readable (the backup is also written back as the
    /// file), otherwise by an empty copy and an empty file. I/O errors while reading propagate.
    /// </summary>
    public void CacheFile(string path)
    {
        var loaded = m_StoreFile.Load(PathOnDisk(path));
        if (loaded != null)
            m_Files[path] = loaded;
    }

    /// <summary>Sets a value in the memory copy, creating an empty copy first when there is none.</summary>
    /// <exception cref="ArgumentException">The value is null or not one of the saved types.</exception>
    public void Write(string path, string key, object value)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var kind = StoreFileFormat.KindOf(value);
        if (kind == StoredTypes.None)
            throw new ArgumentException(
                $"Cannot save a {value.GetType().FullName} under '{key}': use bool, int, float, double, string or DateTime.",
                nameof(value));
        if (!StoreFileFormat.IsWritableText(key))
            throw new ArgumentException("The key contains an unpaired surrogate.", nameof(key));
        if (StoreFileFormat.IsReservedKey(key))
            throw new ArgumentException($"'{key}' is kept for the store's own use.", nameof(key));
        if (kind == StoredTypes.String && !StoreFileFormat.IsWritableText((string)value))
            throw new ArgumentException($"The text saved under '{key}' contains an unpaired surrogate.", nameof(value));

        if (!m_Files.TryGetValue(path, out var values))
        {
            values = new Dictionary<string, object>(StringComparer.Ordinal);
            m_Files.Add(path, values);
        }
        values[key] = value;
    }

    public bool HasKey(string path, string key) =>
        m_Files.TryGetValue(path, out var values) && values.ContainsKey(key);

    /// <summary>The value with the type it was written with; false for a missing memory copy or key.</summary>
    public bool TryRead(string path, string key, [NotNullWhen(true)] out object? value)
    {
        value = null;
        return m_Files.TryGetValue(path, out var values) && values.TryGetValue(key, out value);
    }

    /// <summary>The keys of the memory copy; empty when there is none.</summary>
    public IReadOnlyCollection<string> Keys(string path) =>
        m_Files.TryGetValue(path, out var values) ? values.Keys : Array.Empty<string>();

    public bool HasMemoryCopy(string path) => m_Files.ContainsKey(path);

    public void DeleteMemoryCopy(string path) => m_Files.Remove(path);

    public bool ExistsOnDisk(string path) => File.Exists(PathOnDisk(path));

    /// <summary>
    /// Deletes the disk file with its backup and any temporary file; the memory copy is untouched.
    /// Files moved aside as unreadable are kept.
    /// </summary>
    public void DeleteOnDisk(string path)
    {
        string full = PathOnDisk(path);
        File.Delete(StoreFile.BackupPath(full));
        File.Delete(StoreFile.TempPath(full));
        File.Delete(full);
    }

    /// <summary>
    /// What stops the pair from being written: found by <see cref="CachePair"/> or by the last pair write-out;
    /// null once one succeeds (or while nothing is in the way).
    /// </summary>
    public SaveWriteException? LastWriteProblem { get; private set; }

    /// <summary>
    /// Loads a lead file and its partner as written by one <see cref="WritePairToDisk"/>; see <see cref="SavePair"/>.
    /// Files the system refuses to read are left alone and named in the result.
    /// </summary>
    public PairLoadResult CachePair(string lead, string partner)
    {
        var result = SavePair.Load(m_StoreFile, PathOnDisk(lead), PathOnDisk(partner));
        m_Generation = Math.Max(m_Generation, result.HighestGeneration);
        if (result.Lead != null)
            m_Files[lead] = result.Lead;
        if (result.Partner != null)
            m_Files[partner] = result.Partner;
        // What will stop the next write-out is known now: say so from the start, not only after the first try.
        LastWriteProblem = StoreFile.Probe(PathOnDisk(lead), out _) ?? StoreFile.Probe(PathOnDisk(partner), out _);
        return new PairLoadResult(result.LeadProblem, result.PartnerProblem);
    }

    /// <summary>
    /// Writes the lead file and its partner as one generation: a crash at any moment leaves a pair that
    /// <see cref="CachePair"/> reads back whole, either this one or the one before. A partner without a memory copy
    /// is deleted on disk once the lead is written. With <paramref name="writeLead"/> false nothing is written (the
    /// partner alone would not match its lead); with <paramref name="writePartner"/> false the partner is left alone
    /// on disk and the lead no longer counts on it. Throws <see cref="SaveWriteException"/> for the first file that
    /// could not be written, after writing what could be.
    /// </summary>
    public void WritePairToDisk(string lead, string partner, bool writeLead = true, bool writePartner = true)
    {
        if (!writeLead)
            return;
        try
        {
            // Loads refuse numbers near the limit, so this never wraps; if it ever did, failing beats pairing wrongly.
            m_Generation = checked(m_Generation + 1);
            var leadValues = m_Files.TryGetValue(lead, out var l) ? l : new Dictionary<string, object>(StringComparer.Ordinal);
            Dictionary<string, object>? partnerValues = writePartner && m_Files.TryGetValue(partner, out var p) ? p : null;
            SavePair.Write(m_StoreFile, m_Generation, PathOnDisk(lead), leadValues, PathOnDisk(partner), partnerValues, writePartner);
            LastWriteProblem = null;
        }
        catch (SaveWriteException e)
        {
            LastWriteProblem = e;
            throw;
        }
    }

    /// <summary>
    /// Writes the memory copy over the disk file, keeping the old one as "name.bak". Without a memory
    /// copy nothing is written, so a file that was never cached is not replaced by an empty one.
    /// I/O errors propagate; the old disk file is then still intact.
    /// </summary>
    public void WriteToDisk(string path)
    {
        string full = PathOnDisk(path);
        if (m_Files.TryGetValue(path, out var values))
            m_StoreFile.Save(full, values);
    }
}
