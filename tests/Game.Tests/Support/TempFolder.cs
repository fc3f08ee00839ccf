namespace Game.Tests.Support;

/// <summary>A fresh data folder under the temp folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string label = "test-data")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), label + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Where the game looks for remote-variable overrides in this data folder.</summary>
    public string OverridesPath => System.IO.Path.Combine(Path, Platform.Desktop.RemoteVariablesService.OverridesFileName);

    public void WriteOverrides(string json) => File.WriteAllText(OverridesPath, json);

    public void Dispose()
    {
        // A test may leave files it made unreadable on purpose.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
