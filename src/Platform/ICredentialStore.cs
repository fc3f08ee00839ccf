namespace Platform;

/// <summary>Where the device keeps credentials (access tokens) apart from the plain preferences; never logged.</summary>
public interface ICredentialStore
{
    string? Get(string key);

    /// <summary>Stores the value; null or empty removes the key.</summary>
    void Set(string key, string? value);
}
