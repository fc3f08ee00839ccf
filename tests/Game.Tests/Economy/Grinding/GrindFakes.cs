using System.Numerics;
using Engine;

namespace Game.Tests.Economy.Grinding;

/// <summary>An attacker standing where it is put; never dies unless told.</summary>
public sealed class FakeAttacker : Behaviour, IAttack
{
    public bool Dead { get; set; }
    public int GetAttackTeam() => 1;
    public Vector3 GetAttackPosition() => Transform.Position;
    public Vector3 GetAttackTarget() => Transform.Position;
    public bool IsDead() => Dead;
    public void TakeDamage(IAttack _Attacker, float _Damage) { }
    public float GetToleranceDistance() => 0.5f;
}

/// <summary>Records every launch of its world, in order.</summary>
public sealed class RecordingBullet : Behaviour, IBullet
{
    private static readonly WorldLocal<List<(IAttack Target, float Damage, int Frame)>> s_Launches = new(static () => new());

    /// <summary>The current world's launches.</summary>
    public static List<(IAttack Target, float Damage, int Frame)> Launches => s_Launches.Value;

    public void Launch(IAttack _From, IAttack _Target, float _Speed, float _Damage) =>
        s_Launches.In(World).Add((_Target, _Damage, Time.FrameCount));
}
