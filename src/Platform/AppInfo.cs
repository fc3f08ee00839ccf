namespace Platform;

/// <summary>
/// What the phone told the game about the installed application. The desktop build is neither an Android
/// device nor the editor; tests set the version to drive the save migration.
/// </summary>
public sealed class AppInfo
{
    public const string DefaultVersion = "1.0";
    public const string DefaultPackageId = "com.oxygenplanets.game";

    /// <summary>The application's version text as the store shows it ("1.2").</summary>
    public string Version { get; set; } = DefaultVersion;

    public string PackageId { get; set; } = DefaultPackageId;

    public bool IsAndroid { get; set; }

    public bool IsEditor { get; set; }
}
