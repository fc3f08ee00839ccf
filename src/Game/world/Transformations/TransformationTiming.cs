using Engine;

namespace Game;

/// <summary>Progress and easing shared by the per-frame transitions.</summary>
internal static class TransformationTiming
{
    /// <summary>
    /// Progress after one more frame. A duration of zero or less ends the transition at the next frame
    /// instead of dividing by zero (a NaN progress would never reach 1 and the sequence would run forever).
    /// </summary>
    public static float Advance(float _T, float _FrameTime, float _Duration) =>
        _Duration > 0f ? _T + _FrameTime / _Duration : float.PositiveInfinity;

    /// <summary>
    /// The curve at t. A missing or empty curve is the straight line from (0, 0) to (1, 1), held outside like
    /// any curve, so an unauthored curve still runs from start to end.
    /// </summary>
    public static float Evaluate(AnimationCurve? _Curve, float _T)
    {
        if (_Curve == null || _Curve.Length == 0) return MathX.Clamp01(_T);
        return _Curve.Evaluate(_T);
    }

    /// <summary>The interpolation factor: the curve value clamped to [0, 1].</summary>
    public static float Factor(AnimationCurve? _Curve, float _T) => MathX.Clamp01(Evaluate(_Curve, _T));
}
