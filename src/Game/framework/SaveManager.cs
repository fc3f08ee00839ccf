using System.Globalization;
using Engine;
using Engine.Storage;

namespace Game;

/// <summary>
/// The only door to saved progress. Two key/value files: the player file (what lasts from planet to planet)
/// and the level file (the current planet, reset at each level change). Reads and writes touch the
/// process-wide memory copies only; the disk changes at the write-out moments: an ordinary write more than
/// <see cref="c_StoreCacheFrequency"/> seconds of game clock after the last one, <see cref="SetGameplayStarted"/>,
/// a level change, pause, resume, focus changes and quit. No operation throws to its caller: failures are
/// logged and answered with the default (reads) or dropped (writes).
/// </summary>
public sealed partial class SaveManager : SingletonMB<SaveManager>
{
    public delegate void OnSoundToggled(bool _Enabled);

    public event OnSoundToggled? onSoundToggled;

    public const string c_PlayerFile = "Save/Player.svd";
    public const string c_LevelFile = "Save/Level.svd";
    public const string c_VersionSaveKey = "Version";
    public const string c_GameplayStartedSaveKey = "GameplayStarted";
    public const string c_GameplayDurationSaveKey = "GameplayDuration";
    public const string c_TutoDoneSaveKey = "TutoDone";
    public const string c_FSAlreadyDisplayedSaveKey = "FSAlreadyDisplayed";
    public const string c_FSDisplayedCountSaveKey = "FSDisplayedCount";
    public const string c_RatingPopupKey = "RatingPopUp";
    public const string c_FoodDepotKey = "FoodDepot";
    public const string c_VibrationKey = "Vibration";
    public const string c_SoundSaveKey = "Sound";
    public const string c_LastDateTimeKey = "LastDateTime";
    public const string c_LastPopUpDateTimeKey = "LastPopUpDateTime";
    public const string c_IAPSaveKey = "IAP";
    public const string c_DailyRewardSaveKey = "DailyReward";
    public const string c_NbPopUpDisplayedSaveKey = "NbPopUpDisplayed";
    public const string c_RVBagUpgradeTakenSaveKey = "RVBagUpgradeTaken";
    public const string c_UsedPanCamKey = "UsedPanCam";

    /// <summary>Seconds of scaled game clock between two write-outs caused by ordinary writes.</summary>
    public const float c_StoreCacheFrequency = 120f;

    public const string c_IAPPromptCountSaveKey = "IAPPromptCount";
    public const string c_LevelSaveKey = "Level";
    public const string c_LevelNameSaveKey = "LevelName";
    public const string c_BonusLevelSaveKey = "BonusLevel";
    public const string c_GoalSaveKey = "Goal";
    public const string c_MachineCapacity = "MachineCapacity";
    public const string c_ChestMultiplierSaveKey = "ChestMultiplier";
    public const string c_AsteroidFrequencyMultiplierSaveKey = "AsteroidFrequencyMultiplier";
    public const string c_ResourceRespawnTimeMultiplierSaveKey = "ResourceRespawnTimeMultiplier";
    public const string c_EnemyRespawnTimeMultiplierSaveKey = "EnemyRespawnTimeMultiplier";
    public const string c_EnemyLifeMultiplierSaveKey = "EnemyLifeMultiplier";
    public const string c_EnemyRewardOffsetSaveKey = "EnemyRewardOffset";
    public const string c_UpgradeCostMultiplierSaveKey = "UpgradeCostMultiplier";
    public const string c_ExtractorFrequencyMultiplierSaveKey = "ExtractorFrequencyMultiplier";
    public const string c_ExtractorCapacityOffsetSaveKey = "ExtractorCapacityOffset";
    public const string c_ConverterSpeedMultiplierSaveKey = "ConverterSpeedMultiplier";
    public const string c_ConverterCapacityOffsetSaveKey = "ConverterCapacityOffset";

    /// <summary>Starting amount of every soft currency (money); set in the scene.</summary>
    [Serialized] private int m_DefaultSCValue;

    /// <summary>Starting amount of every hard currency; set in the scene.</summary>
    [Serialized] private int m_DefaultHCValue;

    /// <summary>Set by a level change; only the next load of the game scene (a new manager) clears it.</summary>
    private bool m_IsLevelEnding;

    private FileSettings? m_PlayerFileSettings;
    private FileSettings? m_LevelFileSettings;

    /// <summary>Game-clock moment the write-out interval last restarted.</summary>
    private float m_LastStoreTime;

    private bool m_UnloadedReadLogged;

    private readonly HashSet<string> m_WrongTypeKeys = new(StringComparer.Ordinal);

    /// <summary>A save file as the store addresses it: its path, always through the memory copy.</summary>
    private sealed record FileSettings(string Path);

    private SaveFileStore Store => World.SaveFiles;

    private float GameClock => World.Time.TimeSinceStart;

    private CultureInfo DeviceCulture => World.Culture;

    // Claim and display moments are kept in local wall time, as the game has always saved them.
    private DateTime LocalNow => World.Clock.GetLocalNow().DateTime;

    /// <summary>True from a level change until the game scene is loaded again.</summary>
    public bool IsLevelEnding => m_IsLevelEnding;

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        m_IsLevelEnding = false;
        m_LastStoreTime = GameClock;
        // Both files at once: they are one save, and a level file from another write-out than the player file
        // would mix two moments of progress.
        PairLoadResult loaded;
        try
        {
            loaded = Store.CachePair(c_PlayerFile, c_LevelFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            loaded = new PairLoadResult(e.Message, e.Message);
        }
        // A file the system refused to read may hold progress: leave its settings absent so no write-out
        // replaces it during this level.
        m_PlayerFileSettings = CacheProblem(c_PlayerFile, loaded.LeadProblem);
        m_LevelFileSettings = CacheProblem(c_LevelFile, loaded.PartnerProblem);
        // The notice shows from now on; the write-outs that fail the same way add no line of their own.
        if (m_PlayerFileSettings != null && Store.LastWriteProblem is { } blocked)
            Log.Error("[SaveManager] Error when storing save : " + blocked.Message);
    }

    private static FileSettings? CacheProblem(string path, string? problem)
    {
        if (problem == null)
            return new FileSettings(path);
        Log.Error("[SaveManager] Error when cache at start : cannot read '" + path + "': " + problem);
        return null;
    }

    protected override void OnPause(bool paused)
    {
        WriteOutNow();
        Log.Error("OnApplicationPause" + paused);
    }

    protected override void OnFocus(bool focused)
    {
        WriteOutNow();
        Log.Error("OnApplicationFocus" + focused);
    }

    protected override void OnQuit()
    {
        base.OnQuit();
        WriteOutNow();
        Log.Error("OnApplicationQuit");
    }

    private void WriteOutNow()
    {
        // UTC with its marker: a trip across time zones between two sessions moves nothing.
        SetLastDateTime(UtcMoments.Now(World.Clock));
        StoreCachedFiles();
    }

    // ---------- core operations ----------

    private T LoadFromCache<T>(string _Key, T _DefaultValue, FileSettings? _Settings)
    {
        if (_Settings == null)
        {
            // The game reads saved keys every frame: say it once per level, not once per read.
            if (!m_UnloadedReadLogged)
                Log.Error("[SaveManager] Error when LoadFromCache : a save file could not be loaded when the level started; its keys read as their defaults");
            m_UnloadedReadLogged = true;
            return _DefaultValue;
        }
        try
        {
            var settings = _Settings;
            // No saved number of the game means NaN or infinity; one from a damaged or hand-edited file would
            // spread into every sum it touches.
            if (!Store.TryRead(settings.Path, _Key, out object? value))
                return _DefaultValue;
            if (value is T typed && !(value is float f && !float.IsFinite(f)))
                return typed;
            // Dropped now and overwritten by the next write of the key: name it once, while it can still be found.
            if (m_WrongTypeKeys.Add(_Key))
                Log.Warning("[SaveManager] The saved '" + _Key + "' in " + settings.Path + " is " + Describe(value)
                    + ", not " + Article(TypeName(typeof(T))) + "; it reads as its default");
            return _DefaultValue;
        }
        catch (Exception e)
        {
            LogError("[SaveManager] Error when LoadFromCache : ", e);
            return _DefaultValue;
        }
    }

    /// <summary>Writes into the player file's memory copy (bool, int, float, double, text or date-time).</summary>
    public void SaveToPlayerCache(string _Key, object _Value)
    {
        SaveToCache(m_PlayerFileSettings, _Key, _Value, "[SaveManager] Error when SaveToPlayerCache [ ");
    }

    /// <summary>Writes into the level file's memory copy (bool, int, float, double, text or date-time).</summary>
    public void SaveToLevelCache(string _Key, object _Value)
    {
        SaveToCache(m_LevelFileSettings, _Key, _Value, "[SaveManager] Error when SaveToLevelCache [ ");
    }

    private void SaveToCache(FileSettings? settings, string key, object value, string errorPrefix)
    {
        try
        {
            Store.Write(Require(settings).Path, key, value);
        }
        catch (Exception e)
        {
            string valueText = Convert.ToString(value, DeviceCulture) ?? "";
            Log.Error(errorPrefix + key + ", " + valueText + "] | " + e.Message + " | Stack : " + e.StackTrace);
        }

        // A failed write still counts: the interval is about time, not about this key.
        if (GameClock - m_LastStoreTime > c_StoreCacheFrequency)
        {
            m_LastStoreTime = GameClock;
            StoreCachedFiles();
        }
    }

    /// <summary>
    /// Writes both memory copies to disk as one save (the level file first, then the player file that vouches
    /// for it). Leaves the write-out interval alone. A failure keeps the game going: the memory copies stay,
    /// the next write-out tries again, and the player sees <see cref="SaveNoticeView"/> until one works.
    /// </summary>
    public void StoreCachedFiles()
    {
        string? before = Store.LastWriteProblem?.Message;
        try
        {
            Store.WritePairToDisk(c_PlayerFile, c_LevelFile,
                writeLead: m_PlayerFileSettings != null, writePartner: m_LevelFileSettings != null);
            if (before != null && Store.LastWriteProblem == null)
                Log.Info("[SaveManager] Saving works again");
        }
        catch (SaveWriteException e)
        {
            // One line per new cause, not one per write-out: the notice on screen does the reminding.
            if (e.Message != before)
                Log.Error("[SaveManager] Error when storing save : " + e.Message);
        }
        catch (Exception e)
        {
            Log.Error("[SaveManager] Error when storing save : " + e.Message);
        }
    }

    /// <summary>What the player is told while progress cannot be saved; null while saving works.</summary>
    public string? SaveProblemNotice
    {
        get
        {
            if (m_PlayerFileSettings == null)
                return c_CannotSaveNotice + "无法读取存档文件";
            var problem = Store.LastWriteProblem;
            if (problem == null)
                return null;
            return c_CannotSaveNotice + problem.Kind switch
            {
                SaveProblemKind.FolderInPlace => "存档文件的位置被一个文件夹占用",
                SaveProblemKind.FileInFolderPlace => "存档文件夹的位置被一个文件占用",
                SaveProblemKind.ReadOnlyFile => "存档文件是只读的",
                SaveProblemKind.ReadOnlyFolder => "存档文件夹是只读的",
                SaveProblemKind.DiskFull => "磁盘空间已满",
                _ => "写入存档时出错",
            };
        }
    }

    private const string c_CannotSaveNotice = "无法保存进度：";

    // ---------- level change ----------

    /// <summary>Moves the saved level one planet on (never past the last number) and starts an empty level file.</summary>
    public void GoToNextLevel() => ChangeLevel(Math.Min(c_MaxLevel, GetLevel() + 1));

    /// <summary>Moves the saved level one planet back (never below the first) and starts an empty level file.</summary>
    public void GoToBeforeLevel() => ChangeLevel(Math.Max(1, GetLevel() - 1));

    private void ChangeLevel(int level)
    {
        m_IsLevelEnding = true;
        try
        {
            // The old level file stays on disk until the player file with the new number is written: the write-out
            // deletes it then, so a crash never pairs the new number with the old planet or the old number with nothing.
            if (Store.HasMemoryCopy(c_LevelFile))
                Store.DeleteMemoryCopy(c_LevelFile);

            SaveToPlayerCache(c_LevelSaveKey, level);

            m_LevelFileSettings = new FileSettings(c_LevelFile);
            StoreCachedFiles();
        }
        catch (Exception e)
        {
            LogError("[SaveManager] Error when gotonextlevel : ", e);
        }
    }

    // ---------- helpers ----------

    private static string Describe(object value) => value is float f && !float.IsFinite(f)
        ? "a float that is not a finite number"
        : Article(TypeName(value.GetType()));

    private static string Article(string name) => ("aeiou".Contains(name[0]) ? "an " : "a ") + name;

    private static string TypeName(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool)) return "bool";
        if (type == typeof(int)) return "int";
        if (type == typeof(float)) return "float";
        if (type == typeof(double)) return "double";
        if (type == typeof(string)) return "text";
        if (type == typeof(DateTime)) return "date-time";
        return type.Name;
    }

    private static FileSettings Require(FileSettings? settings) =>
        settings ?? throw new InvalidOperationException("The save file could not be loaded when the level started.");

    private static void LogError(string prefix, Exception e) =>
        Log.Error(prefix + e.Message + " | Stack : " + e.StackTrace);
}
