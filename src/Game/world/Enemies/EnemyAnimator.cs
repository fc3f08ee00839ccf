using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An enemy's animation without authored clips: triggers set a named state at the next frame (the last trigger
/// still set wins, all are used up), and the body takes a procedural pose: a hop while walking, a recoil while
/// attacking, a fall to the side when dead, rest otherwise.
/// </summary>
public sealed class EnemyAnimator : Behaviour
{
    [Serialized] private Transform? m_Body;
    [Serialized] private string m_WalkState = "Walk";
    [Serialized] private string m_AttackState = "Attack";
    [Serialized] private string m_DieState = "Die";
    [Serialized] private float m_HopRate = 3f;
    [Serialized] private float m_HopHeight = 0.12f;
    [Serialized] private float m_Blend = 10f;

    private readonly List<string> m_PendingTriggers = new();
    private string m_State = "";
    private float m_StateTime;
    private Vector3 m_RestPos;
    private Quaternion m_RestRot = Quaternion.Identity;
    private float m_Fall;

    /// <summary>The state reached by the last trigger.</summary>
    public string State => m_State;

    public void SetTrigger(string _Trigger)
    {
        if (string.IsNullOrEmpty(_Trigger) || m_PendingTriggers.Contains(_Trigger)) return;
        m_PendingTriggers.Add(_Trigger);
    }

    public void ResetTrigger(string _Trigger) => m_PendingTriggers.Remove(_Trigger);

    protected override void OnCreate()
    {
        if (m_Body == null) return;
        m_RestPos = m_Body.LocalPosition;
        m_RestRot = m_Body.LocalRotation;
    }

    protected override void OnUpdate()
    {
        if (m_PendingTriggers.Count > 0)
        {
            m_State = m_PendingTriggers[^1];
            m_PendingTriggers.Clear();
            m_StateTime = 0f;
        }
        m_StateTime += Time.DeltaTime;
        if (m_Body == null) return;

        float hop = 0f, tilt = 0f;
        if (m_State == m_WalkState) hop = MathF.Abs(MathF.Sin(m_StateTime * m_HopRate * MathF.PI)) * m_HopHeight;
        else if (m_State == m_AttackState) tilt = -8f * MathF.Abs(MathF.Sin(m_StateTime * 2f * MathF.PI));
        float fallTarget = m_State == m_DieState ? 1f : 0f;
        m_Fall += (fallTarget - m_Fall) * MathX.Clamp01(Time.DeltaTime * m_Blend);

        m_Body.LocalPosition = m_RestPos + new Vector3(0f, hop - 0.3f * m_Fall, 0f);
        m_Body.LocalRotation = m_RestRot * MathX.Euler(tilt, 0f, 80f * m_Fall);
    }
}
