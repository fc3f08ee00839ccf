using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The animated hole of one ground bubble: its shader threshold rises and falls between the two ends of
/// <c>m_YRange</c>, so the hole's edge seems to breathe.
/// </summary>
public sealed class Bubble : Behaviour
{
    private const string _YThresholdStr = "_YThreshold";
    private const string _RadiusStr = "_Radius";

    [Serialized] private MeshRenderer? m_HoleRenderer;
    /// <summary>Lowest and highest threshold.</summary>
    [Serialized] private Vector2 m_YRange;
    /// <summary>Angular speed of the oscillation, radians per second of game time.</summary>
    [Serialized] private float m_YSpeed;

    private float m_Radius;

    public float Radius => m_Radius;
    public MeshRenderer? HoleRenderer => m_HoleRenderer.OrNull();

    public void SetRadius(float _Radius) => m_Radius = _Radius;

    /// <summary>The threshold at a moment of game time.</summary>
    public float ThresholdAt(float _Time) =>
        MathX.Lerp(m_YRange.X, m_YRange.Y, (MathF.Sin(_Time * m_YSpeed) + 1f) * 0.5f);

    protected override void OnUpdate()
    {
        if (!m_HoleRenderer.IsAlive()) return;
        var material = m_HoleRenderer!.Material;
        material.SetFloat(_YThresholdStr, ThresholdAt(Time.TimeSinceStart));
        material.SetFloat(_RadiusStr, m_Radius);
    }
}
