/*
 * Keeps the indices of the required steps that still lie ahead and, when the player enters, shows
 * the number of the one to finish. OnCreate builds the list and moves the zone onto its linked
 * element. OnEnter asks NeedToDisplayMessage, which first prunes the list through DisableObj, then
 * GetGoalRequired picks the index. Once the list is empty the object is switched off.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A zone on a world object that reminds the player, walking in too early, which mission must come first.
/// </summary>
public sealed class GoalDependency : Behaviour, ITrigger
{
    public const string c_MessageFormat = "完成任务 {0}";

    [Serialized] public GoalStep[] m_GoalSteps = Array.Empty<GoalStep>();
    [Serialized] public Revivable? m_LinkedElement;
    /// <summary>
    /// Chooses what silences the zone: when set, a revived m_LinkedElement; when unset, the linear
    /// progression switch being off.
    /// </summary>
    [Serialized] public bool m_IsAstronauts;

    public List<int> m_GoalIndex = new();
    private Game.Level? m_Level;
    private Player? m_Player;

    protected override void OnCreate()
    {
        m_Level = GetComponentInParent<Game.Level>() ?? Game.Level.Instance;
        m_Player = Player.Instance;
        m_GoalIndex = new List<int>();
        int current = m_Level?.GetCurrentGoalIndex() ?? 0;
        foreach (var step in m_GoalSteps)
        {
            int index = step.IsAlive() && m_Level != null ? m_Level.GetGoalIndex(step) : -1;
            // A dead step, or a missing level, yields -1 and is left out here.
            if (index > current) m_GoalIndex.Add(index);
        }
        if (m_LinkedElement.IsAlive()) Transform.Position = m_LinkedElement!.Transform.Position;
        if (m_GoalIndex.Count == 0) GameObject.SetActive(false);
    }

    public void DisableObj(int _CurrGoal)
    {
        m_GoalIndex.RemoveAll(i => i < _CurrGoal);
        if (m_GoalIndex.Count == 0) GameObject.SetActive(false);
    }

    public bool NeedToDisplayMessage()
    {
        if (m_IsAstronauts && m_LinkedElement.IsAlive() && m_LinkedElement!.IsRevived()) return false;
        if (!m_IsAstronauts && !DVR.LINEAR_PROGRESSION_ON_OFF) return false;
        int current = m_Level?.GetCurrentGoalIndex() ?? 0;
        DisableObj(current);
        // Silent while the player is on a required step. With 3 and 5 listed, step 2 asks for 3,
        // step 3 is silent and step 4 asks for 5.
        if (m_GoalIndex.Contains(current)) return false;
        // The last entry is taken as the furthest, so m_GoalSteps must be in mission order.
        return m_GoalIndex.Count > 0 && current < m_GoalIndex[^1];
    }

    public int GetGoalRequired()
    {
        int current = m_Level?.GetCurrentGoalIndex() ?? 0;
        foreach (int i in m_GoalIndex)
            if (i > current) return i;
        return m_GoalIndex.Count > 0 ? m_GoalIndex[0] : 0;
    }

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public bool IsSafeZone() => false;

    public void OnEnter()
    {
        if (!NeedToDisplayMessage()) return;
        var player = Singletons.Refind(ref m_Player);
        // The number shown is one above the index, so index 3 reads as mission 4.
        player?.PlayGoalNotReachedFX(string.Format(CultureInfo.InvariantCulture, c_MessageFormat, GetGoalRequired() + 1));
    }

    public void OnStopInside() { }

    public void OnExit() { }
}
