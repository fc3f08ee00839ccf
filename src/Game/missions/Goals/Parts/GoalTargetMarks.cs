using System.Numerics;
using Engine;

namespace Game;

/// <summary>What a running step puts in the world at its target: the goal arrow and the fog-clear zone.</summary>
public sealed class GoalTargetMarks
{
    private readonly GoalStep m_Step;
    private GoalArrow? m_GoalArrow;
    private FogClearZone? m_FogClearZone;

    public GoalTargetMarks(GoalStep _Step) => m_Step = _Step;

    public GoalArrow? Arrow => m_GoalArrow.OrNull();

    public FogClearZone? FogZone => m_FogClearZone.OrNull();

    public void PlaceArrow(Template? _Prefab, Vector3 _Position)
    {
        DestroyArrow();
        if (_Prefab == null) return;
        var go = m_Step.World.Instantiate(_Prefab, _Position, Quaternion.Identity);
        m_GoalArrow = go.GetComponent<GoalArrow>();
    }

    public void DestroyArrow()
    {
        if (m_GoalArrow.IsAlive()) m_Step.World.Destroy(m_GoalArrow!.GameObject);
        m_GoalArrow = null;
    }

    /// <summary>Clears the fog around a point: a zone from the template at the centre, with no rotation.</summary>
    public void CreateFogZone(Template _Prefab, Vector3 _Center, float _Radius, float _Thickness)
    {
        var go = m_Step.World.Instantiate(_Prefab, _Center, Quaternion.Identity);
        m_FogClearZone = go.GetComponent<FogClearZone>();
        if (m_FogClearZone == null)
        {
            Log.Error("[GoalStep] The fog-clear template of " + m_Step.GameObject.Name + " has no FogClearZone");
            return;
        }
        m_FogClearZone.Init(_Center, _Radius, _Thickness);
    }

    public void DestroyFogZone()
    {
        if (m_FogClearZone.IsAlive()) m_Step.World.Destroy(m_FogClearZone!.GameObject);
        m_FogClearZone = null;
    }
}
