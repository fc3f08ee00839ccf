/*
 * Answers positions on the line between two nodes, by fraction or by distance; each query first
 * calls ComputeCache, which measures offset, direction and length on its first run only.
 */
using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>A straight link; its offset is measured once, so later moves only carry the start along.</summary>
public sealed class Link_Straight : Link
{
    private Vector3 m_Diff;
    private Vector3 m_Direction;

    public override void ComputeCache()
    {
        if (m_HasCache) return;
        m_HasCache = true;
        m_Diff = PositionOf(m_ToNode) - PositionOf(m_FromNode);
        m_Direction = MathX.SafeNormalize(m_Diff);
        m_Length = m_Diff.Length();
    }

    /// <summary>
    /// Zero gives the start and one the measured end; nothing clamps, so 1.5 lands half a length
    /// beyond.
    /// </summary>
    public override Vector3 GetPositionByTime(float _Time)
    {
        ComputeCache();
        return PositionOf(m_FromNode) + m_Diff * _Time;
    }

    public override Vector3 GetPositionByDistance(float _Distance)
    {
        ComputeCache();
        return PositionOf(m_FromNode) + m_Direction * _Distance;
    }

    public override float GetLength()
    {
        ComputeCache();
        return m_Length;
    }
}
