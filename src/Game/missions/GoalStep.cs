using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// One mission step of a level's chain, on its own scene object. The object's name keys the level file's
/// "Goal_" flag, so it must be unique within the level.
/// </summary>
public class GoalStep : Behaviour
{
    public delegate void OnStepStarted(GoalStep _Step);
    public delegate void OnStepEnded(GoalStep _Step);
    public delegate void OnStepTransition(GoalStep _Step, bool _IsTransitioning);

    public event OnStepStarted? onStepStarted;
    public event OnStepEnded? onStepEnded;
    public event OnStepTransition? onStepTransition;

    /// <summary>Conditions that must all be validated before the step begins; none means it begins at once.</summary>
    [Serialized] protected List<GoalBeginCondition> m_BeginConditions = new();

    /// <summary>True while the step runs; cleared when it ends.</summary>
    public bool m_IsStarted;

    private bool m_WaitingForConditions;

    /// <summary>The fog-clear zone the running step shows around its target, if any.</summary>
    protected FogClearZone? m_FogClearZone;

    public FogClearZone? FogClearZone => m_FogClearZone.OrNull();

    public IReadOnlyList<GoalBeginCondition> BeginConditions => m_BeginConditions;

    public bool IsReached() => SaveManager.Instance?.IsGoalReached(GameObject.Name) ?? false;

    public virtual void CheckBegin()
    {
        if (m_IsStarted) return;
        if (m_BeginConditions.Count == 0)
        {
            Begin();
            return;
        }
        if (!m_WaitingForConditions)
        {
            m_WaitingForConditions = true;
            foreach (var condition in m_BeginConditions)
                condition.onValidated += OnConditionValidated;
        }
        // A condition may validate inside its own check; the step then begins from the handler.
        foreach (var condition in m_BeginConditions)
        {
            if (m_IsStarted) return;
            condition.Check();
        }
    }

    private void OnConditionValidated(GoalBeginCondition _Condition)
    {
        if (m_IsStarted || !m_WaitingForConditions) return;
        foreach (var condition in m_BeginConditions)
            if (!condition.IsValidated) return;
        StopWaitingForConditions();
        Begin();
    }

    private void StopWaitingForConditions()
    {
        if (!m_WaitingForConditions) return;
        m_WaitingForConditions = false;
        foreach (var condition in m_BeginConditions)
            condition.onValidated -= OnConditionValidated;
    }

    /// <summary>Starts the step and tells the listeners; a step that runs already is left alone.</summary>
    protected virtual void Begin()
    {
        if (m_IsStarted) return;
        m_IsStarted = true;
        onStepStarted?.Invoke(this);
    }

    /// <summary>Ends the running step and tells the listeners (the level saves the flag and moves on).</summary>
    public virtual void End()
    {
        if (!m_IsStarted) return;
        m_IsStarted = false;
        onStepEnded?.Invoke(this);
    }

    /// <summary>Clears the fog around a point: a zone from the template at the centre, with no rotation.</summary>
    protected void CreateFogClearZone(Template _Prefab, Vector3 _Center, float _Radius, float _Thickness)
    {
        var go = World.Instantiate(_Prefab, _Center, Quaternion.Identity);
        m_FogClearZone = go.GetComponent<FogClearZone>();
        if (m_FogClearZone == null)
        {
            Log.Error("[GoalStep] The fog-clear template of " + GameObject.Name + " has no FogClearZone");
            return;
        }
        m_FogClearZone.Init(_Center, _Radius, _Thickness);
    }

    /// <summary>Removes the step's fog-clear zone when it still exists.</summary>
    protected void DestroyFogClearZone()
    {
        if (m_FogClearZone.IsAlive()) World.Destroy(m_FogClearZone!.GameObject);
        m_FogClearZone = null;
    }

    /// <summary>Raised true when the step's camera transition starts and false when it ends.</summary>
    protected void RaiseTransition(bool _IsTransitioning) => onStepTransition?.Invoke(this, _IsTransitioning);

    protected override void OnDestroyed() => StopWaitingForConditions();
}
