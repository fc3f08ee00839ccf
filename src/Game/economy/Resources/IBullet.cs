namespace Game;

/// <summary>A shot that flies from its shooter to a target and deals its damage there.</summary>
public interface IBullet
{
    void Launch(IAttack _From, IAttack _Target, float _Speed, float _Damage);
}
