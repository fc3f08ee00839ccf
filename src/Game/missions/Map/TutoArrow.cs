/*
 * Turns an arrow each frame toward a target that SetTarget can change, and leaves it as it is
 * while there is no live target.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>A world arrow that turns on the ground plane toward its target.</summary>
public sealed class TutoArrow : Behaviour
{
    [Serialized] private Transform? m_ArrowTr;
    [Serialized] private Transform? m_Target;

    public void SetTarget(Transform? _Target) => m_Target = _Target;

    protected override void OnUpdate()
    {
        if (!m_Target.IsAlive() || m_ArrowTr == null) return;
        var own = m_ArrowTr.Position;
        var target = m_Target!.Position;
        var flat = new Vector3(target.X - own.X, 0f, target.Z - own.Z);
        // Directly above or below the target the flat direction is zero and gives no heading, so
        // the last rotation stays.
        if (flat.LengthSquared() > 0f) m_ArrowTr.Rotation = MathX.LookRotation(flat);
    }
}
