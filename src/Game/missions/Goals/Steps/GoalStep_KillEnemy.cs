/*
 * Counts deaths among listed enemies, puts an arrow on each living one and sends the camera round
 * them. Begin counts those already dead, prunes them, then creates an arrow and a death listener
 * for each of the rest. OnEnemyKilled removes that enemy's arrow, raises the count and calls End
 * at the amount. The camera tour is a chain: PlayCamera starts the first leg and CameraOnEnemies
 * picks the next. Both prune the shared list m_Enemies, while the count lives apart in m_NbKilled.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Kill listed enemies; those dead or gone at the begin count as killed already.</summary>
public sealed class GoalStep_KillEnemy : GoalStep
{
    [Serialized] public List<Enemy> m_Enemies = new();
    [Serialized] public string m_WordingFormat = "";
    [Serialized] public int m_Amount = 1;

    public int m_CurrentEnemy;
    /// <summary>
    /// Holds the arrows still to be destroyed; the value is null when no arrow prefab is set.
    /// </summary>
    public Dictionary<Enemy, GoalArrow?> m_GoalArrows = new();
    public int m_NbKilled;
    private readonly List<IDisposable> m_Deaths = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_CurrentEnemy = 0;
        m_GoalArrows = new Dictionary<Enemy, GoalArrow?>();
    }

    /// <summary>
    /// Two tests, since an enemy object can still exist after its death.
    /// </summary>
    private static bool IsAliveEnemy(Enemy? _Enemy) => _Enemy.IsAlive() && !_Enemy!.IsDead();

    protected override void Begin()
    {
        base.Begin();
        // With this flag the step is skipped before a panel, arrow or listener exists.
        if (DVR.NO_METAL_NO_ENNEMIS)
        {
            base.End();
            return;
        }
        // Must come before the RemoveAll below, which drops the enemies counted here. With 5
        // listed, 2 of them dead, and 3 asked, the count starts at 2 and one more kill ends the
        // step.
        m_NbKilled = m_Enemies.Count(e => !IsAliveEnemy(e));
        SetWording();
        Panel?.ChangeRessourcesNeededContainerEnableState(false);
        Panel?.Show();
        // Also done when the kills before a restart already reach the amount: nothing could end it later.
        if (!m_Enemies.Any(IsAliveEnemy) || m_NbKilled >= m_Amount)
        {
            EndLogic();
            return;
        }
        m_Enemies.RemoveAll(e => !IsAliveEnemy(e));
        foreach (var enemy in m_Enemies)
        {
            m_Deaths.Add(Listen(enemy, e => e.onDied += OnEnemyKilled, e => e.onDied -= OnEnemyKilled));
            GoalArrow? arrow = null;
            if (m_GoalArrowPrefab != null)
                arrow = World.Instantiate(m_GoalArrowPrefab, enemy.Transform.Position, Quaternion.Identity).GetComponent<GoalArrow>();
            m_GoalArrows[enemy] = arrow;
        }
        PlayCamera(false);
        ListenToReplay(true);
    }

    private void SetWording()
    {
        var view = Panel;
        if (view == null) return;
        view.SetWording(m_WordingFormat);
        view.SetWordingValue(m_NbKilled);
        view.SetWordingValue(m_Amount);
    }

    public void OnEnemyKilled(Enemy _Enemy, bool _Immediate)
    {
        // Detaches only this enemy; its entry in m_Deaths stays until End, where removing a
        // handler already gone does nothing.
        _Enemy.onDied -= OnEnemyKilled;
        if (m_GoalArrows.TryGetValue(_Enemy, out var arrow))
        {
            if (arrow.IsAlive()) World.Destroy(arrow!.GameObject);
            m_GoalArrows.Remove(_Enemy);
        }
        m_NbKilled++;
        SetWording();
        if (m_NbKilled >= m_Amount) End();
    }

    public override void End()
    {
        if (!m_IsStarted) return;
        // Arrows are left when the amount is below the number listed: 2 kills out of 4 enemies
        // leave two.
        foreach (var arrow in m_GoalArrows.Values)
            if (arrow.IsAlive()) World.Destroy(arrow!.GameObject);
        m_GoalArrows.Clear();
        foreach (var death in m_Deaths) death.Dispose();
        m_Deaths.Clear();
        ListenToReplay(false);
        EndLogic();
    }

    // The camera visits the alive enemies in list order, then comes back.
    protected override void PlayCamera(bool _ReplayPanCam)
    {
        // A replay starts the tour again from the first enemy.
        m_CurrentEnemy = 0;
        m_Enemies.RemoveAll(e => !IsAliveEnemy(e));
        var player = PlayerRef;
        if (m_SkipPanCam || m_Enemies.Count == 0 || player == null) return;
        PlayPanCamera(player.Transform, m_Enemies[0].Transform, _ReplayPanCam ? 0f : m_PanStartDelay, m_PanEndDelay, m_PanDuration,
            CameraOnEnemies);
    }

    public void CameraOnEnemies()
    {
        var player = PlayerRef;
        // An enemy destroyed while the camera travels: the legs keep to the ones still there.
        m_Enemies.RemoveAll(e => !e.IsAlive());
        // The tour is already under way here, so it is closed with EndCamera and not just left.
        if (player == null || m_Enemies.Count == 0)
        {
            EndCamera();
            return;
        }
        // With three enemies the calls go 0 to 1, 1 to 2, then 2 back to the player. The clamp
        // covers a list that shrank on the way: index 2 with two left becomes 1, the last, and the
        // camera returns.
        int at = Math.Min(m_CurrentEnemy, m_Enemies.Count - 1);
        if (at < m_Enemies.Count - 1)
            PlayPanCamera(m_Enemies[at].Transform, m_Enemies[at + 1].Transform, m_PanStartDelay, m_PanEndDelay, m_PanDuration, CameraOnEnemies);
        else
            PlayPanCamera(m_Enemies[at].Transform, player.Transform, m_PanStartDelay, m_PanEndDelay, m_PanDuration, EndCamera);
        m_CurrentEnemy++;
    }
}
