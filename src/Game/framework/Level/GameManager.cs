using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Leads the game scene from loading to play and back to the planet map: chooses the level from the saved
/// planet number (planets repeat in a cycle after the last), places its template, starts its music, counts
/// play time, and at the level's end moves the save on and tears the level down. Placed with the scene's
/// managers, before any level, so its phase handler runs before the level's.
/// </summary>
public sealed partial class GameManager : SingletonMB<GameManager>
{
    public delegate void OnTutoDone();

    /// <summary>Raised after the tutorial was marked done (the shop listens).</summary>
    public event OnTutoDone? onTutoDone;

    /// <summary>Seconds of game clock between two saves of the play time.</summary>
    public const float c_LevelDurationRefreshFrequency = 15f;

    /// <summary>Frames longer than this (returns from the background) are not play time.</summary>
    private const float c_MaxCountedFrame = 0.5f;

    private const string c_GameSceneName = "Game";
    private const string c_MusicKeyPrefix = "MainLoop_";
    private const string c_LevelEnterPreference = "TJLevelEnter";

    [Serialized] private int m_MinBubbleTimerDurationForRV;
#pragma warning disable CS0169 // An editor value no code reads.
    [Serialized] private float m_RateDelay;
#pragma warning restore CS0169
    [Serialized] private Template? m_AdManagerPrefab;

    /// <summary>The levels in play order.</summary>
    [Serialized] private List<LevelData> m_Levels = new();

#pragma warning disable CS0169 // An editor value no code reads.
    [Serialized] private int m_LoopIndex;
#pragma warning restore CS0169

    /// <summary>Display names of the planets, repeated in a cycle.</summary>
    [Serialized] private List<string> m_FakePlanetNames = new();

    // The planet map's layout, read by the planet map's own part of this class.
    [Serialized] private float m_MetaPlanetXOffset;
    [Serialized] private float m_MetaPlanetNameXOffset;
    [Serialized] private float m_MetaSpaceshipStartZOffset;
    [Serialized] private float m_MetaCameraStartZOffset;
    [Serialized] private float m_MetaPlanetZOffset;
    [Serialized] private float m_MetaPlanetRadius;
    [Serialized] private Template? m_MetaSpaceShip;
    [Serialized] private Template? m_MetaPlanetLink;
    [Serialized] private Template? m_MetaPlanetInfos;
    [Serialized] private float m_MetaTransitionDuration;
    [Serialized] private AnimationCurve m_MetaTransitionCurve = new();

    /// <summary>Render-fog start (x) and end (y) distances in play and on the planet map.</summary>
    [Serialized] private Vector2 m_InGameFogRange;
    [Serialized] private Vector2 m_MetaFogRange;

    private FSMManager? m_FSMManager;
    private MainMenuView? m_MainMenuView;
    private MainCamera? m_MainCamera;
    private CircleManager? m_CircleManager;
    private SaveManager? m_SaveManager;

    private LevelData? m_CurrentLevelData;
    private Level? m_CurrentLevel;

    private SoundManager? m_SoundManager;
    private MetaView? m_MetaView;
    private RatePopUpView? m_RatePopUpView;

    /// <summary>The game scene's own light and fog, put back when a planet that brought its own is gone.</summary>
    private SceneRenderSettings? m_SceneLook;

    private bool m_IsPlaying;
    // The save moves on once per placed level, however often its end is asked for.
    private bool m_LevelFinished;
    private bool m_PopUpDisplayed;
    private float m_LevelDuration;
    private float m_LastDurationSaveTime;

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        World.Input.MultiTouchEnabled = false;
        // The ad manager outlives the scene (it makes itself persistent): only the first scene creates it.
        if (!AdManager.Instance.IsAlive() && m_AdManagerPrefab != null)
            World.Instantiate(m_AdManagerPrefab);

        m_FSMManager = FSMManager.Instance;
        m_MainMenuView = MainMenuView.Instance;
        m_MainCamera = MainCamera.Instance;
        m_CircleManager = CircleManager.Instance;
        m_SoundManager = SoundManager.Instance;
        m_SaveManager = SaveManager.Instance;
        m_RatePopUpView = RatePopUpView.Instance;
        m_MetaView = MetaView.Instance;
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    protected override void OnUpdate()
    {
        if (!m_IsPlaying) return;
        float dt = Time.DeltaTime;
        if (dt < c_MaxCountedFrame)
            m_LevelDuration += dt;
        float now = Time.TimeSinceStart;
        if (now - m_LastDurationSaveTime > c_LevelDurationRefreshFrequency)
        {
            m_LastDurationSaveTime = now;
            m_SaveManager?.SetGameplayDuration(m_LevelDuration);
        }
    }

    // ---------- phases ----------

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        switch (_newPhase)
        {
            case GamePhase.LOADING:
                Time.TargetFrameRate = DVR.TARGET_FRAMERATE;
                StartSequence(LoadLevelSequence());
                break;
            case GamePhase.GAME:
                m_IsPlaying = true;
                break;
            case GamePhase.WAITING_TO_LAUNCH:
                m_IsPlaying = false;
                if (m_LevelFinished) break;
                m_LevelFinished = true;
                // The last seconds since the periodic save belong to this level's play time too.
                m_SaveManager?.SetGameplayDuration(m_LevelDuration);
                m_SaveManager?.GoToNextLevel();
                break;
            case GamePhase.META_VIEW:
                m_CircleManager?.Clear();
                if (m_CurrentLevel.IsAlive())
                    World.Destroy(m_CurrentLevel!.GameObject);
                m_SceneLook?.Apply();
                SetFog(m_MetaFogRange);
                CreateMetaView();
                break;
        }
    }

    private IEnumerator<Wait> LoadLevelSequence()
    {
        yield return Wait.NextFrame;
        if (m_SaveManager == null)
        {
            Log.Error("[GameManager] No save manager in the scene: no level is loaded");
            yield break;
        }

        bool initialMetaMap = DVR.INITIAL_META_MAP;
        Log.Info("[Orvel-Kit] Check initial metamap status : " + (initialMetaMap ? "True" : "False"));
        if (!initialMetaMap && !m_SaveManager.IsGameplayStarted())
            m_SaveManager.SetGameplayStarted();

        int level = m_SaveManager.GetLevel();
        int levelIndex = level - 1;
        TJLevelEnter(level);
        Log.Error("levelIndex=>" + levelIndex.ToString(CultureInfo.InvariantCulture));

        if (m_SaveManager.IsGameplayStarted())
            PlaceLevel(levelIndex);
        else
            m_FSMManager?.ChangePhase(GamePhase.META_VIEW);
    }

    private void PlaceLevel(int levelIndex)
    {
        if (m_Levels.Count == 0)
        {
            Log.Error("[GameManager] The level list is empty: no level is loaded");
            return;
        }

        m_CurrentLevelData = m_Levels[Cycle(levelIndex, m_Levels.Count)];
        int goalStart = GoalStepsBefore(levelIndex);

        var template = m_CurrentLevelData.LevelPrefab;
        if (template == null)
        {
            Log.Error("[GameManager] Level data " + m_CurrentLevelData.Name + " has no level template");
            return;
        }
        m_SceneLook ??= World.FindObjectOfType<SceneRenderSettings>();
        // Once the planet is in the scene and before its objects are made: they look up its managers as they are.
        var placed = World.Instantiate(template, Vector3.Zero, Quaternion.Identity, beforeCreate: _ => SingletonMB.FindAll(World));
        m_CurrentLevel = placed.GetComponent<Level>();
        m_LevelFinished = false;
        if (m_CurrentLevel == null)
            Log.Error("[GameManager] Level template " + template.AssetPath + " has no Level on its root");
        m_CurrentLevel?.Init(goalStart);

        m_SaveManager!.SetLevelName(template.Name);
        m_PopUpDisplayed = m_SaveManager.HasRatingPopupAlreadyBeenSeen();
        m_LevelDuration = m_SaveManager.GetGameplayDuration();

        // Odd planets play the first loop, even planets the second, whatever the level.
        int loop = Cycle(levelIndex, 2) + 1;
        m_SoundManager?.PlayMusicLoop(c_MusicKeyPrefix + loop.ToString(CultureInfo.InvariantCulture));

        SetFog(m_InGameFogRange);
        // A planet may bring its own light and fog colour and ranges on its root.
        placed.GetComponent<SceneRenderSettings>()?.Apply();

        bool skip = m_CurrentLevel != null && m_CurrentLevel.m_SkipStartTransition;
        m_FSMManager?.ChangePhase(skip ? GamePhase.GAME : GamePhase.START_TRANSITION);
    }

    /// <summary>The goal steps of every level played before this one, over all the cycles before it.</summary>
    private int GoalStepsBefore(int levelIndex)
    {
        int total = 0;
        for (int i = 0; i < levelIndex; i++)
        {
            var template = m_Levels[Cycle(i, m_Levels.Count)].LevelPrefab;
            if (template != null)
                total += LevelTemplates.GoalStepCount(World.Assets, template);
        }
        return total;
    }

    /// <summary>The index in a cycle of <paramref name="length"/>, never negative.</summary>
    private static int Cycle(int index, int length) => ((index % length) + length) % length;

    private static void SetFog(Vector2 range)
    {
        RenderSettings.FogStartDistance = range.X;
        RenderSettings.FogEndDistance = range.Y;
    }

    /// <summary>Builds the planet map; the planet map's own code supplies it.</summary>
    partial void CreateMetaView();

    // ---------- operations ----------

    /// <summary>
    /// Leaves the planet map for the next level. The scene load builds a new save manager that reloads both
    /// files from disk, so the save is written out first: the ship sale and everything since the last
    /// write-out would be lost otherwise.
    /// </summary>
    public void LoadLevel()
    {
        if (m_SaveManager != null)
        {
            if (!m_SaveManager.IsGameplayStarted())
                m_SaveManager.SetGameplayStarted();
            else
                m_SaveManager.StoreCachedFiles();
        }
        World.Scenes.LoadScene(c_GameSceneName);
    }

    public void SetTutoDone()
    {
        m_SaveManager?.SetTutoDone();
        onTutoDone?.Invoke();
    }

    /// <summary>The saved planet number − 1.</summary>
    public int GetCurLevel() => (m_SaveManager?.GetLevel() ?? 1) - 1;

    public string GetPlanetName(int _Index) =>
        m_FakePlanetNames.Count == 0 ? "" : m_FakePlanetNames[Cycle(_Index, m_FakePlanetNames.Count)];

    /// <summary>The placed level's running step, or null when no level is placed.</summary>
    public GoalStep? GetCurrentGoal() => m_CurrentLevel.IsAlive() ? m_CurrentLevel!.GetCurrentGoal() : null;

    public LevelData? GetLevelData() => m_CurrentLevelData;

    /// <summary>The placed level, or null when none is placed.</summary>
    public Level? GetCurrentLevel() => m_CurrentLevel.IsAlive() ? m_CurrentLevel : null;

    public float GetLevelDuration() => m_LevelDuration;

    public bool IsPlaying() => m_IsPlaying;

    /// <summary>Hours a rewarded video takes off a bubble timer.</summary>
    public int GetBubbleRVTimeReduction() => DVR.RV_TIMERBUBBLE_HOURCOUNT;

    public float GetBubbleMinTimeToOfferRV() => m_MinBubbleTimerDurationForRV;

    public IReadOnlyList<LevelData> GetLevels() => m_Levels;

    /// <summary>
    /// Announces a planet the first time this install enters it; the first planet is never announced.
    /// </summary>
    public void TJLevelEnter(int _Level)
    {
        var preferences = World.Preferences;
        if (preferences.GetInt(c_LevelEnterPreference, 1) >= _Level) return;
        preferences.SetInt(c_LevelEnterPreference, _Level);
        preferences.Save();
        Jx.MyGameTj.planet(_Level.ToString(CultureInfo.InvariantCulture));
    }
}
