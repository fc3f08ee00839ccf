/*
 * Wraps the current world's preference store, reading flags and strings with a default and storing
 * each flag as the integer 1 or 0.
 */
using Engine;

namespace Jx;

/// <summary>Typed access to the device preferences; every write is saved at once.</summary>
public static class GameData
{
    private static Engine.Storage.PreferenceStore Prefs => World.Current.Preferences;

    /// <summary>
    /// A stored integer other than 1 reads as false, even when the default is true.
    /// </summary>
    public static bool GetBool(string name, bool defaultValue) => Prefs.GetInt(name, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string name, bool value)
    {
        Prefs.SetInt(name, value ? 1 : 0);
        Prefs.Save();
    }

    public static string GetString(string name, string defaultValue) => Prefs.GetString(name, defaultValue);

    public static void SetString(string name, string value)
    {
        Prefs.SetString(name, value ?? "");
        Prefs.Save();
    }
}
