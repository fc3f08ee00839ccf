using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform.Desktop;

/// <summary>
/// Where the desktop keeps credentials (access tokens) apart from the plain preferences: one file in the data
/// folder that only the user can read, never logged. Nothing here throws to the caller: a file that cannot be
/// read is named in one line and set aside before anything is written in its place.
/// </summary>
public sealed class CredentialStore : ICredentialStore
{
    /// <summary>Far above a few tokens; a bigger file is not read into memory.</summary>
    private const long MaxFileBytes = 64 * 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode AnyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    private readonly string m_Path;
    // One line per bad file, not one per call.
    private readonly HashSet<string> m_Named = new(StringComparer.Ordinal);

    public CredentialStore(string dataFolder) => m_Path = Path.Combine(dataFolder, "credentials.json");

    public string? Get(string key) => Read(out _).TryGetValue(key, out var v) ? v : null;

    public void Set(string key, string? value)
    {
        var all = Read(out bool writable);
        if (!writable)
            return;
        if (string.IsNullOrEmpty(value)) all.Remove(key);
        else all[key] = value;
        try
        {
            Write(all);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Name("cannot write '" + m_Path + "': " + e.Message);
        }
    }

    /// <summary>The stored credentials; <paramref name="writable"/> is false when a write would destroy something.</summary>
    private Dictionary<string, string> Read(out bool writable)
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        writable = false;
        if (Directory.Exists(m_Path))
        {
            Name("cannot use '" + m_Path + "': a folder is in the file's place; it is left alone");
            return empty;
        }
        if (!File.Exists(m_Path))
        {
            writable = true;
            return empty;
        }

        string? reason;
        byte[] bytes = [];
        try
        {
            long length = new FileInfo(m_Path).Length;
            reason = length > MaxFileBytes ? string.Create(CultureInfo.InvariantCulture, $"the file is {length} bytes, far more than a few tokens") : null;
            if (reason == null) bytes = File.ReadAllBytes(m_Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the system refused to read it (" + e.Message + ")";
        }

        if (reason == null && TryParse(bytes, out var values, out reason))
        {
            writable = !IsReadOnly(m_Path);
            if (!writable) Name("'" + m_Path + "' is read-only; new credentials are not stored");
            return values;
        }

        try
        {
            string aside = MoveAside();
            Name("cannot read '" + m_Path + "' (" + reason + "); moved it to '" + aside + "'");
            writable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Name("cannot read '" + m_Path + "' (" + reason + ") nor move it aside (" + e.Message + "); it is left alone");
        }
        return empty;
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, string> values, out string? reason)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        reason = null;
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reason = "the top level is not an object";
                return false;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    reason = "the entry '" + entry.Name + "' is not text";
                    return false;
                }
                values[entry.Name] = entry.Value.GetString()!;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            // Never the message itself: it may quote the file, and the file holds secrets.
            reason = bytes.Length == 0 ? "the file is empty" : "not readable JSON";
            return false;
        }
    }

    private string MoveAside()
    {
        for (int n = 1; ; n++)
        {
            string candidate = m_Path + ".corrupt-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            File.Move(m_Path, candidate);
            return candidate;
        }
    }

    private void Write(Dictionary<string, string> all)
    {
        string temp = m_Path + ".tmp";
        if (Directory.Exists(temp))
            throw new IOException("a folder is in the place of '" + temp + "'");
        // A leftover temporary file keeps whatever mode it had; only a new file gets the owner-only mode.
        if (File.Exists(temp)) File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, all);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, m_Path, overwrite: true);
    }

    private static bool IsReadOnly(string path) =>
        OperatingSystem.IsWindows()
            ? File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly)
            : (File.GetUnixFileMode(path) & AnyWrite) == 0;

    private void Name(string problem)
    {
        if (m_Named.Add(problem)) Log.Warning("[Credentials] " + problem);
    }
}
