using System.Globalization;
using Engine;

namespace Game;

// The player file's keys: progress that lasts from planet to planet.
public sealed partial class SaveManager
{
    private const string c_BoughtSuffix = "_Bought";
    private const string c_SubscriptionPrefix = "Sub_";
    private const string c_PackDateTimeDefault = "-1";

    // ---------- game flow ----------

    public bool IsGameplayStarted() => LoadFromCache(c_GameplayStartedSaveKey, false, m_PlayerFileSettings);

    /// <summary>Marks the first session as started and writes both files at once.</summary>
    public void SetGameplayStarted()
    {
        SaveToPlayerCache(c_GameplayStartedSaveKey, true);
        StoreCachedFiles();
    }

    public float GetGameplayDuration() => LoadFromCache(c_GameplayDurationSaveKey, 0f, m_PlayerFileSettings);

    public void SetGameplayDuration(float _Duration) => SaveToPlayerCache(c_GameplayDurationSaveKey, _Duration);

    public bool IsTutoDone() => LoadFromCache(c_TutoDoneSaveKey, false, m_PlayerFileSettings);

    public void SetTutoDone() => SaveToPlayerCache(c_TutoDoneSaveKey, true);

    public bool IsFSAlreadyDisplayed() => LoadFromCache(c_FSAlreadyDisplayedSaveKey, false, m_PlayerFileSettings);

    public void SetFSAlreadyDisplayed() => SaveToPlayerCache(c_FSAlreadyDisplayedSaveKey, true);

    public int GetFSDisplayedCount() => LoadFromCache(c_FSDisplayedCountSaveKey, 0, m_PlayerFileSettings);

    public void SetFSDisplayedCount(int _FSCount) => SaveToPlayerCache(c_FSDisplayedCountSaveKey, _FSCount);

    public bool HasRatingPopupAlreadyBeenSeen() => LoadFromCache(c_RatingPopupKey, false, m_PlayerFileSettings);

    public void SetRatingPopupAlreadySeen() => SaveToPlayerCache(c_RatingPopupKey, true);

    /// <summary>
    /// The highest planet number kept. Far beyond any real play; a bigger saved number comes from a damaged or
    /// edited file, and counting on from it would overflow.
    /// </summary>
    public const int c_MaxLevel = 9999;

    /// <summary>The saved planet number, from 1 to <see cref="c_MaxLevel"/>; a number outside is named once and clamped.</summary>
    public int GetLevel()
    {
        int level = LoadFromCache(c_LevelSaveKey, 1, m_PlayerFileSettings);
        if (level is >= 1 and <= c_MaxLevel) return level;
        int clamped = level < 1 ? 1 : c_MaxLevel;
        if (m_WrongTypeKeys.Add(c_LevelSaveKey))
            Log.Warning("[SaveManager] The saved '" + c_LevelSaveKey + "' is " + level.ToString(CultureInfo.InvariantCulture)
                + ", outside 1 to " + c_MaxLevel.ToString(CultureInfo.InvariantCulture) + "; planet " + clamped.ToString(CultureInfo.InvariantCulture) + " is played");
        return clamped;
    }

    public string GetLevelName() => LoadFromCache(c_LevelNameSaveKey, "", m_PlayerFileSettings);

    public void SetLevelName(string _LevelName) => SaveToPlayerCache(c_LevelNameSaveKey, _LevelName);

    public bool GetHasTouchedPanCam() => LoadFromCache(c_UsedPanCamKey, false, m_PlayerFileSettings);

    public void SetHasTouchedPanCam(bool _HasTouchedPanCam) => SaveToPlayerCache(c_UsedPanCamKey, _HasTouchedPanCam);

    // ---------- settings ----------

    public bool IsVibrationEnabled() => LoadFromCache(c_VibrationKey, true, m_PlayerFileSettings);

    public void SetVibrationEnabled(bool _Enabled) => SaveToPlayerCache(c_VibrationKey, _Enabled);

    public bool IsSoundEnabled() => LoadFromCache(c_SoundSaveKey, true, m_PlayerFileSettings);

    public void SetSoundEnabled(bool _Enabled)
    {
        SaveToPlayerCache(c_SoundSaveKey, _Enabled);
        onSoundToggled?.Invoke(_Enabled);
    }

    // ---------- moments ----------

    /// <summary>The last time the game went to the background or quit; now when it never did.</summary>
    public DateTime GetLastDateTime() => LoadDateTimeText(c_LastDateTimeKey, UtcMoments.Now(World.Clock));

    public void SetLastDateTime(DateTime _DateTime) => SaveDateTimeText(c_LastDateTimeKey, _DateTime);

    public DateTime GetDailyRewardDateTime() => LoadPastMoment(DailyRewardDateTimeKey, DateTime.MinValue);

    public void SetDailyRewardDateTime(DateTime _DateTime) => SaveDateTimeText(DailyRewardDateTimeKey, _DateTime);

    public DateTime GetLastPopUpDateTime(string _Name) => LoadPastMoment(LastPopUpDateTimeKey(_Name), DateTime.MinValue);

    public void SetLastPopUpDateTime(DateTime _DateTime, string _Name) => SaveDateTimeText(LastPopUpDateTimeKey(_Name), _DateTime);

    /// <summary>The raw text saved for a pack's moment; "-1" when there is none. The caller parses it.</summary>
    public string GetPackDateTime(string _Name) =>
        LoadFromCache(c_LastDateTimeKey + _Name, c_PackDateTimeDefault, m_PlayerFileSettings);

    private const string DailyRewardDateTimeKey = c_DailyRewardSaveKey + "_" + c_LastDateTimeKey;

    private static string LastPopUpDateTimeKey(string name) => c_LastPopUpDateTimeKey + "_" + name;

    /// <summary>
    /// Moments are kept as culture-free round-trip text, so a file still reads after the device's language
    /// changes. Files written before that hold the device culture's general form, which is still accepted.
    /// </summary>
    private void SaveDateTimeText(string key, DateTime value) =>
        SaveToPlayerCache(key, value.ToString("O", CultureInfo.InvariantCulture));

    /// <summary>
    /// A moment the game waits from (a claim, a display). One ahead of the clock (saved while the clock ran
    /// ahead, or edited) would lock its offer until the clock caught up, years perhaps: it is named once and
    /// saved as now, so the wait starts again from the right clock.
    /// </summary>
    private DateTime LoadPastMoment(string key, DateTime fallback)
    {
        var saved = LoadDateTimeText(key, fallback);
        var now = LocalNow;
        if (saved <= now) return saved;
        Log.Warning("[SaveManager] The saved '" + key + "' (" + saved.ToString("O", CultureInfo.InvariantCulture)
            + ") is ahead of the clock; it counts from now");
        SaveDateTimeText(key, now);
        return now;
    }

    private DateTime LoadDateTimeText(string key, DateTime fallback)
    {
        string? text = LoadFromCache<string?>(key, null, m_PlayerFileSettings);
        if (text == null)
            return fallback;
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var roundTrip))
            return roundTrip;
        if (DateTime.TryParse(text, DeviceCulture, DateTimeStyles.None, out var older))
            return older;
        return fallback;
    }

    // ---------- currencies ----------

    /// <summary>Soft and hard currencies live in the player file, every other currency in the level file.</summary>
    public int GetCurrency(string _SaveKey, bool _SoftCurrency, bool _HardCurrency)
    {
        if (_SoftCurrency)
            return LoadFromCache(_SaveKey, m_DefaultSCValue, m_PlayerFileSettings);
        if (_HardCurrency)
            return LoadFromCache(_SaveKey, m_DefaultHCValue, m_PlayerFileSettings);
        return LoadFromCache(_SaveKey, 0, m_LevelFileSettings);
    }

    /// <summary>
    /// While the level is ending the level file already belongs to the next planet, so level-currency
    /// amounts (the bag emptying at the ship) are dropped; money and hard currency still land, so the
    /// ship sale is kept.
    /// </summary>
    public void SetCurrency(string _SaveKey, int _Currency, bool _SoftCurrency, bool _HardCurrency)
    {
        if (_SoftCurrency || _HardCurrency)
            SaveToPlayerCache(_SaveKey, _Currency);
        else if (!m_IsLevelEnding)
            SaveToLevelCache(_SaveKey, _Currency);
    }

    public void ClearCurrency(string _SaveKey, bool _SoftCurrency, bool _HardCurrency) =>
        SetCurrency(_SaveKey, 0, _SoftCurrency, _HardCurrency);

    // ---------- upgrades ----------

    public int GetUpgradeLevel(string _SaveKey) => LoadFromCache(_SaveKey, 0, m_PlayerFileSettings);

    public void SetUpgradeLevel(string _SaveKey, int _Level) => SaveToPlayerCache(_SaveKey, _Level);

    public int GetUpgradeBonusLevel(string _SaveKey) => LoadFromCache(_SaveKey + c_BonusLevelSaveKey, 0, m_PlayerFileSettings);

    public void SetUpgradeBonusLevel(string _SaveKey, int _BonusLevelCount) =>
        SaveToPlayerCache(_SaveKey + c_BonusLevelSaveKey, _BonusLevelCount);

    // ---------- shop and pop-ups ----------

    public int GetIAPPromptCount(string _IAPPromptKey) =>
        LoadFromCache(c_IAPPromptCountSaveKey + "_" + _IAPPromptKey, 0, m_PlayerFileSettings);

    public void SetIAPPromptCount(string _IAPPromptKey, int _Count) =>
        SaveToPlayerCache(c_IAPPromptCountSaveKey + "_" + _IAPPromptKey, _Count);

    public bool PackHasBeenBought(string _Name) =>
        LoadFromCache(c_IAPSaveKey + "_" + _Name + c_BoughtSuffix, false, m_PlayerFileSettings);

    public void BoughtAPack(string _Name) => SaveToPlayerCache(c_IAPSaveKey + "_" + _Name + c_BoughtSuffix, true);

    public bool SubscriptionHasBeenBought(string _Name) =>
        LoadFromCache(c_IAPSaveKey + "_" + c_SubscriptionPrefix + _Name, false, m_PlayerFileSettings);

    public void SetSubscriptionBoughtState(string _Name, bool _State) =>
        SaveToPlayerCache(c_IAPSaveKey + "_" + c_SubscriptionPrefix + _Name, _State);

    public int GetDailyRewardIndex() => LoadFromCache(c_DailyRewardSaveKey, 0, m_PlayerFileSettings);

    public void SetDailyRewardIndex(int _Index) => SaveToPlayerCache(c_DailyRewardSaveKey, _Index);

    public int GetNbPopUpDisplayedNb(string _Name) =>
        LoadFromCache(c_NbPopUpDisplayedSaveKey + "_" + _Name, 0, m_PlayerFileSettings);

    public void IncreaseNbPopUpDisplayedNb(string _Name) =>
        SaveToPlayerCache(c_NbPopUpDisplayedSaveKey + "_" + _Name, GetNbPopUpDisplayedNb(_Name) + 1);

    public void ResetNbPopUpDisplayedNb(string _Name) => SaveToPlayerCache(c_NbPopUpDisplayedSaveKey + "_" + _Name, 0);

    public int GetRVBagUpgradeTaken() => LoadFromCache(c_RVBagUpgradeTakenSaveKey, 0, m_PlayerFileSettings);

    public void AddRVBagUpgradeTaken() => SaveToPlayerCache(c_RVBagUpgradeTakenSaveKey, GetRVBagUpgradeTaken() + 1);

    // ---------- permanent bonuses ----------

    public float GetChestMultiplier() => LoadFromCache(c_ChestMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetChestMultiplier(float _Multiplier) => SaveToPlayerCache(c_ChestMultiplierSaveKey, _Multiplier);

    public float GetAsteroidFrequencyMultiplier() => LoadFromCache(c_AsteroidFrequencyMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetAsteroidFrequencyMultiplier(float _Multiplier) => SaveToPlayerCache(c_AsteroidFrequencyMultiplierSaveKey, _Multiplier);

    public float GetResourceRespawnTimeMultiplier() => LoadFromCache(c_ResourceRespawnTimeMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetResourceRespawnTimeMultiplier(float _Multiplier) => SaveToPlayerCache(c_ResourceRespawnTimeMultiplierSaveKey, _Multiplier);

    public float GetEnemyRespawnTimeMultiplier() => LoadFromCache(c_EnemyRespawnTimeMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetEnemyRespawnTimeMultiplier(float _Multiplier) => SaveToPlayerCache(c_EnemyRespawnTimeMultiplierSaveKey, _Multiplier);

    public float GetEnemyLifeMultiplier() => LoadFromCache(c_EnemyLifeMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetEnemyLifeMultiplier(float _Multiplier) => SaveToPlayerCache(c_EnemyLifeMultiplierSaveKey, _Multiplier);

    public int GetEnemyRewardOffset() => LoadFromCache(c_EnemyRewardOffsetSaveKey, 0, m_PlayerFileSettings);

    public void SetEnemyRewardOffset(int _Offset) => SaveToPlayerCache(c_EnemyRewardOffsetSaveKey, _Offset);

    public float GetUpgradeCostMultiplier() => LoadFromCache(c_UpgradeCostMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetUpgradeCostMultiplier(float _Multiplier) => SaveToPlayerCache(c_UpgradeCostMultiplierSaveKey, _Multiplier);

    public float GetExtractorFrequencyMultiplier() => LoadFromCache(c_ExtractorFrequencyMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetExtractorFrequencyMultiplier(float _Multiplier) => SaveToPlayerCache(c_ExtractorFrequencyMultiplierSaveKey, _Multiplier);

    public int GetExtractorCapacityOffset() => LoadFromCache(c_ExtractorCapacityOffsetSaveKey, 0, m_PlayerFileSettings);

    public void SetExtractorCapacityOffset(int _Offset) => SaveToPlayerCache(c_ExtractorCapacityOffsetSaveKey, _Offset);

    public int GetConverterCapacityOffset() => LoadFromCache(c_ConverterCapacityOffsetSaveKey, 0, m_PlayerFileSettings);

    public void SetConverterCapacityOffset(int _Offset) => SaveToPlayerCache(c_ConverterCapacityOffsetSaveKey, _Offset);

    public float GetConverterSpeedMultiplier() => LoadFromCache(c_ConverterSpeedMultiplierSaveKey, 1f, m_PlayerFileSettings);

    public void SetConverterSpeedMultiplier(float _Multiplier) => SaveToPlayerCache(c_ConverterSpeedMultiplierSaveKey, _Multiplier);
}
