using System.Globalization;
using Engine;
using Platform;

namespace Game;

// The save-version check, run once per game scene when the game launches.
public sealed partial class SaveManager
{
    private const float c_NoSavedVersion = -1f;
    private const double c_SameVersionTolerance = 0.1;

    /// <summary>
    /// Compares the saved version with the running one and stores the running one, unless it cannot be
    /// read or is the same. The version text is read as a number in the device's culture with "." turned
    /// into ",", so one device always reads and compares the same value.
    /// </summary>
    public void ManageVersions()
    {
        float saved = LoadFromCache(c_VersionSaveKey, c_NoSavedVersion, m_PlayerFileSettings);

        string versionText = PlatformServices.AppInfo.Version;
        if (!TryParseVersion(versionText, out float running))
        {
            Log.Error("[ManageVersions] Can't parse version number " + versionText + " as a float, can't migrate the save here.");
            return;
        }

        if (saved < 0f)
        {
            Log.Info("[ManageVersions] Fresh install detected, no migration needed here");
            CommonMigrate();
        }
        else if (Math.Abs((double)running - saved) < c_SameVersionTolerance)
        {
            Log.Info("[ManageVersions] Same version installed : " + FormatVersion(running));
            return;
        }
        else if (saved < running)
        {
            Log.Info("[ManageVersions] App version is behind the saved one, need migration here");
            CommonMigrate();
            MigrateSave(saved, running);
        }

        Log.Info("[ManageVersions] Write new app version in the save " + FormatVersion(running));
        SaveToPlayerCache(c_VersionSaveKey, running);
    }

    private bool TryParseVersion(string? text, out float version)
    {
        if (text == null)
        {
            version = 0f;
            return false;
        }
        return float.TryParse(text.Replace(".", ","), NumberStyles.Float | NumberStyles.AllowThousands, DeviceCulture, out version);
    }

    private string FormatVersion(float version) => version.ToString(DeviceCulture);

    // Migrations only report for now: no key has changed meaning between versions yet.
    private static void CommonMigrate() => Log.Info("[MigrateSave] Common migrate");

    private void MigrateSave(float _OldVersion, float _NewVersion) =>
        Log.Info("[MigrateSave] Migrate save from " + FormatVersion(_OldVersion) + " to " + FormatVersion(_NewVersion));
}
