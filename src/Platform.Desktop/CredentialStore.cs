using System.Text.Json;

namespace Platform.Desktop;

/// <summary>
/// Where the desktop keeps credentials (access tokens) apart from the plain preferences: one file in the data
/// folder that only the user can read, never logged.
/// </summary>
public sealed class CredentialStore : ICredentialStore
{
    private readonly string m_Path;

    public CredentialStore(string dataFolder) => m_Path = Path.Combine(dataFolder, "credentials.json");

    public string? Get(string key) => Read().TryGetValue(key, out var v) ? v : null;

    public void Set(string key, string? value)
    {
        var all = Read();
        if (string.IsNullOrEmpty(value)) all.Remove(key);
        else all[key] = value;
        Write(all);
    }

    private Dictionary<string, string> Read()
    {
        try
        {
            if (!File.Exists(m_Path)) return new Dictionary<string, string>(StringComparer.Ordinal);
            return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(m_Path))
                   ?? new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private void Write(Dictionary<string, string> all)
    {
        string temp = m_Path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
            JsonSerializer.Serialize(stream, all);
        File.Move(temp, m_Path, overwrite: true);
    }
}
