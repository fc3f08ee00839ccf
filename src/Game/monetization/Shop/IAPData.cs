using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A shop pack: its texts, the rewarded video that unlocks it, how many videos it takes and what it gives. The
/// watch counter lives in the device preferences under <see cref="m_saveStr"/>, so packs sharing a key share it.
/// </summary>
public abstract class IAPData : DataAsset
{
    public const string startpacketGetedStr = "startpacketGeted";
    public const string StarterPack1Str = "StarterPack1";
    public const string StarterPack2Str = "StarterPack2";

    [Serialized] public string m_IAPNameForTracker = "";
    [Serialized] public string m_Title = "";
    [Serialized] public string m_Description = "";
    [Serialized] public string m_BundleID = "";
    [Serialized] public string m_adName = "";
    [Serialized] public string m_saveStr = "";
    [Serialized] public string m_TJStr = "";
    [Serialized] public int m_watchRVTimes = 1;
    [Serialized] public List<ShopReward> m_Rewards = new();
    [Serialized] public bool m_HasPromo;
    [Serialized] public int m_Percent;

    protected static SaveManager? Save => SaveManager.Instance;

    public abstract void OnIAPTaken(string _BundleID);

    public abstract bool IsIAPTaken();

    public virtual void GiveRewards()
    {
        foreach (var reward in m_Rewards)
            if (reward != null && reward.CanBeGiven()) reward.GiveReward();
    }

    public virtual bool DisableUIAfterBought() => false;

    public virtual bool CanReward() => GetWatched() >= m_watchRVTimes;

    public virtual void WatchedSucc() => SetPreference(m_saveStr, GetWatched() + 1);

    public virtual void ResetWatched()
    {
        SetPreference(m_saveStr, 0);
        if (IsStarterKey()) SetPreference(startpacketGetedStr, 1);
    }

    public virtual string GetCurWatchedStr() =>
        GetWatched().ToString(CultureInfo.InvariantCulture) + "/" + m_watchRVTimes.ToString(CultureInfo.InvariantCulture);

    public virtual bool CanRefreshView() => IsStarterKey();

    /// <summary>Videos watched towards this pack; 0 for a pack without a counter key.</summary>
    public int GetWatched() => string.IsNullOrEmpty(m_saveStr) ? 0 : World.Current.Preferences.GetInt(m_saveStr, 0);

    /// <summary>Whether granting the pack raises the planet's machine capacity, so machines re-read it.</summary>
    public bool GivesMachineCapacity() => m_Rewards.Exists(static r => r is ShopReward_MachineCapacity);

    public static bool IsStarterPackTaken() => World.Current.Preferences.GetInt(startpacketGetedStr, 0) != 0;

    private bool IsStarterKey() => m_saveStr == StarterPack1Str || m_saveStr == StarterPack2Str;

    // A counter without a key cannot count; every change is written at once so a quit keeps it.
    private static void SetPreference(string key, int value)
    {
        if (string.IsNullOrEmpty(key)) return;
        var preferences = World.Current.Preferences;
        preferences.SetInt(key, value);
        preferences.Save();
    }
}
