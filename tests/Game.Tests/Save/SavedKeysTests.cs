/*
 * Pins the save format seen through SaveManager: the default of a getter on a new install, the
 * exact key, file and type that a setter writes, and the fallback when a stored value has another
 * type. Two static tables hold the cases as delegates, and the theories pass only the entry name
 * and look the rest up. Write cases are checked twice, first in the store's memory and then after
 * a write-out and a restart. Players' existing saves depend on these keys, so changing an expected
 * key here means old values are no longer found.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Save;

public sealed class SavedKeysTests : IDisposable
{
    private const string Player = SaveManager.c_PlayerFile;
    private const string Level = SaveManager.c_LevelFile;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so values written in one case
    /// can't be seen by another.
    /// </summary>
    private readonly SaveTestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    // ---------- fresh install ----------

    private delegate object Read(SaveManager save, GameObject obj);

    /// <summary>
    /// Stands for "no moment saved yet" in getters that return a DateTime. GetLastDateTime differs
    /// and falls back to the current time.
    /// </summary>
    private static readonly DateTime s_Min = DateTime.MinValue;

    /// <summary>Every getter with what a new install reads; null stands for "now" on the fake clock.</summary>
    private static readonly Dictionary<string, (Read Read, object? Expected)> s_Defaults = new()
    {
        ["GameplayStarted"] = ((s, _) => s.IsGameplayStarted(), false),
        ["GameplayDuration"] = ((s, _) => s.GetGameplayDuration(), 0f),
        ["TutoDone"] = ((s, _) => s.IsTutoDone(), false),
        ["FSAlreadyDisplayed"] = ((s, _) => s.IsFSAlreadyDisplayed(), false),
        ["FSDisplayedCount"] = ((s, _) => s.GetFSDisplayedCount(), 0),
        ["RatingPopUp"] = ((s, _) => s.HasRatingPopupAlreadyBeenSeen(), false),
        ["Vibration"] = ((s, _) => s.IsVibrationEnabled(), true),
        ["Sound"] = ((s, _) => s.IsSoundEnabled(), true),
        ["LastDateTime"] = ((s, _) => s.GetLastDateTime(), null),
        ["Level"] = ((s, _) => s.GetLevel(), 1),
        ["LevelName"] = ((s, _) => s.GetLevelName(), ""),
        ["soft currency"] = ((s, _) => s.GetCurrency("Money", true, false), SaveTestWorld.DefaultSoftCurrency),
        ["hard currency"] = ((s, _) => s.GetCurrency("Gem", false, true), SaveTestWorld.DefaultHardCurrency),
        ["upgrade level"] = ((s, _) => s.GetUpgradeLevel("BagSize"), 0),
        ["upgrade bonus level"] = ((s, _) => s.GetUpgradeBonusLevel("BagSize"), 0),
        ["IAPPromptCount_"] = ((s, _) => s.GetIAPPromptCount("NoAds"), 0),
        ["IAP_ _Bought"] = ((s, _) => s.PackHasBeenBought("Starter"), false),
        ["LastDateTime + pack"] = ((s, _) => s.GetPackDateTime("Starter"), "-1"),
        ["IAP_Sub_"] = ((s, _) => s.SubscriptionHasBeenBought("Vip"), false),
        ["DailyReward"] = ((s, _) => s.GetDailyRewardIndex(), 0),
        ["DailyReward_LastDateTime"] = ((s, _) => s.GetDailyRewardDateTime(), s_Min),
        ["LastPopUpDateTime_"] = ((s, _) => s.GetLastPopUpDateTime("Offer"), s_Min),
        ["NbPopUpDisplayed_"] = ((s, _) => s.GetNbPopUpDisplayedNb("Offer"), 0),
        ["RVBagUpgradeTaken"] = ((s, _) => s.GetRVBagUpgradeTaken(), 0),
        ["ChestMultiplier"] = ((s, _) => s.GetChestMultiplier(), 1f),
        ["AsteroidFrequencyMultiplier"] = ((s, _) => s.GetAsteroidFrequencyMultiplier(), 1f),
        ["ResourceRespawnTimeMultiplier"] = ((s, _) => s.GetResourceRespawnTimeMultiplier(), 1f),
        ["EnemyRespawnTimeMultiplier"] = ((s, _) => s.GetEnemyRespawnTimeMultiplier(), 1f),
        ["EnemyLifeMultiplier"] = ((s, _) => s.GetEnemyLifeMultiplier(), 1f),
        ["EnemyRewardOffset"] = ((s, _) => s.GetEnemyRewardOffset(), 0),
        ["UpgradeCostMultiplier"] = ((s, _) => s.GetUpgradeCostMultiplier(), 1f),
        ["ExtractorFrequencyMultiplier"] = ((s, _) => s.GetExtractorFrequencyMultiplier(), 1f),
        ["ExtractorCapacityOffset"] = ((s, _) => s.GetExtractorCapacityOffset(), 0),
        ["ConverterCapacityOffset"] = ((s, _) => s.GetConverterCapacityOffset(), 0),
        ["ConverterSpeedMultiplier"] = ((s, _) => s.GetConverterSpeedMultiplier(), 1f),
        ["UsedPanCam"] = ((s, _) => s.GetHasTouchedPanCam(), false),
        ["FoodDepot"] = ((s, _) => s.GetFoodQuantity(), 0),
        ["MachineCapacity"] = ((s, _) => s.GetMachineCapacityOffset(), 0),
        ["Goal_"] = ((s, _) => s.IsGoalReached("Step1"), false),
        ["level currency"] = ((s, _) => s.GetCurrency("Iron", false, false), 0),
        ["object state"] = ((s, o) => s.GetObjectState("Built", o, true), 0),
        ["object quantity"] = ((s, o) => s.GetObjectCurrencyQuantity("Zone", o, true), 0),
        ["object moment"] = ((s, o) => s.GetObjectTime("Grow", o, true), s_Min),
    };

    /// <summary>
    /// Only names go to the runner, as plain strings it can show and serialize; the delegates
    /// behind them can't be serialized.
    /// </summary>
    public static TheoryData<string> DefaultNames => new(s_Defaults.Keys);

    [Theory]
    [MemberData(nameof(DefaultNames))]
    public void Fresh_install_reads_the_default_and_writes_nothing(string name)
    {
        var save = m_World.Start();
        // The object getters build their key from the names of the object and its parent, so even
        // a read that finds nothing needs a real pair.
        var obj = m_World.MakeChild("Area1", "Forge");
        var (read, expected) = s_Defaults[name];

        // Only the LastDateTime entry has a null expectation, filled in here from the fake clock.
        // That clock starts at 12:30:15 UTC in a zone two hours ahead, so a getter that returned
        // local time would give 14:30:15 and fail.
        Assert.Equal(expected ?? m_World.Clock.UtcNow, read(save, obj));
        // Neither starting the manager nor reading a default may create the save folder.
        Assert.False(Directory.Exists(m_World.DiskPath("Save")));
        // Missing keys are normal on a new install, so nothing may be logged at any level.
        Assert.Empty(m_World.LogSink.Lines);
    }

    // ---------- key forms and restarts ----------

    /// <summary>A write, the exact key and value it leaves in its file, and the read after a restart.</summary>
    private sealed record KeyCase(string File, string Key, object Stored, Action<SaveManager, GameObject> Write, Read Read, object Expected);

    /// <summary>
    /// The milliseconds and the UTC kind both have to survive the trip through the level file,
    /// where object moments are stored as DateTime values.
    /// </summary>
    private static readonly DateTime s_Moment = new(2023, 11, 5, 18, 45, 30, 123, DateTimeKind.Utc);
    /// <summary>
    /// No kind is given, so it is Unspecified. Half a second and a leap day make a loss of
    /// precision or a wrong date visible.
    /// </summary>
    private static readonly DateTime s_LocalMoment = new(2024, 2, 29, 23, 59, 58, 500);
    /// <summary>
    /// The player file keeps its moments as round-trip text, here "2024-02-29T23:59:58.5000000". An
    /// Unspecified kind adds no "Z" or offset at the end, so reading it back gives Unspecified
    /// again. Static fields are initialized from top to bottom, so this must stay below
    /// s_LocalMoment and above s_Keys.
    /// </summary>
    private static readonly string s_MomentText = s_LocalMoment.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// The dictionary name only labels the case; the Key column is what is tested, such as
    /// "IAP_Starter_Bought" for the pack "Starter". Expected values differ from the defaults, so a
    /// lost write shows up after the restart: a cleared soft currency must read 0 and not 250. The
    /// exception is the popup counter reset, where 0 is also the default and only the check of the
    /// stored value proves the write. Object keys come with and without the parent, as in
    /// "Built_Area1_Forge" and "Built_Forge".
    /// </summary>
    private static readonly Dictionary<string, KeyCase> s_Keys = new()
    {
        ["GameplayStarted"] = new(Player, "GameplayStarted", true, (s, _) => s.SetGameplayStarted(), (s, _) => s.IsGameplayStarted(), true),
        ["GameplayDuration"] = new(Player, "GameplayDuration", 321.5f, (s, _) => s.SetGameplayDuration(321.5f), (s, _) => s.GetGameplayDuration(), 321.5f),
        ["TutoDone"] = new(Player, "TutoDone", true, (s, _) => s.SetTutoDone(), (s, _) => s.IsTutoDone(), true),
        ["FSAlreadyDisplayed"] = new(Player, "FSAlreadyDisplayed", true, (s, _) => s.SetFSAlreadyDisplayed(), (s, _) => s.IsFSAlreadyDisplayed(), true),
        ["FSDisplayedCount"] = new(Player, "FSDisplayedCount", 4, (s, _) => s.SetFSDisplayedCount(4), (s, _) => s.GetFSDisplayedCount(), 4),
        ["RatingPopUp"] = new(Player, "RatingPopUp", true, (s, _) => s.SetRatingPopupAlreadySeen(), (s, _) => s.HasRatingPopupAlreadyBeenSeen(), true),
        ["Vibration"] = new(Player, "Vibration", false, (s, _) => s.SetVibrationEnabled(false), (s, _) => s.IsVibrationEnabled(), false),
        ["Sound"] = new(Player, "Sound", false, (s, _) => s.SetSoundEnabled(false), (s, _) => s.IsSoundEnabled(), false),
        ["LevelName"] = new(Player, "LevelName", "Planet_03", (s, _) => s.SetLevelName("Planet_03"), (s, _) => s.GetLevelName(), "Planet_03"),
        ["soft currency"] = new(Player, "Money", 1234, (s, _) => s.SetCurrency("Money", 1234, true, false), (s, _) => s.GetCurrency("Money", true, false), 1234),
        ["hard currency"] = new(Player, "Gem", 12, (s, _) => s.SetCurrency("Gem", 12, false, true), (s, _) => s.GetCurrency("Gem", false, true), 12),
        ["cleared soft currency"] = new(Player, "Money", 0, (s, _) => s.ClearCurrency("Money", true, false), (s, _) => s.GetCurrency("Money", true, false), 0),
        ["upgrade level"] = new(Player, "BagSize", 3, (s, _) => s.SetUpgradeLevel("BagSize", 3), (s, _) => s.GetUpgradeLevel("BagSize"), 3),
        ["upgrade bonus level"] = new(Player, "BagSizeBonusLevel", 2, (s, _) => s.SetUpgradeBonusLevel("BagSize", 2), (s, _) => s.GetUpgradeBonusLevel("BagSize"), 2),
        ["IAPPromptCount_"] = new(Player, "IAPPromptCount_NoAds", 5, (s, _) => s.SetIAPPromptCount("NoAds", 5), (s, _) => s.GetIAPPromptCount("NoAds"), 5),
        ["IAP_ _Bought"] = new(Player, "IAP_Starter_Bought", true, (s, _) => s.BoughtAPack("Starter"), (s, _) => s.PackHasBeenBought("Starter"), true),
        ["IAP_Sub_"] = new(Player, "IAP_Sub_Vip", true, (s, _) => s.SetSubscriptionBoughtState("Vip", true), (s, _) => s.SubscriptionHasBeenBought("Vip"), true),
        ["DailyReward"] = new(Player, "DailyReward", 6, (s, _) => s.SetDailyRewardIndex(6), (s, _) => s.GetDailyRewardIndex(), 6),
        ["DailyReward_LastDateTime"] = new(Player, "DailyReward_LastDateTime", s_MomentText, (s, _) => s.SetDailyRewardDateTime(s_LocalMoment), (s, _) => s.GetDailyRewardDateTime(), s_LocalMoment),
        ["LastDateTime"] = new(Player, "LastDateTime", s_MomentText, (s, _) => s.SetLastDateTime(s_LocalMoment), (s, _) => s.GetLastDateTime(), s_LocalMoment),
        ["LastPopUpDateTime_"] = new(Player, "LastPopUpDateTime_Offer", s_MomentText, (s, _) => s.SetLastPopUpDateTime(s_LocalMoment, "Offer"), (s, _) => s.GetLastPopUpDateTime("Offer"), s_LocalMoment),
        ["NbPopUpDisplayed_ increased"] = new(Player, "NbPopUpDisplayed_Offer", 2, (s, _) => { s.IncreaseNbPopUpDisplayedNb("Offer"); s.IncreaseNbPopUpDisplayedNb("Offer"); }, (s, _) => s.GetNbPopUpDisplayedNb("Offer"), 2),
        ["NbPopUpDisplayed_ reset"] = new(Player, "NbPopUpDisplayed_Offer", 0, (s, _) => { s.IncreaseNbPopUpDisplayedNb("Offer"); s.ResetNbPopUpDisplayedNb("Offer"); }, (s, _) => s.GetNbPopUpDisplayedNb("Offer"), 0),
        ["RVBagUpgradeTaken"] = new(Player, "RVBagUpgradeTaken", 3, (s, _) => { s.AddRVBagUpgradeTaken(); s.AddRVBagUpgradeTaken(); s.AddRVBagUpgradeTaken(); }, (s, _) => s.GetRVBagUpgradeTaken(), 3),
        ["ChestMultiplier"] = new(Player, "ChestMultiplier", 1.5f, (s, _) => s.SetChestMultiplier(1.5f), (s, _) => s.GetChestMultiplier(), 1.5f),
        ["AsteroidFrequencyMultiplier"] = new(Player, "AsteroidFrequencyMultiplier", 0.75f, (s, _) => s.SetAsteroidFrequencyMultiplier(0.75f), (s, _) => s.GetAsteroidFrequencyMultiplier(), 0.75f),
        ["ResourceRespawnTimeMultiplier"] = new(Player, "ResourceRespawnTimeMultiplier", 0.5f, (s, _) => s.SetResourceRespawnTimeMultiplier(0.5f), (s, _) => s.GetResourceRespawnTimeMultiplier(), 0.5f),
        ["EnemyRespawnTimeMultiplier"] = new(Player, "EnemyRespawnTimeMultiplier", 2.25f, (s, _) => s.SetEnemyRespawnTimeMultiplier(2.25f), (s, _) => s.GetEnemyRespawnTimeMultiplier(), 2.25f),
        ["EnemyLifeMultiplier"] = new(Player, "EnemyLifeMultiplier", 0.1f, (s, _) => s.SetEnemyLifeMultiplier(0.1f), (s, _) => s.GetEnemyLifeMultiplier(), 0.1f),
        ["EnemyRewardOffset"] = new(Player, "EnemyRewardOffset", -2, (s, _) => s.SetEnemyRewardOffset(-2), (s, _) => s.GetEnemyRewardOffset(), -2),
        ["UpgradeCostMultiplier"] = new(Player, "UpgradeCostMultiplier", 0.9f, (s, _) => s.SetUpgradeCostMultiplier(0.9f), (s, _) => s.GetUpgradeCostMultiplier(), 0.9f),
        ["ExtractorFrequencyMultiplier"] = new(Player, "ExtractorFrequencyMultiplier", 1.2f, (s, _) => s.SetExtractorFrequencyMultiplier(1.2f), (s, _) => s.GetExtractorFrequencyMultiplier(), 1.2f),
        ["ExtractorCapacityOffset"] = new(Player, "ExtractorCapacityOffset", 10, (s, _) => s.SetExtractorCapacityOffset(10), (s, _) => s.GetExtractorCapacityOffset(), 10),
        ["ConverterCapacityOffset"] = new(Player, "ConverterCapacityOffset", 4, (s, _) => s.SetConverterCapacityOffset(4), (s, _) => s.GetConverterCapacityOffset(), 4),
        ["ConverterSpeedMultiplier"] = new(Player, "ConverterSpeedMultiplier", 3f, (s, _) => s.SetConverterSpeedMultiplier(3f), (s, _) => s.GetConverterSpeedMultiplier(), 3f),
        ["UsedPanCam"] = new(Player, "UsedPanCam", true, (s, _) => s.SetHasTouchedPanCam(true), (s, _) => s.GetHasTouchedPanCam(), true),
        ["FoodDepot"] = new(Level, "FoodDepot", 17, (s, _) => s.SetFoodDepotQuantity(17), (s, _) => s.GetFoodQuantity(), 17),
        ["MachineCapacity"] = new(Level, "MachineCapacity", 2, (s, _) => s.SetMachineCapacityOffset(2), (s, _) => s.GetMachineCapacityOffset(), 2),
        ["Goal_"] = new(Level, "Goal_Step1", true, (s, _) => s.ReachGoal("Step1"), (s, _) => s.IsGoalReached("Step1"), true),
        ["level currency"] = new(Level, "Iron", 40, (s, _) => s.SetCurrency("Iron", 40, false, false), (s, _) => s.GetCurrency("Iron", false, false), 40),
        ["object state with parent"] = new(Level, "Built_Area1_Forge", 2, (s, o) => s.SetObjectState("Built", o, 2, true), (s, o) => s.GetObjectState("Built", o, true), 2),
        ["object state"] = new(Level, "Built_Forge", 1, (s, o) => s.SetObjectState("Built", o, 1), (s, o) => s.GetObjectState("Built", o), 1),
        ["object quantity with parent"] = new(Level, "Zone_CurrencyQuantity_Area1_Forge", 9, (s, o) => s.SaveObjectCurrencyQuantity("Zone", o, 9, true), (s, o) => s.GetObjectCurrencyQuantity("Zone", o, true), 9),
        ["object quantity"] = new(Level, "Zone_CurrencyQuantity_Forge", 8, (s, o) => s.SaveObjectCurrencyQuantity("Zone", o, 8), (s, o) => s.GetObjectCurrencyQuantity("Zone", o), 8),
        ["object moment with parent"] = new(Level, "Grow_Time_Area1_Forge", s_Moment, (s, o) => s.SetObjectTime("Grow", o, s_Moment, true), (s, o) => s.GetObjectTime("Grow", o, true), s_Moment),
        ["object moment"] = new(Level, "Grow_Time_Forge", s_Moment, (s, o) => s.SetObjectTime("Grow", o, s_Moment), (s, o) => s.GetObjectTime("Grow", o), s_Moment),
    };

    public static TheoryData<string> KeyNames => new(s_Keys.Keys);

    [Theory]
    [MemberData(nameof(KeyNames))]
    public void Write_lands_under_its_key_and_survives_a_restart(string name)
    {
        var c = s_Keys[name];
        var save = m_World.Start();
        // The object has to exist under the started world, so it is made after Start, and setters
        // that don't need it ignore it.
        c.Write(save, m_World.MakeChild("Area1", "Forge"));

        // This looks at the cached copy before any write-out, so a wrong key fails here with its
        // name and not later as a default value.
        Assert.True(m_World.Store.TryRead(c.File, c.Key, out var stored), $"no '{c.Key}' in {c.File}");
        Assert.Equal(c.Stored, stored);
        // The type matters as much as the value, because a getter treats a stored value of another
        // type as missing. ConverterSpeedMultiplier must be stored as the float 3 and not as an
        // int.
        Assert.IsType(c.Stored.GetType(), stored);

        // Restart drops the memory copy without saving, so without this call the read below would
        // only see defaults.
        save.StoreCachedFiles();
        save = m_World.Restart();
        // This is a new object with the same names as the one written. It finds the value because
        // the key depends on names and not on the object's identity.
        var read = c.Read(save, m_World.MakeChild("Area1", "Forge"));
        Assert.Equal(c.Expected, read);
        Assert.IsType(c.Expected.GetType(), read);
        // DateTime equality compares only the ticks, so a UTC moment that came back as Unspecified
        // would pass the check above.
        if (read is DateTime moment)
            Assert.Equal(((DateTime)c.Expected).Kind, moment.Kind);
        Assert.Empty(m_World.SaveManagerErrors());
    }

    [Fact]
    public void Root_object_asked_with_its_parent_uses_the_key_without_one()
    {
        var save = m_World.Start();
        // This object has no parent, so asking for one must neither throw nor leave an empty part
        // in the key.
        var root = new GameObject("Lonely");

        save.SetObjectState("Built", root, 3, _IncludeParent: true);

        Assert.True(m_World.Store.HasKey(Level, "Built_Lonely"));
        Assert.Equal(3, save.GetObjectState("Built", root, _IncludeParent: true));
    }

    [Fact]
    public void Sound_toggle_is_saved_before_subscribers_hear_it()
    {
        var save = m_World.Start();
        var heard = new List<(bool Flag, bool Saved)>();
        // The handler reads the setting back while the event is being raised, which records what a
        // subscriber would find in the save at that moment.
        save.onSoundToggled += enabled => heard.Add((enabled, save.IsSoundEnabled()));

        save.SetSoundEnabled(false);
        save.SetSoundEnabled(true);

        // Sound is on by default, so raising the event before saving would give (false, true)
        // first and (true, false) second.
        Assert.Equal(new[] { (false, false), (true, true) }, heard);
    }

    // ---------- wrong types ----------

    public static TheoryData<string, string, object> WrongTypes => new()
    {
        { Player, "ChestMultiplier", 2 },
        { Player, "Level", 2f },
        { Player, "Sound", "false" },
        { Player, "LevelName", 5 },
        { Player, "LastDateTime", new DateTime(2020, 1, 1) },
        { Player, "DailyReward_LastDateTime", 3 },
        { Player, "Money", 99.0 },
        { Level, "FoodDepot", 3f },
        { Level, "Goal_Step1", 1 },
        { Level, "Grow_Time_Area1_Forge", "2020-01-01T00:00:00" },
    };

    /// <summary>
    /// A stored value is not converted, even where that would be easy: the int 2 under
    /// ChestMultiplier reads as 1 and not 2, and the double 99 under Money reads as 250. The two
    /// date forms don't replace each other either, since a DateTime under LastDateTime and a text
    /// under an object's moment both count as missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void Value_of_another_type_reads_as_the_default(string file, string key, object wrong)
    {
        var save = m_World.Start();
        var obj = m_World.MakeChild("Area1", "Forge");
        // The value goes straight into the cache, past the typed setters, which could not write a
        // wrong type.
        if (file == Player) save.SaveToPlayerCache(key, wrong);
        else save.SaveToLevelCache(key, wrong);

        // The arms share no common type, so each result is boxed as what the getter returned and
        // an int is not widened to float. A new row in WrongTypes needs an arm in this switch and
        // in the next one, or it throws ArgumentException.
        object read = key switch
        {
            "ChestMultiplier" => save.GetChestMultiplier(),
            "Level" => save.GetLevel(),
            "Sound" => save.IsSoundEnabled(),
            "LevelName" => save.GetLevelName(),
            "LastDateTime" => save.GetLastDateTime(),
            "DailyReward_LastDateTime" => save.GetDailyRewardDateTime(),
            "Money" => save.GetCurrency("Money", true, false),
            "FoodDepot" => save.GetFoodQuantity(),
            "Goal_Step1" => save.IsGoalReached("Step1"),
            "Grow_Time_Area1_Forge" => save.GetObjectTime("Grow", obj, true),
            _ => throw new ArgumentException(key),
        };

        // These are the values a fresh install reads for the same keys, so a wrong type and a
        // missing key look alike to the caller.
        object expected = key switch
        {
            "ChestMultiplier" => 1f,
            "Level" => 1,
            "Sound" => true,
            "LevelName" => "",
            "LastDateTime" => m_World.Clock.UtcNow,
            "DailyReward_LastDateTime" => DateTime.MinValue,
            "Money" => SaveTestWorld.DefaultSoftCurrency,
            "FoodDepot" => 0,
            "Goal_Step1" => false,
            "Grow_Time_Area1_Forge" => DateTime.MinValue,
            _ => throw new ArgumentException(key),
        };
        Assert.Equal(expected, read);
        // The fallback is silent: a mismatched type must not be reported as a save error.
        Assert.Empty(m_World.SaveManagerErrors());
    }

    [Fact]
    public void Unsavable_value_is_logged_and_dropped()
    {
        var save = m_World.Start();

        // A plain object is not a type the store can save. The call must return normally, with the
        // failure caught and logged inside the manager.
        save.SaveToPlayerCache("Weird", new object());

        // The rejected value must not stay in the cache, where a later write-out would meet it
        // again.
        Assert.False(m_World.Store.HasKey(Player, "Weird"));
        // The line names the key, the value as text and the reason. The player cache method
        // appears by name, so the message shows which file was meant.
        var error = Assert.Single(m_World.SaveManagerErrors());
        Assert.StartsWith("[SaveManager] Error when SaveToPlayerCache [ Weird, System.Object] | Cannot save a System.Object", error);
        // An unsavable value is logged with a stack trace, unlike a failed write-out, whose error
        // line must not contain one.
        Assert.Contains(" | Stack : ", error);
    }
}
