using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The root component of a level's template: runs the level's ordered chain of goal steps, counts the workers
/// to save, keeps the level's bubble spots and progression steps, and places the workers' farewell at the ship.
/// Placed by <see cref="GameManager"/> after the scene's managers, so its phase handler runs after theirs.
/// </summary>
public sealed class Level : SingletonMB<Level>
{
    public delegate void OnTransitionFinished();

    /// <summary>Raised when a goal step's camera transition ends.</summary>
    public event OnTransitionFinished? onTransitionFinished;

    /// <summary>Where the player starts (read by the player and the camera rig).</summary>
    [Serialized] public Transform? m_PlayerSpot;

    /// <summary>The spaceship's place.</summary>
    [Serialized] public Transform? m_SpaceshipTr;

    /// <summary>Go straight to play without the camera's start transition.</summary>
    [Serialized] public bool m_SkipStartTransition;

    /// <summary>The level's own currencies (read by the bag, the bag selling and the HUB).</summary>
    [Serialized] public List<CurrencyData> m_LevelCurrencies = new();

    /// <summary>The mission chain, in order.</summary>
    [Serialized] private List<GoalStep> m_GoalSteps = new();

    /// <summary>The figure of a saved worker at the level's end.</summary>
    [Serialized] private Template? m_WorkerEnding;

    [Serialized] private float m_WorkerEndingAngle = 15f;
    [Serialized] private float m_WorkerEndingDistance = 25f;

    private ProgressionView? m_ProgressionView;
    private SaveManager? m_SaveManager;
    private TrackerManager? m_TrackingManager;
    private GoalView? m_GoalView;

    private readonly List<Revivable_Worker> m_LevelWorkers = new();
    private readonly List<HUB_Worker> m_LevelHUBWorkers = new();

    /// <summary>Workers saved so far; a worker announcing its rescue again is not counted twice.</summary>
    private readonly HashSet<Revivable> m_SavedWorkers = new();

    private int m_WorkerSavedCount;

    private int m_StepCount;
    private int m_TotalStepCount;

    private GoalStep? m_GoalStep;
    private IDisposable? m_StepStarted;
    private IDisposable? m_StepEnded;
    private int m_GoalStepStartIndex;
    private int m_CurrentGoalIndex;

    /// <summary>
    /// Steps this level has seen reached, by its own save or by ending here. The level's end is handled after
    /// the level file was reset for the next planet, so the file can no longer tell.
    /// </summary>
    private readonly HashSet<GoalStep> m_ReachedSteps = new();
    private bool m_Ended;

    private List<BubbleSpot> m_BubbleSpots = new();

    /// <summary>True while a goal step's camera transition runs.</summary>
    public bool m_IsDoingTransition;

    // ---------- lifecycle ----------

    protected override void OnCreate()
    {
        m_ProgressionView = ProgressionView.Instance;
        m_SaveManager = SaveManager.Instance;
        m_TrackingManager = TrackerManager.Instance;
        m_GoalView = GoalView.Instance;
        // Nothing can be claimed before the first step: the hidden panel starts out of its claim state.
        m_GoalView?.ActivateRewardPanel(false);

        foreach (var worker in GetComponentsInChildren<Revivable_Worker>())
        {
            m_LevelWorkers.Add(worker);
            ListenToWorker(worker);
        }
        foreach (var worker in GetComponentsInChildren<HUB_Worker>())
        {
            m_LevelHUBWorkers.Add(worker);
            ListenToWorker(worker);
        }

        int workerCount = GetWorkerCount();
        if (m_ProgressionView != null)
        {
            m_ProgressionView.EnableWorkerCounter(workerCount > 0);
            m_ProgressionView.SetWorkerCount(0, workerCount);
        }

        m_BubbleSpots = new List<BubbleSpot>();
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    private void ListenToWorker(Revivable worker)
    {
        Revivable.OnRevived handler = (_, _) => OnWorkerRevived(worker);
        Listen(worker, w => w.onRevived += handler, w => w.onRevived -= handler);
    }

    // ---------- set-up by the game manager ----------

    /// <summary>Sets the number of goal steps of all earlier levels: step i is mission number start + i.</summary>
    public void Init(int _GoalStepStartIndex) => m_GoalStepStartIndex = _GoalStepStartIndex;

    public int GetGoalStepStartIndex() => m_GoalStepStartIndex;

    // ---------- phases ----------

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        switch (_newPhase)
        {
            case GamePhase.GAME:
                CheckGoals();
                break;
            case GamePhase.WAITING_TO_LAUNCH:
                // A second ask for the end would send the statistics and line up the farewell figures again.
                if (m_Ended) break;
                m_Ended = true;
                CloseGoalChain();
                CreateWorkersEnding();
                if (m_GoalView != null && m_GoalView.IsVisible())
                    m_GoalView.Hide();
                break;
        }
    }

    /// <summary>
    /// Every step the player did not reach still counts as played for the statistics. Their "Goal_" flags are
    /// not written: the level file already belongs to the next planet, where a step of the same name would
    /// start as reached.
    /// </summary>
    private void CloseGoalChain()
    {
        UnsubscribeFromStep();
        for (int i = 0; i < m_GoalSteps.Count; i++)
        {
            var step = m_GoalSteps[i];
            if (m_ReachedSteps.Contains(step)) continue;
            step.CloseWithLevel();
            int missionIndex = m_GoalStepStartIndex + i;
            if (!step.m_IsStarted)
                m_TrackingManager?.SendStartMissionEvent(missionIndex);
            m_TrackingManager?.SendEndMissionEvent(missionIndex);
            m_ReachedSteps.Add(step);
        }
    }

    // ---------- goal chain ----------

    /// <summary>Starts the first step, in list order, that is not reached yet; nothing when all are.</summary>
    private void CheckGoals()
    {
        GoalStep? next = null;
        foreach (var step in m_GoalSteps)
        {
            if (m_ReachedSteps.Contains(step)) continue;
            if (step.IsReached())
            {
                m_ReachedSteps.Add(step);
                continue;
            }
            next ??= step;
        }
        if (next == null) return;

        // The same step asked twice (a phase raised again) must not end up with two subscriptions.
        UnsubscribeFromStep();
        m_GoalStep = next;
        m_StepStarted = Listen(next, s => s.onStepStarted += OnGoalStepStarted, s => s.onStepStarted -= OnGoalStepStarted);
        m_StepEnded = Listen(next, s => s.onStepEnded += OnGoalStepEnded, s => s.onStepEnded -= OnGoalStepEnded);
        next.onStepTransition -= OnGoalTransition;
        next.onStepTransition += OnGoalTransition;
        next.CheckBegin();
    }

    private void UnsubscribeFromStep()
    {
        m_StepStarted?.Dispose();
        m_StepEnded?.Dispose();
    }

    private void OnGoalStepStarted(GoalStep _Step)
    {
        m_CurrentGoalIndex = GetGoalIndex(_Step);
        m_StepStarted?.Dispose();
        m_GoalView?.SetMissionNb(m_CurrentGoalIndex + 1);
        m_TrackingManager?.SendStartMissionEvent(m_GoalStepStartIndex + m_CurrentGoalIndex);
    }

    private void OnGoalStepEnded(GoalStep _Step)
    {
        m_StepEnded?.Dispose();
        m_ReachedSteps.Add(_Step);
        m_SaveManager?.ReachGoal(_Step.Name);
        m_TrackingManager?.SendEndMissionEvent(m_GoalStepStartIndex + m_CurrentGoalIndex);
        CheckGoals();
    }

    /// <summary>Subscribed once per step and never removed: a transition may outlive its step.</summary>
    private void OnGoalTransition(GoalStep _Step, bool _IsTransitioning)
    {
        m_IsDoingTransition = _IsTransitioning;
        if (!_IsTransitioning)
            onTransitionFinished?.Invoke();
    }

    public int GetGoalStepCount() => m_GoalSteps.Count;

    public int GetGoalIndex(GoalStep _Step) => m_GoalSteps.IndexOf(_Step);

    public GoalStep? GetCurrentGoal() => m_GoalStep;

    public int GetCurrentGoalIndex() => m_CurrentGoalIndex;

    public bool HasPendingTransition() => m_IsDoingTransition;

    // ---------- workers ----------

    /// <summary>
    /// A worker counts once, when it is revived for good: the player's own circle may lend it a temporary life
    /// first, and each change of life raises the event again.
    /// </summary>
    private void OnWorkerRevived(Revivable _Worker)
    {
        if (!_Worker.IsRevived() || !m_SavedWorkers.Add(_Worker)) return;
        m_WorkerSavedCount++;
        if (m_ProgressionView != null)
        {
            m_ProgressionView.PlayWorkerPulse(Color.Green);
            m_ProgressionView.SetWorkerCount(m_WorkerSavedCount, GetWorkerCount());
        }
    }

    public int GetWorkerCount() => m_LevelWorkers.Count + m_LevelHUBWorkers.Count;

    public int GetWorkerSavedCount() => m_WorkerSavedCount;

    /// <summary>True once every worker of the level was saved (at once for a level without workers).</summary>
    public bool IsWorkerGoalValidated() => m_WorkerSavedCount >= GetWorkerCount();

    /// <summary>One figure per worker on an arc behind the ship, each facing it, coloured as its worker.</summary>
    private void CreateWorkersEnding()
    {
        int count = GetWorkerCount();
        if (count == 0 || m_WorkerEnding == null || m_SpaceshipTr == null) return;

        Vector3 ship = m_SpaceshipTr.Position;
        float angle = m_WorkerEndingAngle * count * -0.5f;
        for (int i = 0; i < count; i++)
        {
            Vector3 back = Vector3.Transform(-Vector3.UnitZ, MathX.AngleAxis(angle, Vector3.UnitY));
            Vector3 spot = ship + back * m_WorkerEndingDistance;
            var figure = World.Instantiate(m_WorkerEnding, spot, MathX.LookRotation(ship - spot), Transform);
            figure.GetComponent<WorkerEnding>()?.Init(ship, WorkerCurrency(i));
            angle += m_WorkerEndingAngle;
        }
    }

    /// <summary>The currency of worker i: the level's workers first, then the HUB workers.</summary>
    private CurrencyData? WorkerCurrency(int i) =>
        i < m_LevelWorkers.Count ? m_LevelWorkers[i].m_CurrencyData : m_LevelHUBWorkers[i - m_LevelWorkers.Count].m_CurrencyData;

    // ---------- bubble spots and progression ----------

    public void RegisterBubbleSpot(BubbleSpot _BubbleSpot) => m_BubbleSpots.Add(_BubbleSpot);

    /// <summary>The revived bubble spot nearest to the position (the first wins a tie); zero when none is revived.</summary>
    public Vector3 GetNeareastRevivedBubblePosition(Vector3 _Position)
    {
        Vector3 best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        foreach (var spot in m_BubbleSpots)
        {
            if (!spot.IsAlive() || !spot.IsRevived()) continue;
            Vector3 p = spot.Transform.Position;
            float d = Vector3.Distance(p, _Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }
        return best;
    }

    public void RegisterSteps(int _Reached, int _Total)
    {
        m_StepCount += _Reached;
        m_TotalStepCount += _Total;
    }

    public void UnlockStep() => m_StepCount++;

    /// <summary>Share of the registered progression steps reached; 0 while none is registered.</summary>
    public float GetProgression() => m_TotalStepCount > 0 ? (float)m_StepCount / m_TotalStepCount : 0f;
}
