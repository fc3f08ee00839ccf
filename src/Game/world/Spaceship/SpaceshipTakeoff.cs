using System.Numerics;
using Engine;

namespace Game;

/// <summary>The ships' shared take-off: a short pause, the "End" animation, the ground mark fading, then the rise.</summary>
internal static class SpaceshipTakeoff
{
    public const string c_EndTrigger = "End";

    /// <summary>
    /// Each stage runs its first step on the frame the previous one ended, and the next stage begins on the
    /// frame after the step that completed it; <paramref name="_OnEnded"/> runs with the ship exactly at the top.
    /// </summary>
    public static IEnumerator<Wait> Run(Transform _Ship, TriggerAnimator? _Animator, MeshRenderer? _GroundEffect,
        float _Duration, float _Height, AnimationCurve? _Curve, Action _OnEnded)
    {
        yield return Wait.Seconds(0.5);

        if (_Animator.IsAlive()) _Animator!.SetTrigger(c_EndTrigger);
        var ground = _GroundEffect.IsAlive() ? _GroundEffect!.Material : null;
        var from = ground?.Color ?? Color.White;
        var to = from.WithAlpha(0f);
        float u = 0f;
        do
        {
            u += 2f * Time.DeltaTime;
            if (ground != null) ground.Color = Color.Lerp(from, to, u);
            yield return Wait.NextFrame;
        } while (u < 1f);

        if (!_Ship.IsAlive()) yield break;
        var start = _Ship.Position;
        var end = start + Vector3.UnitY * _Height;
        float t = 0f;
        do
        {
            // A ship authored with no duration leaves in one step instead of dividing by zero.
            t = _Duration > 0f ? t + Time.DeltaTime / _Duration : 1f;
            float k = _Curve != null ? _Curve.Evaluate(MathX.Clamp01(t)) : MathX.Clamp01(t);
            _Ship.Position = start + (end - start) * k;
            yield return Wait.NextFrame;
        } while (t < 1f);

        _Ship.Position = end;
        _OnEnded();
    }
}
