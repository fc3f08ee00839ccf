/*
 * Moves a ship in a straight line between two planets, turning and scaling it each frame, then
 * destroys it. Play records the ship's scale and starts Fly, which drives the transform until
 * arrival. The ending has a fixed order: snap to the target, run the callback, spawn the landing
 * effect, pulse the target planet, destroy the object.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The small ship that flies from the planet just finished to the next one on the planet map.</summary>
public sealed class MetaSpaceShip : Behaviour
{
    [Serialized] private float m_Duration = 2f;
    [Serialized] private AnimationCurve? m_MoveCurve;
    [Serialized] private AnimationCurve? m_RotationCurve;
    [Serialized] private AnimationCurve? m_ScaleCurve;
    [Serialized] private Template? m_LandingFX;
    [Serialized] private Vector3 m_StartScale = Vector3.One;

    public Vector3 StartScale => m_StartScale;

    public void Play(MetaPlanet? _TargetPlanet, Vector3 _FromPos, Vector3 _ToPos, Vector3 _FromDir, Vector3 _ToDir, Action? _OnEnded)
    {
        // Read before Fly starts writing LocalScale, since its scales are multiples of this value.
        m_StartScale = Transform.LocalScale;
        StartSequence(Fly(_TargetPlanet, _FromPos, _ToPos, _FromDir, _ToDir, _OnEnded));
    }

    /// <summary>
    /// An unset or empty curve returns the time itself, which gives linear progress.
    /// </summary>
    private static float Evaluate(AnimationCurve? _Curve, float _T) =>
        _Curve != null && _Curve.Length > 0 ? _Curve.Evaluate(_T) : _T;

    private IEnumerator<Wait> Fly(MetaPlanet? _TargetPlanet, Vector3 _FromPos, Vector3 _ToPos, Vector3 _FromDir, Vector3 _ToDir, Action? _OnEnded)
    {
        float t = 0f;
        do
        {
            t = MetaPlanet.Advance(t, m_Duration);
            Transform.Position = _FromPos + (_ToPos - _FromPos) * MathX.Clamp01(Evaluate(m_MoveCurve, t));
            var look = _FromDir + (_ToDir - _FromDir) * MathX.Clamp01(Evaluate(m_RotationCurve, t));
            // Opposite directions cancel out halfway: (0,0,1) to (0,0,-1) gives a zero vector at
            // 0.5, so that frame keeps the previous rotation.
            if (look.LengthSquared() > 0f) Transform.Rotation = MathX.LookRotation(look);
            Transform.LocalScale = m_StartScale * MathX.Lerp(0.01f, 1f, Evaluate(m_ScaleCurve, t));
            yield return Wait.NextFrame;
        }
        while (t < 1f);

        Transform.Position = _ToPos;
        if (_ToDir.LengthSquared() > 0f) Transform.Rotation = MathX.LookRotation(_ToDir);
        Transform.LocalScale = m_StartScale * 0.01f;
        _OnEnded?.Invoke();
        if (m_LandingFX != null) World.Instantiate(m_LandingFX, _ToPos, Quaternion.Identity);
        if (_TargetPlanet.IsAlive()) _TargetPlanet!.PlayPulse();
        World.Destroy(GameObject);
    }
}
