using System.Numerics;
using Engine;

namespace Game;

/// <summary>Whoever swings a tool; the tool calls back into it.</summary>
public interface IGrinder
{
    /// <summary>The swing reached its hit moment.</summary>
    void GrindHit();

    Transform GetGrinderTransform();

    /// <summary>The point the tool works at.</summary>
    Vector3 GetGrindablePos();

    void PlayAnimState(string _StateName, float _Percent);

    void CrossFadeAnimState(string _StateName, float _Duration, float _Percent);

    /// <summary>The currency of the first node that can be ground, or none.</summary>
    CurrencyData? GetGrindableCurrency();
}
