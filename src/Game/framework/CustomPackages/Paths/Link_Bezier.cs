using System.Numerics;
using Engine;

namespace CustomPackages;

/// <summary>
/// A quadratic curve bent toward a control point. Distance maps linearly to the curve parameter (not by arc
/// length), so travel is faster where the curve is stretched.
/// </summary>
public sealed class Link_Bezier : Link
{
    public const float c_LengthPrecision = 0.01f;
    public const float c_GizmosPrecision = 0.1f;

    [Serialized] private Transform? m_ControlTr;

    public Transform? ControlTr { get => m_ControlTr; set => m_ControlTr = value; }

    /// <summary>Measured once as a polyline through a hundred curve points.</summary>
    public override void ComputeCache()
    {
        if (m_HasCache) return;
        m_HasCache = true;
        var previous = PositionOf(m_FromNode);
        float length = 0f;
        // Single-precision steps, as the length has always been measured: the last point lands just below 1.
        for (float t = c_LengthPrecision; t < 1f; t += c_LengthPrecision)
        {
            var point = Evaluate(t);
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        length += Vector3.Distance(previous, PositionOf(m_ToNode));
        m_Length = length;
    }

    public override Vector3 GetPositionByTime(float _Time)
    {
        ComputeCache();
        return Evaluate(_Time);
    }

    public override Vector3 GetPositionByDistance(float _Distance)
    {
        ComputeCache();
        float t = m_Length > 0f ? MathX.Clamp01(_Distance / m_Length) : 0f;
        return Evaluate(t);
    }

    public override float GetLength()
    {
        ComputeCache();
        return m_Length;
    }

    private Vector3 Evaluate(float t)
    {
        var from = PositionOf(m_FromNode);
        var to = PositionOf(m_ToNode);
        // Without a control point the curve is the straight segment.
        var control = m_ControlTr.IsAlive() ? m_ControlTr!.Position : (from + to) * 0.5f;
        float u = 1f - t;
        return u * u * from + 2f * u * t * control + t * t * to;
    }
}
