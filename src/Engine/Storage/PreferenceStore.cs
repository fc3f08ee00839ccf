namespace Engine.Storage;

/// <summary>
/// A small key-value file of ints, floats and strings, held in memory and written by <see cref="Save"/>
/// with the same atomic write and backup as save files. A file that cannot be read is moved aside and
/// logged; its backup is used when readable, otherwise every key reads as its default.
/// A read with another type than the stored one gives the caller's default.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> m_Values;
    private readonly StoreFile m_StoreFile = new(StoredTypes.Int | StoredTypes.Float | StoredTypes.String);
    private string? m_LastSaveProblem;

    public PreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Dictionary<string, object>? loaded = null;
        try
        {
            loaded = m_StoreFile.Load(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Preferences are never worth failing the start-up for.
            Log.Error($"Storage: cannot read preferences '{FilePath}': {e.Message}");
        }
        m_Values = loaded ?? new Dictionary<string, object>(StringComparer.Ordinal);
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue, "an int");

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue, "a float");

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue, "text");

    private readonly HashSet<string> m_WrongTypeKeys = new(StringComparer.Ordinal);

    private T Get<T>(string key, T defaultValue, string wanted)
    {
        if (!m_Values.TryGetValue(key, out var value))
            return defaultValue;
        if (value is T typed)
            return typed;
        // The next write of the key replaces it: name it once, while it can still be found.
        if (m_WrongTypeKeys.Add(key))
            Log.Warning($"Storage: the preference '{key}' in '{FilePath}' is a {StoreFileFormat.TagOf(value)}, not {wanted}; it reads as its default.");
        return defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!StoreFileFormat.IsWritableText(value))
            throw new ArgumentException($"The text for '{key}' contains an unpaired surrogate.", nameof(value));
        Set(key, value);
    }

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    public void DeleteKey(string key) => m_Values.Remove(key);

    public void DeleteAll() => m_Values.Clear();

    /// <summary>
    /// Writes every preference to disk. An I/O failure is logged and returns false instead of throwing,
    /// so a full disk never stops the game; the values stay in memory for the next try.
    /// </summary>
    public bool Save()
    {
        try
        {
            m_StoreFile.Save(FilePath, m_Values);
            m_LastSaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per cause: the game saves preferences often, and the cause rarely goes away by itself.
            if (e.Message != m_LastSaveProblem)
                Log.Error($"Storage: cannot save preferences '{FilePath}': {e.Message}");
            m_LastSaveProblem = e.Message;
            return false;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!StoreFileFormat.IsWritableText(key))
            throw new ArgumentException("The key contains an unpaired surrogate.", nameof(key));
        m_Values[key] = value;
    }
}
